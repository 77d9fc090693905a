/*
 * Checks the calendar date that each host keeps apart from its game time. The date starts at a
 * fixed default and moves on by the real length of each frame, whatever the time scale. A date
 * that has been set belongs unchanged to the next frame, and only the frames after it add time. It
 * can be set as a plain DateTimeOffset or as a universal time with a time zone, in which case the
 * offset comes from the zone's rules.
 */
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Timing;

public sealed class CalendarClockTests
{
    /// <summary>
    /// One second before a month ends, at a non-zero offset, so that a single second crosses day
    /// and month and a lost offset shows.
    /// </summary>
    private static readonly DateTimeOffset s_evening = new(2026, 1, 31, 23, 59, 59, TimeSpan.FromHours(-5));

    [Fact]
    public void A_host_starts_at_the_fixed_date_and_each_frame_moves_it_by_real_time_even_while_paused()
    {
        using var test = new TestHost();
        Assert.Equal(CalendarClock.DefaultStart, test.Now);

        test.Host.Time.TimeScale = 0f;
        test.Step(1, 0.25f);
        test.Step(1, 2f); // past the game-time cap: the calendar takes the real time
        Assert.Equal(CalendarClock.DefaultStart.AddSeconds(2.25), test.Now);
        Assert.Equal(0f, test.Host.Time.Time);
    }

    [Fact]
    public void A_set_date_is_the_next_frames_own_and_later_frames_move_on_from_it_keeping_the_offset()
    {
        using var test = new TestHost();
        test.Step(3, 0.5f);

        test.Now = s_evening;
        DateTimeOffset seenInFrame = default;
        test.Build(() => new GameObject("Reader").AddComponent<DateReader>(r => r.Seen = d => seenInFrame = d));
        // The first frame after the setting must show the date exactly as set, without adding its
        // own 0.5 s.
        test.Step(1, 0.5f);
        Assert.Equal(s_evening, seenInFrame);

        test.Step(2, 0.5f);
        // Two further frames add 2 * 0.5 s, which passes midnight into February.
        Assert.Equal(new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.FromHours(-5)), test.Now);
        // Needed as a separate check, because DateTimeOffset equality compares instants and
        // ignores the offset.
        Assert.Equal(TimeSpan.FromHours(-5), test.Now.Offset);
    }

    [Fact]
    public void Two_hosts_keep_their_own_calendars()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        a.Now = s_evening;
        b.Step(4, 1f);

        Assert.Equal(s_evening, a.Now);
        Assert.Equal(CalendarClock.DefaultStart.AddSeconds(4), b.Now);
    }

    // Standard time UTC+1, summer time UTC+2 from the last Sunday of March at 02:00 local.
    private static readonly TimeZoneInfo s_summerTimeZone = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Summer", TimeSpan.FromHours(1), "Test/Summer", "Standard", "Summer",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// Both switches fall at 01:00 UTC: 02:00 local at UTC+1 in March and 03:00 local at UTC+2 in
    /// October. The cases take the seconds on either side of each.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 29, 0, 59, 59, 1)] // the last second of standard time
    [InlineData(2026, 3, 29, 1, 0, 0, 2)]   // the first of summer time
    [InlineData(2026, 10, 25, 0, 59, 59, 2)]
    [InlineData(2026, 10, 25, 1, 0, 0, 1)]
    public void A_universal_time_set_with_its_zone_reads_as_that_zones_local_time_at_the_instant(
        int year, int month, int day, int hour, int minute, int second, int expectedOffsetHours)
    {
        using var test = new TestHost();
        var universal = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        // An earlier setting in the other season must not leave its offset behind.
        test.Host.Calendar.SetUniversal(universal.AddDays(-100), s_summerTimeZone);
        // The read makes the earlier setting take effect. For the two cases just after a switch,
        // 100 days back lies in the other season, December for March and July for October.
        _ = test.Now;
        test.Host.Calendar.SetUniversal(universal, s_summerTimeZone);

        Assert.Equal(TimeSpan.FromHours(expectedOffsetHours), test.Now.Offset);
        Assert.Equal(TimeZoneInfo.ConvertTime(new DateTimeOffset(universal), s_summerTimeZone), test.Now);
        Assert.Equal(universal, test.Now.UtcDateTime);
    }

    [Fact]
    public void A_universal_time_follows_the_set_rule_whether_or_not_a_frame_read_it()
    {
        using var test = new TestHost();
        var universal = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        var local = new DateTimeOffset(2026, 7, 1, 14, 0, 0, TimeSpan.FromHours(2));

        test.Host.Calendar.SetUniversal(universal, s_summerTimeZone);
        test.Step(1, 0.5f); // the set frame: not moved on, not read
        test.Step(1, 0.5f);
        // 12:00 UTC is 14:00 in summer time. Of the two frames only the second adds its 0.5 s,
        // just as for a plain setting.
        Assert.Equal(local.AddSeconds(0.5), test.Now);

        test.Host.Calendar.SetUniversal(universal, s_summerTimeZone);
        test.Now = s_evening; // a plain setting replaces the unread one
        Assert.Equal(s_evening, test.Now);
        // DateTime.Now is of local kind, and only a universal time is accepted.
        Assert.Throws<ArgumentException>(() => test.Host.Calendar.SetUniversal(DateTime.Now, s_summerTimeZone));
    }

    /// <summary>
    /// Captures the date as game code sees it during a frame, which a read from the test after the
    /// step could not show.
    /// </summary>
    private sealed class DateReader : GameBehaviour
    {
        public Action<DateTimeOffset>? Seen;

        protected internal override void Update() => Seen?.Invoke(Host.Calendar.Now);
    }
}
