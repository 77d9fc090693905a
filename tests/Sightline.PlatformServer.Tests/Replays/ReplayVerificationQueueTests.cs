/*
 * Drives a ReplayVerificationQueue with a scripted verifier, so that each check's outcome and
 * timing is set by its own replay bytes. Each test builds its queue through Queue with the worker
 * count, length and deadline it needs, and submits through Queued. Two kinds of null matter
 * throughout: a null task from TryVerify means there was no room, while a task whose result is
 * null means the replay was accepted. Dispose must release held verifiers before it closes the
 * queue.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Replays;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Replays;

/// <summary>The verification queue on its own: deadlines, a full queue, requests that go away and verifiers that fail.</summary>
public sealed class ReplayVerificationQueueTests : IDisposable
{
    private readonly ScriptedReplayVerifier _verifier = new();
    private readonly LogCapture _logs = new();
    private readonly ILoggerFactory _loggerFactory;
    /// <summary>
    /// Set by Queue so that Dispose can close it. Only the latest queue is remembered, so a test
    /// should build just one.
    /// </summary>
    private ReplayVerificationQueue? _queue;

    public ReplayVerificationQueueTests() => _loggerFactory = LoggerFactory.Create(b => b.AddProvider(_logs));

    /// <summary>
    /// The order matters: releasing first lets a worker blocked in a "hold" script return before
    /// the queue is disposed, and the logger factory goes last because the queue logs through it.
    /// </summary>
    public void Dispose()
    {
        _verifier.Release();
        _queue?.Dispose();
        _loggerFactory.Dispose();
    }

    private ReplayVerificationQueue Queue(int workers = 1, int queueLength = 8, int deadlineMs = 200) =>
        _queue = new ReplayVerificationQueue(_verifier,
            Options.Create(new ReplayOptions { Workers = workers, QueueLength = queueLength, DeadlineMilliseconds = deadlineMs }),
            _loggerFactory.CreateLogger<ReplayVerificationQueue>());

    /// <summary>
    /// The default score of 1 matches what a "hold" script returns, so a released hold is accepted.
    /// </summary>
    private static ReplayCheck Check(byte[] replay, long score = 1) => new("AimTrainer", "open-1", "AimTrainer", score, replay);

    /// <summary>
    /// Turns a null task, meaning a full queue, into a test failure, so callers can await the
    /// result directly.
    /// </summary>
    private static Task<ReplayRefusal?> Queued(ReplayVerificationQueue queue, ReplayCheck check, CancellationToken token = default) =>
        queue.TryVerify(check, token) ?? throw new Xunit.Sdk.XunitException("the queue refused a check it had room for");

    [Fact]
    public async Task A_replay_that_never_ends_is_cut_off_at_the_deadline_and_its_worker_serves_the_next_one()
    {
        ReplayVerificationQueue queue = Queue(workers: 1, deadlineMs: 200);

        Assert.Equal(ReplayRefusal.Timeout, await Queued(queue, Check(ScriptedReplayVerifier.Script("spin"))));
        // The verifier counts this only when its loop is left through cancellation, which shows
        // that the playback itself stopped and was not just abandoned.
        Assert.Equal(1, _verifier.SpinsCancelled);
        // The one worker is free again.
        Assert.Null(await Queued(queue, Check(ScriptedReplayVerifier.Verdict("AimTrainer", 42), 42)));

        // One line per verification: board, player, outcome and the time it took (about the deadline
        // when cut off: the deadline's timer may fire a few milliseconds early).
        string[] lines = [.. _logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("[Replays] Verified", StringComparison.Ordinal))];
        Assert.Equal(2, lines.Length);
        Match timedOut = Regex.Match(lines[0], @"^\[Replays\] Verified AimTrainer for open-1: replay_timeout in (\d+) ms$");
        Assert.True(timedOut.Success, lines[0]);
        // 150 leaves 50 ms of slack below the 200 ms deadline. There is no upper bound, so a slow
        // machine does not fail the test.
        Assert.True(long.Parse(timedOut.Groups[1].Value) >= 150, lines[0]);
        Assert.Matches(@"^\[Replays\] Verified AimTrainer for open-1: accepted in \d+ ms$", lines[1]);
    }

    [Fact]
    public async Task A_full_queue_refuses_at_once_and_takes_checks_again_once_it_drains()
    {
        // One worker and one waiting place hold two checks in all. The long deadline keeps the
        // held ones from timing out meanwhile.
        ReplayVerificationQueue queue = Queue(workers: 1, queueLength: 1, deadlineMs: 30_000);
        Task<ReplayRefusal?> running = Queued(queue, Check(ScriptedReplayVerifier.Script("hold")));
        // Waits until the worker has taken the first check; before that it could still occupy the
        // only waiting place and the second would be refused.
        Assert.True(await _verifier.HoldStarted.WaitAsync(TimeSpan.FromSeconds(30)));
        Task<ReplayRefusal?> waiting = Queued(queue, Check(ScriptedReplayVerifier.Script("hold")));

        // The task itself is null here, so nothing is awaited: the refusal comes at once.
        Assert.Null(queue.TryVerify(Check(ScriptedReplayVerifier.Verdict("AimTrainer", 1)), default));

        // The release stays set, so the second hold passes straight through when its turn comes.
        _verifier.Release();
        Assert.All(await Task.WhenAll(running, waiting), Assert.Null);
        Assert.Null(await Queued(queue, Check(ScriptedReplayVerifier.Verdict("AimTrainer", 1))));
    }

    [Fact]
    public async Task A_check_whose_request_went_away_is_stopped_when_running_and_dropped_when_queued()
    {
        ReplayVerificationQueue queue = Queue(workers: 1, deadlineMs: 30_000);
        using var first = new CancellationTokenSource();
        using var second = new CancellationTokenSource();
        Task<ReplayRefusal?> running = Queued(queue, Check(ScriptedReplayVerifier.Script("hold")), first.Token);
        Assert.True(await _verifier.HoldStarted.WaitAsync(TimeSpan.FromSeconds(30)));
        Task<ReplayRefusal?> queued = Queued(queue, Check(ScriptedReplayVerifier.Verdict("AimTrainer", 1)), second.Token);

        // The waiting check is cancelled first, while the worker is still held. The other way
        // round, the freed worker could start it before its token was cancelled.
        second.Cancel();
        first.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => running);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => queued);
        // Read before the next check is queued, which would raise the count to two.
        Assert.Equal(1, _verifier.Calls); // the queued one was never played back
        Assert.Null(await Queued(queue, Check(ScriptedReplayVerifier.Verdict("AimTrainer", 1))));
    }

    [Fact]
    public async Task A_verifier_that_fails_refuses_the_replay_and_the_worker_carries_on()
    {
        ReplayVerificationQueue queue = Queue(workers: 1);

        // An unexpected exception from the verifier becomes Unverifiable, while its own malformed
        // exception becomes Malformed. The accepted check after them shows that the single worker
        // survived both.
        Assert.Equal(ReplayRefusal.Unverifiable, await Queued(queue, Check(ScriptedReplayVerifier.Script("crash"))));
        Assert.Equal(ReplayRefusal.Malformed, await Queued(queue, Check(ScriptedReplayVerifier.Script("malformed"))));
        Assert.Null(await Queued(queue, Check(ScriptedReplayVerifier.Verdict("AimTrainer", 1))));
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("The verifier failed on AimTrainer for open-1"));
    }
}
