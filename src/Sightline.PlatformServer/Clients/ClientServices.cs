namespace Sightline.PlatformServer.Clients;

/// <summary>Registration of the client check and the initialise call.</summary>
public static class ClientServices
{
    public static IServiceCollection AddPlatformClients(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<PlatformClientOptions>(configuration.GetSection(PlatformClientOptions.Section));
        return services;
    }

    /// <summary>
    /// Puts the client check in front of every /v1 endpoint (other features' too) and maps
    /// POST /v1/clients/initialise, which the game's Initialise calls to learn that its
    /// credentials are accepted.
    /// </summary>
    public static WebApplication UsePlatformClients(this WebApplication app)
    {
        app.UseMiddleware<ClientCheckMiddleware>();
        app.MapPost("/v1/clients/initialise", (InitialiseRequest? request, HttpContext context, TimeProvider time) =>
        {
            if (request is null || request.Region is not (0 or 1))
                return PlatformResponse.BadRequest("region 必须为 0（中国大陆）或 1（海外）");
            return PlatformResponse.Ok(new InitialiseResult(
                (string)context.Items[ClientCheckMiddleware.ClientIdItem]!, request.Region.Value,
                time.GetUtcNow().ToUnixTimeMilliseconds()));
        });
        return app;
    }
}
