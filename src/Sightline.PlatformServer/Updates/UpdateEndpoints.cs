using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Updates;

/// <summary>
/// GET /v1/updates/check?version=X: code 0 with the message "latest" when the client is current,
/// otherwise code 0 with the configured update message as content and the release's details.
/// </summary>
public static class UpdateEndpoints
{
    public const string UpToDate = "latest";

    public static IServiceCollection AddPlatformUpdates(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<UpdateOptions>(configuration.GetSection(UpdateOptions.Section));
        return services;
    }

    public static IEndpointRouteBuilder MapPlatformUpdates(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/updates/check", (string? version, IOptionsMonitor<UpdateOptions> options, ILoggerFactory logs) =>
        {
            if (!TryParse(version, out Version? current))
                return PlatformResponse.BadRequest("version 须为形如 1.2.3 的版本号");
            UpdateOptions o = options.CurrentValue;
            if (o.LatestVersion.Length == 0) return PlatformResponse.Ok(null, UpToDate);
            if (!TryParse(o.LatestVersion, out Version? latest))
            {
                // A broken setting must not push every player into an update prompt.
                logs.CreateLogger(typeof(UpdateEndpoints).FullName!).LogError("[UpdateEndpoints] Platform:Updates:LatestVersion '{Version}' is not a version; answering up to date", o.LatestVersion);
                return PlatformResponse.Ok(null, UpToDate);
            }
            if (current >= latest) return PlatformResponse.Ok(null, UpToDate);
            string message = o.Message.Length > 0 ? o.Message : $"发现新版本 {o.LatestVersion.Trim()}，请更新后继续游戏";
            return PlatformResponse.Ok(new UpdateInfo(o.LatestVersion.Trim(), o.DownloadUrl, o.Forced), message);
        });
        return app;
    }

    /// <summary>Parses "a.b[.c[.d]]" with missing parts as 0, so that 1.2 and 1.2.0 are the same version.</summary>
    private static bool TryParse(string? text, [NotNullWhen(true)] out Version? version)
    {
        version = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 32 || !text.Contains('.')
            || !Version.TryParse(text.Trim(), out Version? v)) return false;
        version = new Version(v.Major, v.Minor, Math.Max(0, v.Build), Math.Max(0, v.Revision));
        return true;
    }
}
