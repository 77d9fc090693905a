
/*
 * Looks up the calling thread's current host on every access, so values follow a host switch and
 * access without one throws.
 */
namespace Sightline.Engine;

/// <summary>The current host's clocks.</summary>
public static class Time
{
    private static FrameClock C => GameHost.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;

    /// <summary>
    /// Setting it changes only the current host's clock.
    /// </summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
