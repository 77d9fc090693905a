/*
 * Starts the platform service inside the test process and gives tests its address, clock and
 * folder. StartAsync builds the app from command-line settings, swaps in the manual clock, starts
 * it and then reads back the port it was given. Tests move time through Clock, and DisposeAsync
 * stops the service before deleting its folder.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Sightline.PlatformServer;

namespace Sightline.PlatformClient.Tests.Support;

/// <summary>
/// The real platform service on Kestrel (127.0.0.1, a free port) with its own SQLite folder, one
/// client and a manual clock, in the test's process.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const string ClientId = "sightline-client-test";
    public const string ClientToken = "client-test-token-0c8e5a1f";

    /// <summary>Friday 20:00 in Beijing: inside the minors' play window.</summary>
    public static readonly DateTimeOffset FridayEvening = new(2026, 3, 6, 12, 0, 0, TimeSpan.Zero);

    private readonly WebApplication _app;

    private TestService(WebApplication app, ManualClock clock, string folder)
    {
        _app = app;
        Clock = clock;
        Folder = folder;
    }

    public ManualClock Clock { get; }

    public string Folder { get; }

    /// <summary>
    /// Set by StartAsync once the server is listening, before the caller gets the instance.
    /// </summary>
    public Uri Address { get; private set; } = null!;

    public static async Task<TestService> StartAsync(params string[] settings)
    {
        string folder = Directory.CreateTempSubdirectory("sightline-client-service-").FullName;
        var clock = new ManualClock(FridayEvening);
        // The request limits are set high so that ordinary tests do not run into them. The
        // caller's settings come last because, in .NET's command-line configuration, the last
        // value of a repeated key wins.
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--contentRoot=" + folder,
            "--data-dir=" + folder,
            "--Platform:Storage:PostgreSql=",
            "--Platform:Clients:Allowed:0:Id=" + ClientId,
            "--Platform:Clients:Allowed:0:Token=" + ClientToken,
            "--Platform:Limits:CredentialRequestsPerMinute=100000",
            "--Platform:Limits:RequestsPerAddress=1000000",
            "--Platform:Limits:RequestsPerAccount=1000000",
            "--Leaderboards:PageTokenKey=client-test-page-token-key-0123456789",
            "--Logging:LogLevel:Default=Warning",
            .. settings,
        ];
        WebApplication app = PlatformApp.Build(args, b =>
        {
            // Replaces the registered TimeProvider, so services that resolve it follow Clock and
            // not the system time.
            b.Services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        var service = new TestService(app, clock, folder);
        // The URL asked for port 0, so the real port is known only after the start. Single() also
        // fails the test if the server listens on more than one address.
        service.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
        return service;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections can keep the database files open after the app is gone, which
        // can block deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
