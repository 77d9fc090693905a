/*
 * Checks a host's real-time clock both while frames and manual calls drive it and after an
 * installed source takes over. Each test builds its own TestHost, so the clock starts at zero.
 */
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Timing;

public sealed class MonotonicClockTests
{
    [Fact]
    public void The_headless_clock_moves_with_frames_and_by_hand_within_a_frame_while_the_frame_clocks_stand_still()
    {
        using var t = new TestHost(frameTime: 0.25f);
        MonotonicClock clock = t.Host.MonotonicClock;
        Assert.True(clock.IsManual);
        Assert.Equal(0.0, clock.ElapsedSeconds);

        t.Step(2);
        Assert.Equal(0.5, clock.ElapsedSeconds, 12);

        float frameTime = t.Host.Time.RealtimeSinceStartup;
        clock.Advance(0.003);
        // Negative and NaN amounts leave the reading alone: 0.5 + 0.003 stays 0.503.
        clock.Advance(-1.0);
        clock.Advance(double.NaN);
        Assert.Equal(0.503, clock.ElapsedSeconds, 12);
        Assert.Equal(frameTime, t.Host.Time.RealtimeSinceStartup);

        // Paused game time does not pause real time.
        t.Host.Time.TimeScale = 0f;
        t.Step();
        Assert.Equal(0.753, clock.ElapsedSeconds, 12);
    }

    [Fact]
    public void An_installed_source_continues_from_the_current_reading_and_frames_no_longer_move_the_clock()
    {
        using var t = new TestHost(frameTime: 0.5f);
        MonotonicClock clock = t.Host.MonotonicClock;
        t.Step(3);
        double system = 1000.0;

        clock.UseSource(() => system);

        Assert.False(clock.IsManual);
        // The source reads 1000, yet the clock keeps its 3 × 0.5 = 1.5. Just the source's change
        // since installation counts, so 0.0125 more gives 1.5125.
        Assert.Equal(1.5, clock.ElapsedSeconds, 12);
        system += 0.0125;
        Assert.Equal(1.5125, clock.ElapsedSeconds, 12);
        t.Step(4);
        Assert.Equal(1.5125, clock.ElapsedSeconds, 12);
        Assert.Throws<InvalidOperationException>(() => clock.Advance(1.0));
    }
}
