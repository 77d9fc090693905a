using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Views;

namespace Sightline.PlatformServer;

/// <summary>Builds the platform service: configuration, storage and the /v1 endpoints.</summary>
public static class PlatformApp
{
    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        builder.Services.AddOpenApi();
        builder.Services.AddLeaderboards(builder.Configuration);
        WebApplication app = builder.Build();
        app.MapOpenApi();
        app.MapGet("/v1/health", () => Results.Ok(new { status = "ok" }));
        app.MapLeaderboards();
        app.MapAvatars();
        app.MapPlatformViews();
        return app;
    }
}
