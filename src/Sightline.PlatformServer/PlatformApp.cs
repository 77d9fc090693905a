using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Compliance;
using Sightline.PlatformServer.Errors;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Limits;
using Sightline.PlatformServer.OpenApi;
using Sightline.PlatformServer.Updates;
using Sightline.PlatformServer.Views;

namespace Sightline.PlatformServer;

/// <summary>Builds the platform service: configuration, storage and the /v1 endpoints.</summary>
public static class PlatformApp
{
    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        builder.Services.AddPlatformOpenApi();
        builder.Services.AddPlatformLimits(builder.Configuration);
        builder.Services.AddPlatformClients(builder.Configuration);
        builder.Services.AddPlatformAccounts(builder.Configuration);
        builder.Services.AddPlatformCompliance(builder.Configuration);
        builder.Services.AddPlatformUpdates(builder.Configuration);
        builder.Services.AddLeaderboards(builder.Configuration);
        WebApplication app = builder.Build();
        app.UsePlatformErrors();
        app.UsePlatformLimits();
        app.UsePlatformClients();
        app.UseJsonBodies();
        app.MapOpenApi();
        app.MapPlatformAccounts();
        app.MapPlatformCompliance();
        app.MapPlatformUpdates();
        app.MapGet("/v1/health", () => Results.Ok(new HealthStatus("ok")));
        app.MapLeaderboards();
        app.MapAvatars();
        app.MapPlatformViews();
        return app;
    }
}
