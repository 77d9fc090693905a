namespace Sightline.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value animation (<see cref="Tween{T}"/>) or a
/// <see cref="Sequence"/> of them. Created by the host's <see cref="TweenRunner"/>, it plays at
/// once and advances every frame by game time (or real time after
/// <see cref="TweenSettings.SetUpdate{T}"/>), after the coroutines and before LateUpdate.
/// <para>
/// Timeline: <see cref="Delay"/>, then <see cref="Loops"/> loops of <see cref="Duration"/>. The
/// tween ends on the frame its elapsed time reaches the end (within 10 µs, so frame times that
/// add up to the duration in decimal end it on that frame, not one later), its values sit
/// exactly on their targets, then <c>OnComplete</c> runs. Time past the end of a loop carries
/// into the next one. A zero duration completes on the first frame.
/// </para>
/// Timing settings (delay, loops, sequence contents) are fixed once the tween has begun or has
/// been put in a sequence; a tween inside a sequence is driven by it and cannot be killed or
/// paused on its own.
/// </summary>
public abstract class Tween
{
    /// <summary>How close to the end counts as the end (absorbs float rounding of frame times).</summary>
    internal const double EndTolerance = 1e-5;

    private TweenState _state = TweenState.Active;
    private Action? _onComplete;
    private double _position;
    private bool _atEnd;
    private bool _paused;
    private bool _moving;
    private bool _completeRequested;

    private protected Tween(TweenRunner runner) => Runner = runner;

    internal TweenRunner Runner { get; }

    /// <summary>The sequence this tween plays in, or null for a top-level tween.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween counts real time and keeps playing while the game is paused.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The object whose destruction stops (kills) this tween.</summary>
    public EngineObject? Link { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double TotalDuration
    {
        get
        {
            double d = LoopDuration;
            if (d <= 0) return Delay;
            return Loops < 0 ? double.PositiveInfinity : Delay + d * Loops;
        }
    }

    /// <summary>Seconds played so far, delay included.</summary>
    public double Elapsed => _position;

    /// <summary>True until the tween completes or is killed (a nested tween follows its sequence).</summary>
    public bool IsActive => Parent?.IsActive ?? _state == TweenState.Active;

    /// <summary>True while active and not paused (also during the delay).</summary>
    public bool IsPlaying => Parent?.IsPlaying ?? (_state == TweenState.Active && !_paused);

    /// <summary>True once the tween reached its end, by playing or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => Parent?.IsComplete ?? _state == TweenState.Complete;

    /// <summary>True after <c>Kill(complete: false)</c> or a link's destruction.</summary>
    public bool IsKilled => Parent?.IsKilled ?? _state == TweenState.Killed;

    internal bool Started { get; private set; }

    internal bool IsTopLevelActive => Parent is null && _state == TweenState.Active;

    internal abstract double LoopDuration { get; }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of the
    /// current loop for endless loops): values reach their targets, a sequence's remaining
    /// callbacks run, then <c>OnComplete</c>. Without it nothing more is applied or called.
    /// Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (_state != TweenState.Active) return;
        if (!complete)
        {
            _state = TweenState.Killed;
            return;
        }
        // Called from this tween's own callback while it moves: finish once the move unwinds.
        if (_moving)
        {
            _completeRequested = true;
            return;
        }
        CompleteNow();
    }

    internal void ApplyDelay(float seconds)
    {
        ThrowIfLocked();
        Delay = CheckTime(seconds, nameof(seconds));
    }

    internal void ApplyLoops(int loops, LoopType type)
    {
        ThrowIfLocked();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or at least 1.");
        Loops = loops;
        LoopType = type;
    }

    internal void ApplyUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void ApplyLink(EngineObject? target) => Link = target;

    internal void ApplyOnComplete(Action? callback) => _onComplete = callback;

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double dt)
    {
        if (_paused || _state != TweenState.Active) return;
        bool reachedEnd;
        _moving = true;
        try
        {
            reachedEnd = Move(_position + dt, callbacks: true);
        }
        finally
        {
            _moving = false;
        }
        if (_completeRequested)
        {
            _completeRequested = false;
            if (_state == TweenState.Active) CompleteNow();
            return;
        }
        if (reachedEnd && _state == TweenState.Active)
        {
            _state = TweenState.Complete;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Stops without applying anything (a link died or a callback threw).</summary>
    internal void ForceKill()
    {
        _state = TweenState.Killed;
        _completeRequested = false;
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="position"/> on its own timeline.</summary>
    internal void MoveNested(double position, bool callbacks)
    {
        if (Link is not null && Link.IsDestroyed) return;
        if (Move(position, callbacks) && callbacks) _onComplete?.Invoke();
    }

    /// <summary>Puts a started tween back at its start (values at their start, callbacks silent).</summary>
    internal void Rewind()
    {
        if (!Started) return;
        _position = 0;
        _atEnd = false;
        RewindCore();
    }

    /// <summary>Sets the timeline position; true when this move reached the end.</summary>
    private bool Move(double position, bool callbacks)
    {
        double total = TotalDuration;
        if (position >= total - EndTolerance) position = total;
        if (position < 0) position = 0;
        if (!Started)
        {
            if (position < Delay)
            {
                _position = position;
                return false;
            }
            Started = true;
            OnStart();
        }
        Render(Math.Max(0, position - Delay), callbacks);
        bool reached = position >= total && !_atEnd;
        _atEnd = position >= total;
        _position = position;
        return reached;
    }

    private void CompleteNow()
    {
        if (Loops < 0 && LoopDuration > 0)
        {
            // An endless tween ends with the loop it is in: from here on it has exactly that many.
            double loopsSoFar = Math.Floor(Math.Max(0, _position - Delay) / LoopDuration) + 1;
            Loops = (int)Math.Min(loopsSoFar, int.MaxValue);
        }
        _moving = true;
        try
        {
            Move(TotalDuration, callbacks: true);
        }
        finally
        {
            _moving = false;
            _completeRequested = false;
        }
        if (_state != TweenState.Active) return;
        _state = TweenState.Complete;
        _onComplete?.Invoke();
    }

    /// <summary>Runs when the delay is over, before the first render.</summary>
    private protected virtual void OnStart()
    {
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds after its delay.</summary>
    private protected abstract void Render(double time, bool callbacks);

    private protected abstract void RewindCore();

    private protected void ThrowIfLocked()
    {
        if (Started || Parent is not null || _position > 0)
            throw new InvalidOperationException("A tween's timing is fixed once it has begun or joined a sequence.");
    }

    private void ThrowIfNested()
    {
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence is controlled by the sequence.");
    }

    private protected static float CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Times are finite and not negative.");
        return seconds;
    }

    private enum TweenState
    {
        Active,
        Complete,
        Killed,
    }
}
