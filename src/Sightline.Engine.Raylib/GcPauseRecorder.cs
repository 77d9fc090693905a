using System.Diagnostics.Tracing;

namespace Sightline.Engine.Raylib;

/// <summary>
/// Every garbage collection of this process and how long it stopped the program, from the
/// runtime's own GC events (read in process, without a collection of our own): a pause runs from
/// the start of the runtime's suspension for a GC to the end of its restart, which is what the
/// frame loop feels. Collections the program asked for itself (<see cref="GC.Collect()"/>, as a scene
/// load does when the host is set to) are kept apart from those the runtime started on its own, and
/// so are suspensions for anything other than a GC. The runtime delivers
/// the events on its own thread, a little after they happen; <see cref="Snapshot"/> is safe from
/// any thread.
/// </summary>
public sealed class GcPauseRecorder : EventListener
{
    private const string RuntimeProvider = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // The runtime's suspension reasons that belong to a collection.
    private const uint SuspendForGc = 1;
    private const uint SuspendForGcPrep = 6;

    // GCStart's reasons for a collection the program asked for: induced, induced without forcing,
    // induced compacting.
    private static bool IsInduced(uint reason) => reason is 1 or 7 or 10;

    private readonly object _gate = new();
    private readonly List<double> _gcPausesMs = new(4096);
    private readonly List<double> _inducedPausesMs = new(256);
    private readonly long[] _collections = new long[3];
    private long _induced;
    private bool _suspendInduced;
    private double _otherSuspendMaxMs;
    private int _otherSuspensions;
    private DateTime _suspendStart;
    private bool _suspendIsGc;
    private bool _suspended;
    private DateTime _from = DateTime.MinValue;
    private DateTime _until = DateTime.MaxValue;

    /// <summary>
    /// Forgets what was recorded and counts only what starts from now on (events are dated by the
    /// runtime, so a late delivery of an earlier collection is still left out).
    /// </summary>
    public void Begin()
    {
        lock (_gate)
        {
            _from = DateTime.UtcNow;
            _until = DateTime.MaxValue;
            _gcPausesMs.Clear();
            _inducedPausesMs.Clear();
            Array.Clear(_collections);
            _induced = 0;
            _otherSuspensions = 0;
            _otherSuspendMaxMs = 0;
            _suspended = false;
        }
    }

    /// <summary>Counts nothing that starts from now on; what was recorded stays readable.</summary>
    public void End()
    {
        lock (_gate) _until = DateTime.UtcNow;
    }

    /// <summary>A copy of what was recorded so far.</summary>
    public GcPauseSnapshot Snapshot()
    {
        lock (_gate)
            return new GcPauseSnapshot([.. _gcPausesMs], _collections[0], _collections[1], _collections[2], _otherSuspensions, _otherSuspendMaxMs)
                {
                    InducedPausesMs = [.. _inducedPausesMs],
                    Induced = _induced,
                };
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeProvider) EnableEvents(eventSource, EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        string? name = e.EventName;
        if (name is null) return;
        // The runtime's events carry UTC times; convert in case one says local.
        DateTime at = e.TimeStamp.Kind == DateTimeKind.Local ? e.TimeStamp.ToUniversalTime() : e.TimeStamp;
        lock (_gate)
        {
            if (name.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal))
            {
                if (at < _from || at > _until) return;
                uint reason = Payload(e, "Reason");
                _suspendStart = at;
                _suspendIsGc = reason is SuspendForGc or SuspendForGcPrep;
                _suspendInduced = false;
                _suspended = true;
            }
            else if (name.StartsWith("GCRestartEEEnd", StringComparison.Ordinal) && _suspended)
            {
                _suspended = false;
                double ms = (at - _suspendStart).TotalMilliseconds;
                if (_suspendIsGc)
                {
                    (_suspendInduced ? _inducedPausesMs : _gcPausesMs).Add(ms);
                }
                else
                {
                    _otherSuspensions++;
                    _otherSuspendMaxMs = Math.Max(_otherSuspendMaxMs, ms);
                }
            }
            else if (name.StartsWith("GCStart", StringComparison.Ordinal) && at >= _from && at <= _until)
            {
                // GCStart comes inside its collection's suspension, so it marks that pause.
                if (IsInduced(Payload(e, "Reason")))
                {
                    _suspendInduced = true;
                    _induced++;
                    return;
                }
                uint depth = Payload(e, "Depth");
                _collections[Math.Min(depth, 2u)]++;
            }
        }
    }

    private static uint Payload(EventWrittenEventArgs e, string field)
    {
        if (e.PayloadNames is null || e.Payload is null) return uint.MaxValue;
        int i = e.PayloadNames.IndexOf(field);
        return i >= 0 && e.Payload[i] is { } v ? Convert.ToUInt32(v, System.Globalization.CultureInfo.InvariantCulture) : uint.MaxValue;
    }
}
