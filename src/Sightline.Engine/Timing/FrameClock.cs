namespace Sightline.Engine;

/// <summary>
/// The host's clocks. The driver (window or test) advances them once per frame by the real frame
/// time; game time advances by that time, capped at <see cref="MaximumDeltaTime"/>, times
/// <see cref="TimeScale"/>. Accumulators are doubles so long sessions keep their precision.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the host started (sum of frame times, not the wall clock).</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float RealtimeSinceStartup => UnscaledTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game-time cap per frame, so a hitch does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplier of game time; 0 pauses game time, coroutines' game-time waits and everything scaled.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the window aims for; −1 or 0 means uncapped.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Everything the clock carries from frame to frame, for a replay to start from.</summary>
    public FrameClockState Capture() =>
        new(TimeAsDouble, UnscaledTimeAsDouble, FrameCount, _timeScale, MaximumDeltaTime, TargetFrameRate);

    /// <summary>Puts the clock back to a captured state: a replay's game clock then adds up exactly as the recorded one did.</summary>
    public void Restore(FrameClockState state)
    {
        TimeAsDouble = state.Time;
        UnscaledTimeAsDouble = state.UnscaledTime;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
        MaximumDeltaTime = state.MaximumDeltaTime;
        TargetFrameRate = state.TargetFrameRate;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
    }

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        UnscaledTimeAsDouble += realSeconds;
        double scaled = Math.Min(realSeconds, MaximumDeltaTime) * _timeScale;
        DeltaTime = (float)scaled;
        TimeAsDouble += scaled;
    }
}
