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
/// <para>
/// A driver that reads the system clock every frame sets the universal time with its zone
/// (<see cref="SetUniversal"/>): working out the zone's offset walks its rules, so it is done only
/// when the frame reads <see cref="Now"/>, which most frames never do. The value is the one
/// <see cref="DateTimeOffset.Now"/> gives for the same instant.
/// </para>
/// </summary>
public sealed class CalendarClock
{
    /// <summary>Where a host's calendar starts: a fixed Wednesday morning, UTC+8.</summary>
    public static DateTimeOffset DefaultStart { get; } = new(2025, 3, 12, 10, 0, 0, TimeSpan.FromHours(8));

    private bool _setForNextFrame;
    private DateTimeOffset _now = DefaultStart;
    // While set, _now is stale and _universal in this zone is the calendar.
    private TimeZoneInfo? _unresolvedZone;
    private DateTime _universal;

    /// <summary>Now, in local time with its offset.</summary>
    public DateTimeOffset Now
    {
        get
        {
            if (_unresolvedZone is { } zone)
            {
                _unresolvedZone = null;
                TimeSpan offset = zone.GetUtcOffset(_universal);
                _now = new DateTimeOffset(_universal.Ticks + offset.Ticks, offset);
            }
            return _now;
        }
    }

    /// <summary>Sets the calendar; the value stands for the next frame (see the rule on the class).</summary>
    public void Set(DateTimeOffset now)
    {
        _unresolvedZone = null;
        _now = now;
        _setForNextFrame = true;
    }

    /// <summary>
    /// Sets the calendar to the universal time <paramref name="universal"/> seen in
    /// <paramref name="zone"/> (its offset at that instant), like <see cref="Set"/>; the offset is
    /// worked out at the first read of <see cref="Now"/>.
    /// </summary>
    public void SetUniversal(DateTime universal, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (universal.Kind != DateTimeKind.Utc) throw new ArgumentException("The time must be universal.", nameof(universal));
        _universal = universal;
        _unresolvedZone = zone;
        _setForNextFrame = true;
    }

    internal void BeginFrame(double realSeconds)
    {
        if (_setForNextFrame)
        {
            _setForNextFrame = false;
            return;
        }
        if (realSeconds > 0) _now = Now.AddTicks((long)Math.Round(realSeconds * TimeSpan.TicksPerSecond));
    }
}
