using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Options;

namespace Sightline.PlatformServer.Replays;

/// <summary>
/// Runs replay verifications off the request threads: a bounded queue served by a fixed set of
/// worker threads of its own. A request hands its replays in and awaits the verdicts without
/// holding a thread; when the queue is full it is told so at once (and answers 503) rather than
/// waiting, so a flood of replays costs the queue's length in memory and the workers' CPUs, never
/// the request threads. Each verification runs under a deadline; a replay that is malformed,
/// endless or makes the verifier fail is refused, and the worker goes on with the next one.
/// A verifier must honour the token: a thread cannot be taken back from code that ignores it.
/// </summary>
public sealed class ReplayVerificationQueue : IDisposable
{
    private readonly IReplayVerifier _verifier;
    private readonly ILogger _log;
    private readonly Channel<Job> _channel;
    private readonly CancellationTokenSource _stopping = new();
    private readonly TimeSpan _deadline;
    private readonly IReadOnlyList<int> _rulesVersions;
    private readonly Thread[] _workers;

    public ReplayVerificationQueue(IReplayVerifier verifier, IOptions<ReplayOptions> options, ILogger<ReplayVerificationQueue> log)
    {
        ReplayOptions o = options.Value;
        _verifier = verifier;
        _log = log;
        _deadline = TimeSpan.FromMilliseconds(Math.Max(1, o.DeadlineMilliseconds));
        _rulesVersions = o.AcceptedRulesVersions;
        _channel = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, o.QueueLength))
        {
            FullMode = BoundedChannelFullMode.Wait, // TryWrite then fails at once instead of dropping a queued replay
            SingleWriter = false,
            SingleReader = false,
        });
        _workers = new Thread[o.WorkerCount];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "Replay verifier " + (i + 1) };
            _workers[i].Start();
        }
        log.LogInformation("[Replays] {Workers} verification workers, queue of {QueueLength}, deadline {Deadline} ms, rules versions {Rules}",
            _workers.Length, Math.Max(1, o.QueueLength), (long)_deadline.TotalMilliseconds, string.Join(", ", _rulesVersions));
    }

    public int WorkerCount => _workers.Length;

    /// <summary>
    /// Queues the check; the task ends with null when the replay shows what was submitted, or with
    /// the refusal. Null instead of a task when the queue is full. The token is the request's: when
    /// it is cancelled, a queued check is dropped and a running one stopped (the task then ends
    /// cancelled), as it is when the service stops.
    /// </summary>
    public Task<ReplayRefusal?>? TryVerify(ReplayCheck check, CancellationToken cancellationToken)
    {
        var job = new Job(check, cancellationToken);
        return _channel.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    private void Work()
    {
        ChannelReader<Job> reader = _channel.Reader;
        while (true)
        {
            Job? job;
            // This thread is the queue's own, so waiting here holds no request thread.
            while (!reader.TryRead(out job))
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) return;
            try
            {
                Run(job);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the worker stays and the request gets an answer.
                _log.LogError(e, "[Replays] Verification worker failed on {BoardId} for {OpenId}", job.Check.BoardId, job.Check.OpenId);
                job.Done.TrySetResult(ReplayRefusal.Unverifiable);
            }
        }
    }

    private void Run(Job job)
    {
        if (job.Cancel.IsCancellationRequested || _stopping.IsCancellationRequested)
        {
            job.Done.TrySetCanceled();
            return;
        }
        long started = Stopwatch.GetTimestamp();
        ReplayRefusal? refusal;
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel, _stopping.Token))
        {
            deadline.CancelAfter(_deadline);
            try
            {
                refusal = job.Check.Judge(_verifier.Verify(job.Check.Replay, deadline.Token), _rulesVersions);
            }
            catch (ReplayMalformedException)
            {
                refusal = ReplayRefusal.Malformed;
            }
            catch (OperationCanceledException) when (job.Cancel.IsCancellationRequested || _stopping.IsCancellationRequested)
            {
                job.Done.TrySetCanceled();
                return;
            }
            catch (OperationCanceledException)
            {
                refusal = ReplayRefusal.Timeout;
            }
            catch (Exception e)
            {
                _log.LogError(e, "[Replays] The verifier failed on {BoardId} for {OpenId}", job.Check.BoardId, job.Check.OpenId);
                refusal = ReplayRefusal.Unverifiable;
            }
        }
        long ms = (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Board, player, outcome and time only: the replay's bytes never go to the log.
        if (refusal is null)
            _log.LogInformation("[Replays] Verified {BoardId} for {OpenId}: accepted in {Milliseconds} ms", job.Check.BoardId, job.Check.OpenId, ms);
        else
            _log.LogWarning("[Replays] Verified {BoardId} for {OpenId}: {Reason} in {Milliseconds} ms", job.Check.BoardId, job.Check.OpenId, refusal.Error, ms);
        job.Done.TrySetResult(refusal);
    }

    public void Dispose()
    {
        _channel.Writer.TryComplete();
        _stopping.Cancel();
        foreach (Thread worker in _workers) worker.Join(TimeSpan.FromSeconds(5));
        _stopping.Dispose();
    }

    private sealed class Job(ReplayCheck check, CancellationToken cancel)
    {
        public ReplayCheck Check { get; } = check;

        public CancellationToken Cancel { get; } = cancel;

        // Continuations run on the pool, never on the worker thread that finished the check.
        public TaskCompletionSource<ReplayRefusal?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
