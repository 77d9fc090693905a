namespace Sightline.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> places a tween at the
/// current end, <see cref="Join"/> at the start of the tween placed last (they play in
/// parallel), <see cref="Insert"/> at a given time; intervals lengthen the timeline and callbacks
/// run when the playhead reaches their time. The sequence's duration is its latest end.
/// <para>
/// Each frame the playhead moves over the part of the timeline the frame covers, in time order:
/// the tweens it passes are moved (in the order they were added) up to each callback's time,
/// then that callback runs, so a callback sees the values of its own moment and keeps its place
/// among the tweens even when one long frame covers several of them or several loops.
/// Restart loops put the tweens back at their start values; Yoyo loops play backwards and run
/// the callbacks they cross on the way back too.
/// </para>
/// Tweens are added before the sequence starts; a tween put in a sequence no longer plays on
/// its own, must not have begun, and must have a finite number of loops.
/// </summary>
public sealed class Sequence : Tween
{
    // Bound on the loops replayed by one long frame, so a tiny endless loop cannot stall a frame.
    private const int MaxLoopsPerMove = 1024;

    private readonly List<Entry> _tweens = new(8);
    private readonly List<Entry> _callbacks = new(4);
    private double _duration;
    private double _lastStart;
    private double _lastTime;
    private bool _rendered;

    internal Sequence(TweenRunner runner) : base(runner)
    {
    }

    /// <summary>Tweens and callbacks on the timeline.</summary>
    public int Count => _tweens.Count + _callbacks.Count;

    internal override double LoopDuration => _duration;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the tween placed last (or at 0), so both play together.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(CheckTime(atSeconds, nameof(atSeconds)), tween);

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        _duration += CheckTime(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(CheckTime(atSeconds, nameof(atSeconds)), callback);

    private Sequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Runner != Runner) throw new ArgumentException("The tween belongs to another host.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.IsActive || tween.Started || tween.Elapsed > 0)
            throw new ArgumentException("Only a tween that has not begun can join a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween in a sequence needs a finite number of loops.", nameof(tween));
        tween.Parent = this;
        _tweens.Add(new Entry(at, tween, null));
        _lastStart = at;
        _duration = Math.Max(_duration, at + tween.TotalDuration);
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        // Kept in time order (stable), the order in which the playhead meets them.
        int i = _callbacks.Count;
        while (i > 0 && _callbacks[i - 1].Start > at) i--;
        _callbacks.Insert(i, new Entry(at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    private protected override void Render(double time, bool callbacks)
    {
        double d = _duration;
        bool first = !_rendered;
        double previous = first ? 0 : _lastTime;
        _rendered = true;
        _lastTime = time;
        if (d <= 0)
        {
            if (first) RenderRange(0, 0, startInclusive: true, callbacks);
            return;
        }
        Split(previous, d, out long fromLoop, out double fromTime);
        Split(time, d, out long toLoop, out double toTime);
        if (toLoop == fromLoop)
        {
            RenderLoop(fromLoop, fromTime, toTime, first, callbacks);
        }
        else if (toLoop > fromLoop)
        {
            RenderLoop(fromLoop, fromTime, d, first, callbacks);
            bool restart = LoopType == LoopType.Restart;
            for (long k = Math.Max(fromLoop + 1, toLoop - MaxLoopsPerMove); k <= toLoop; k++)
            {
                if (restart) RewindEntries();
                RenderLoop(k, 0, k == toLoop ? toTime : d, startInclusive: restart, callbacks);
            }
        }
        else
        {
            // Backwards across loops happens only inside a Yoyo parent: replay from the start, silently.
            RewindCore();
            Render(time, callbacks: false);
        }
    }

    private protected override void RewindCore()
    {
        RewindEntries();
        _rendered = false;
        _lastTime = 0;
    }

    private void Split(double time, double d, out long loop, out double local)
    {
        if (Loops > 0 && time >= d * Loops)
        {
            loop = Loops - 1;
            local = d;
            return;
        }
        loop = (long)Math.Floor(time / d);
        local = time - loop * d;
    }

    private void RenderLoop(long loop, double from, double to, bool startInclusive, bool callbacks)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            from = _duration - from;
            to = _duration - to;
        }
        RenderRange(from, to, startInclusive, callbacks);
    }

    /// <summary>
    /// Moves the playhead from <paramref name="a"/> to <paramref name="b"/> within one loop,
    /// stopping at each callback's time on the way so the callback sees the values of its moment.
    /// </summary>
    private void RenderRange(double a, double b, bool startInclusive, bool callbacks)
    {
        if (a == b && !startInclusive) return;
        bool forward = b >= a;
        double cursor = a;
        if (callbacks)
        {
            int n = _callbacks.Count;
            for (int j = 0; j < n; j++)
            {
                Entry e = _callbacks[forward ? j : n - 1 - j];
                // Times within the end tolerance count as reached, as they do for a tween's end.
                bool crossed = forward
                    ? e.Start <= b + EndTolerance && (e.Start > a + EndTolerance || (startInclusive && e.Start <= a + EndTolerance))
                    : e.Start >= b - EndTolerance && e.Start < a - EndTolerance;
                if (!crossed) continue;
                double at = Math.Clamp(e.Start, Math.Min(a, b), Math.Max(a, b));
                MoveTweens(cursor, at, forward, callbacks);
                cursor = at;
                e.Callback!();
                if (IsKilled) return;
            }
        }
        MoveTweens(cursor, b, forward, callbacks);
    }

    private void MoveTweens(double from, double to, bool forward, bool callbacks)
    {
        double lo = Math.Min(from, to);
        double hi = Math.Max(from, to);
        int n = _tweens.Count;
        // Backwards, later tweens go first so the earliest one's values win where they overlap.
        for (int j = 0; j < n; j++)
        {
            Entry e = _tweens[forward ? j : n - 1 - j];
            double total = e.Tween!.TotalDuration;
            if (e.Start + total < lo - EndTolerance || e.Start > hi + EndTolerance) continue;
            e.Tween.MoveNested(Math.Clamp(to - e.Start, 0, total), callbacks);
        }
    }

    private void RewindEntries()
    {
        for (int i = _tweens.Count - 1; i >= 0; i--) _tweens[i].Tween!.Rewind();
    }

    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
