using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Timing;

public sealed class CalendarClockTests
{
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
        test.Step(1, 0.5f);
        Assert.Equal(s_evening, seenInFrame);

        test.Step(2, 0.5f);
        Assert.Equal(new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.FromHours(-5)), test.Now);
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

    private sealed class DateReader : GameBehaviour
    {
        public Action<DateTimeOffset>? Seen;

        protected internal override void Update() => Seen?.Invoke(Host.Calendar.Now);
    }
}
