namespace Sightline.Engine;

/// <summary>
/// The host's calendar: the local date and time with its offset from UTC, for what a player reads
/// as a date (when a game was played, which games count as "today"). Frame timing never comes from
/// here: game and real time since the start are <see cref="FrameClock"/>'s.
/// <para>
/// The rule: every frame moves the calendar on by that frame's real (unscaled, uncapped) time, so
/// a headless run's dates advance with its frames and are the same in every run. A driver that
/// knows the real date (the window) calls <see cref="Set"/> before a frame; the value it sets is
/// the calendar of the frame that follows, which does not move it on again. A new host starts at
/// <see cref="DefaultStart"/>.
/// </para>
/// </summary>
public sealed class CalendarClock
{
    /// <summary>Where a host's calendar starts: a fixed Wednesday morning, UTC+8.</summary>
    public static DateTimeOffset DefaultStart { get; } = new(2025, 3, 12, 10, 0, 0, TimeSpan.FromHours(8));

    private bool _setForNextFrame;

    /// <summary>Now, in local time with its offset.</summary>
    public DateTimeOffset Now { get; private set; } = DefaultStart;

    /// <summary>Sets the calendar; the value stands for the next frame (see the rule on the class).</summary>
    public void Set(DateTimeOffset now)
    {
        Now = now;
        _setForNextFrame = true;
    }

    internal void BeginFrame(double realSeconds)
    {
        if (_setForNextFrame)
        {
            _setForNextFrame = false;
            return;
        }
        if (realSeconds > 0) Now = Now.AddTicks((long)Math.Round(realSeconds * TimeSpan.TicksPerSecond));
    }
}
