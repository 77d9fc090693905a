namespace Sightline.PlatformServer;

/// <summary>Builds the platform service: configuration, storage and the /v1 endpoints.</summary>
public static class PlatformApp
{
    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        builder.Services.AddOpenApi();
        WebApplication app = builder.Build();
        app.MapOpenApi();
        app.MapGet("/v1/health", () => Results.Ok(new { status = "ok" }));
        return app;
    }
}
