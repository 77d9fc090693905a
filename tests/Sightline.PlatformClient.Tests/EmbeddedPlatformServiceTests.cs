/*
 * Starts the real EmbeddedPlatformService on a temporary game's data folder and talks to it
 * through HttpPlatformClient. The service is constructed first, which already fixes its client ID
 * and token, and Start then brings up the listener. Its Address is a task that completes with the
 * bound address or faults when starting fails, so callers wait on it instead of on Start.
 */
using Sightline.Game.Platform;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>The service inside the game's process: loopback and a free port, its data in the data folder, quiet, and usable by the client.</summary>
public sealed class EmbeddedPlatformServiceTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// The log callback may run on the service's threads, so each access to this list takes a lock
    /// on it.
    /// </summary>
    private readonly List<string> _lines = [];

    public void Dispose() => _game.Dispose();

    private EmbeddedPlatformService Service() => new(_game.DataDirectory, (_, line) => { lock (_lines) _lines.Add(line); });

    [Fact]
    public async Task It_listens_on_loopback_keeps_its_database_in_the_data_folder_and_serves_the_client()
    {
        using EmbeddedPlatformService service = Service();
        HttpPlatformClient client = _game.Client(service.Address);
        // Initialisation begins before the service is started and is awaited only after Start,
        // because the client has to wait for the pending address. Awaiting it here would block the
        // test before Start is reached.
        Task initialising = client.InitialiseAsync(new PlatformInitOptions(service.ClientId, service.ClientToken, 0, false, true, false));

        service.Start();
        Uri address = await service.Address.WaitAsync(TimeSpan.FromSeconds(30));
        await initialising;
        PlatformAccount account = await client.SignUpAsync(new PlatformSignUp("embedded", "correct horse 1", "内置"), ["public_profile"]);
        await client.SubmitScoresAsync([new ScoreSubmission("TrackingPractice", 4321)]);
        LeaderboardScorePage page = (await client.LoadScoresAsync("TrackingPractice", "", null, null))!;

        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.Equal(Path.Combine(_game.DataDirectory, "platform", "platform.db"), service.DatabasePath);
        Assert.True(File.Exists(service.DatabasePath));
        Assert.Equal((account.OpenId, 4321L), (page.Scores!.Single().User!.OpenId, page.Scores!.Single().Score!.Value));
        Assert.Equal("sightline", service.ClientId);
        // Quiet: a clean start and ordinary calls log nothing.
        lock (_lines) Assert.Empty(_lines);
    }

    [Fact]
    public async Task Each_run_has_its_own_client_token_and_stopping_closes_the_port()
    {
        Uri address;
        string token;
        using (EmbeddedPlatformService first = Service())
        {
            first.Start();
            address = await first.Address.WaitAsync(TimeSpan.FromSeconds(30));
            token = first.ClientToken;
            // A successful initialisation here proves that the address and token worked, so the
            // failure further down comes from the stop.
            HttpPlatformClient stale = _game.Client(address);
            await stale.InitialiseAsync(new PlatformInitOptions(first.ClientId, first.ClientToken, 0, false, true, false));
        }

        using EmbeddedPlatformService second = Service();
        Assert.NotEqual(token, second.ClientToken);
        // The second service is never started, so nothing of it answers at the old address. The
        // short timeout bounds the wait if the connection is not refused outright.
        HttpPlatformClient client = _game.Client(address, o => o with { Timeout = TimeSpan.FromSeconds(2) });
        var error = await Assert.ThrowsAsync<PlatformException>(() => client.InitialiseAsync(new PlatformInitOptions("sightline", token, 0, false, true, false)));
        Assert.Equal(1200, error.Code);
    }

    [Fact]
    public async Task A_service_that_cannot_start_faults_its_address_and_logs_why()
    {
        string blocked = Path.Combine(_game.DataDirectory, "blocked");
        // A file under this name keeps the service from creating its folder there.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var service = new EmbeddedPlatformService(blocked, (_, line) => { lock (_lines) _lines.Add(line); });

        // Start itself does not throw; the failure comes out through the faulted Address and the
        // log.
        service.Start();

        await Assert.ThrowsAnyAsync<Exception>(() => service.Address.WaitAsync(TimeSpan.FromSeconds(30)));
        lock (_lines) Assert.Contains(_lines, l => l.StartsWith("[Platform] 内置平台服务启动失败", StringComparison.Ordinal));
    }
}
