/*
 * Runs HttpPlatformClient against a TestService with its own adjustable clock and follows the
 * compliance verdicts the client reports. SignedIn initialises a client, registers the verdict
 * handler and signs up an account. Verdicts arrive while the game's frames are pumped, so a test
 * waits for them with WaitForVerdicts and then compares the whole sequence of codes. Where the
 * traffic itself matters, a RecordingHandler counts the requests sent.
 */
using Sightline.Game.Platform;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>
/// The compliance check through the client: its verdicts reach the handler on the main thread,
/// heartbeats report play and a changed verdict, and exit stops them.
/// </summary>
public sealed class HttpPlatformClientComplianceTests : IAsyncLifetime
{
    private const string Adult = "11010519491231002X";
    private const string Minor14 = "440304201205011235";
    private static readonly string[] s_scopes = ["public_profile"];

    private readonly TestGame _game = new();
    /// <summary>
    /// Filled by the handler and read by the test, under a lock on the list. The flag notes whether
    /// the host was inside a frame when the handler ran, which is what the main thread check rests
    /// on.
    /// </summary>
    private readonly List<(int Code, string Message, bool OnMainThread)> _verdicts = [];
    private TestService _service = null!;

    // One minute of play a day for minors, and heartbeats that may be far apart on the test's clock.
    public async Task InitializeAsync() => _service = await TestService.StartAsync(
        "--Platform:Compliance:MinorDailyMinutes=1", "--Platform:Compliance:HeartbeatMaxGapSeconds=100000");

    /// <summary>
    /// The game is disposed first, while the service still answers.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _service.DisposeAsync();
    }

    private async Task<(HttpPlatformClient Client, PlatformAccount Account)> SignedIn(string name, RecordingHandler? recording = null)
    {
        HttpPlatformClient client = _game.Client(_service.Address, o => o with { Handler = recording });
        await client.InitialiseAsync(TestGame.Init);
        // The handler is registered before sign-up and before any check starts, so no verdict is
        // missed.
        client.SetComplianceHandler((code, message) =>
        {
            lock (_verdicts) _verdicts.Add((code, message, _game.Host.InFrame));
        });
        PlatformAccount account = await client.SignUpAsync(new PlatformSignUp(name, "correct horse 1", name), s_scopes);
        return (client, account);
    }

    private void WaitForVerdicts(int count)
    {
        // Frames must run while waiting, or the verdicts would not be delivered. The test is for
        // at least this many, so a surplus verdict shows up when the codes are compared.
        _game.PumpUntil(() => { lock (_verdicts) return _verdicts.Count >= count; }, $"{count} compliance verdicts");
    }

    private int[] Codes()
    {
        lock (_verdicts) return _verdicts.Select(v => v.Code).ToArray();
    }

    [Fact]
    public async Task An_adult_registers_after_9001_plays_with_quiet_heartbeats_and_exit_stops_them()
    {
        var recording = new RecordingHandler();
        (HttpPlatformClient client, PlatformAccount account) = await SignedIn("grown", recording);

        client.StartCompliance(account.UnionId);
        // The account has no real name yet, so the first verdict is 9001; submitting one below
        // leads to 500.
        WaitForVerdicts(1);
        await client.SubmitRealNameAsync("张三", Adult);
        WaitForVerdicts(2);
        _game.PumpUntil(() => recording.Count("POST /v1/compliance/heartbeat") >= 3, "three heartbeats");

        Assert.Equal([9001, 500], Codes());
        Assert.All(_verdicts, v => Assert.True(v.OnMainThread, "a handler ran off the main thread"));

        client.ExitCompliance();
        _game.PumpUntil(() => recording.Count("POST /v1/compliance/exit") == 1, "the exit call");
        // Count only once the exit call has been seen, then pump for 400 ms more: a heartbeat
        // still running would raise the number.
        int beats = recording.Count("POST /v1/compliance/heartbeat");
        _game.Pump(TimeSpan.FromMilliseconds(400));
        Assert.Equal(beats, recording.Count("POST /v1/compliance/heartbeat"));
        Assert.Equal([9001, 500], Codes());
    }

    [Fact]
    public async Task Quitting_the_game_while_the_check_runs_tells_the_service_that_play_stopped()
    {
        var recording = new RecordingHandler();
        (HttpPlatformClient client, PlatformAccount account) = await SignedIn("quitter", recording);
        client.StartCompliance(account.UnionId);
        WaitForVerdicts(1);

        // Nothing is pumped after this, so Dispose must have sent the exit call by the time it
        // returns.
        client.Dispose();

        // Otherwise the service counts the time until the next start as play.
        Assert.Equal(1, recording.Count("POST /v1/compliance/exit"));
    }

    [Fact]
    public async Task A_heartbeat_reports_1050_once_a_minor_has_used_up_the_day()
    {
        (HttpPlatformClient client, PlatformAccount account) = await SignedIn("young");
        await client.SubmitRealNameAsync("李四", Minor14);
        WaitForVerdicts(1);
        client.StartCompliance(account.UnionId);
        // Submitting the name and starting the check each report 500, which is why the code occurs
        // twice. The daily minute is untouched at this point, hence 60 seconds remaining.
        WaitForVerdicts(2);
        Assert.Equal(60, await client.GetRemainingTimeAsync());

        // 61 seconds exceed the allowance of 60, and the large heartbeat gap set at the start lets
        // the whole jump count as play.
        _service.Clock.Advance(TimeSpan.FromSeconds(61));
        WaitForVerdicts(3);
        // Leave time for further heartbeats: the unchanged 1050 must not be reported again.
        _game.Pump(TimeSpan.FromMilliseconds(300));

        Assert.Equal([500, 500, 1050], Codes());
        Assert.Equal(0, await client.GetRemainingTimeAsync());
    }

    [Fact]
    public async Task A_start_that_cannot_reach_the_service_reports_1200_and_closing_the_real_name_form_9002()
    {
        (HttpPlatformClient client, PlatformAccount account) = await SignedIn("offline");
        // The client keeps the address of the service stopped here. The replacement gives
        // DisposeAsync a live service to dispose of.
        await _service.DisposeAsync();
        _service = await TestService.StartAsync();

        client.StartCompliance(account.UnionId);
        WaitForVerdicts(1);
        // Closing the form yields its verdict even though the service cannot be reached.
        client.CancelRealName();
        WaitForVerdicts(2);

        Assert.Equal(1200, _verdicts[0].Code);
        Assert.Equal((9002, "用户关闭实名窗口", true), _verdicts[1]);
    }
}
