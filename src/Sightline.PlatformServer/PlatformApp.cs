using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.FileProviders;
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
    public static WebApplication Build(string[] args) => Build(args, static _ => { });

    /// <summary>
    /// Builds the service from <paramref name="args"/> (command-line settings, which win over every
    /// other source), letting <paramref name="configure"/> change the builder last, before the app is
    /// built: a host that embeds the service replaces its logging there, a test its clock.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        AddServiceFolderSettings(builder.Configuration);
        builder.Services.AddPlatformOpenApi();
        builder.Services.AddPlatformLimits(builder.Configuration);
        builder.Services.AddPlatformClients(builder.Configuration);
        builder.Services.AddPlatformAccounts(builder.Configuration);
        builder.Services.AddPlatformCompliance(builder.Configuration);
        builder.Services.AddPlatformUpdates(builder.Configuration);
        builder.Services.AddLeaderboards(builder.Configuration);
        builder.Services.Configure<PublicAddressOptions>(builder.Configuration.GetSection(PublicAddressOptions.Section));
        configure(builder);
        WebApplication app = builder.Build();
        app.UsePlatformErrors();
        app.UsePlatformLimits();
        app.UsePlatformClients();
        app.UseJsonBodies();
        app.MapOpenApi();
        app.MapPlatformAccounts();
        app.MapPlatformCompliance();
        app.MapPlatformUpdates();
        app.MapGet("/v1/health", (HolidayCalendar calendar) => Results.Ok(new HealthStatus("ok", calendar.Coverage())));
        app.MapLeaderboards();
        app.MapAvatars();
        app.MapPlatformViews();
        return app;
    }

    /// <summary>
    /// The appsettings.json beside the service's own files, read before every other file source so
    /// the working folder's copy, environment variables and the command line still override it. A
    /// service started from another folder then keeps its deployed settings instead of silently
    /// running on the bare defaults.
    /// </summary>
    private static void AddServiceFolderSettings(ConfigurationManager configuration)
    {
        var source = new JsonConfigurationSource
        {
            FileProvider = new PhysicalFileProvider(AppContext.BaseDirectory),
            Path = "appsettings.json",
            Optional = true,
            ReloadOnChange = false,
        };
        int firstFile = configuration.Sources.ToList().FindIndex(s => s is FileConfigurationSource);
        configuration.Sources.Insert(firstFile < 0 ? 0 : firstFile, source);
    }
}
