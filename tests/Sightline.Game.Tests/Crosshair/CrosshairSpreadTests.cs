/*
 * Follows the crosshair's spread frame by frame. The movement and shooting states set a target,
 * and each frame the spread covers the share "recovery speed times frame time" of the distance to
 * it. With the default speed of 10 at 60 frames a second that is one sixth. The drawn gap is the
 * configured gap plus the spread, read from the lower edge of the top line. Fixed frame times make
 * the expected numbers computable.
 */
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairSpreadTests
{
    private const float Dt = 1f / 60f;

    private static CrosshairManager Build(TestHost host, CrosshairConfig? config = null)
    {
        CrosshairManager m = CrosshairScene.Build(host, config);
        // The first frame finishes the set-up, and the check makes each test start from a closed
        // crosshair.
        host.Step();
        Assert.Equal(0f, m.currentSpread);
        return m;
    }

    /// <summary>
    /// Each row names an edit and the gap expected one frame later. Drawing over the graphic does
    /// not touch the record, so there the default gap of 4 has to return.
    /// </summary>
    public static TheoryData<string, float> RestingEdits => new()
    {
        { "edited in place", 9f },
        { "replaced", 9f },
        { "drawn over", 4f },
    };

    [Theory]
    [MemberData(nameof(RestingEdits))]
    public void With_the_spread_at_rest_a_change_to_what_is_drawn_shows_at_the_next_frame(string edit, float expectedGap)
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);
        // Further idle frames make sure the edit meets a resting crosshair, where the spread
        // itself gives no reason to redraw.
        host.Step(3);
        Assert.Equal(4f, CrosshairScene.Boxes(host)[0].YMin, 1e-3f);

        switch (edit)
        {
            case "edited in place": m.config.crossGap = 9f; break;
            case "replaced": m.config = new CrosshairConfig { crossGap = 9f }; break;
            default:
                // Something else draws on the renderer's graphic; the renderer's own shape comes back.
                m.crosshairGraphic!.Draw(new CrosshairConfig { crossGap = 2f }, 0f);
                break;
        }
        host.Step();

        Assert.Equal(expectedGap, CrosshairScene.Boxes(host)[0].YMin, 1e-3f);
    }

    [Fact]
    public void Walking_widens_the_gap_toward_the_movement_spread_and_stopping_closes_it()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);

        m.SetMovingState(true);
        host.Step();
        // The first frame covers a sixth of the way from 0 to 10, about 1.67.
        Assert.Equal(10f * (10f * Dt), m.currentSpread, 1e-4f);
        host.StepSeconds(2f);

        Assert.Equal(10f, m.currentSpread, 1e-3f);
        DrawnBox top = CrosshairScene.Boxes(host)[0];
        // The default gap of 4 plus the full movement spread of 10.
        Assert.Equal(14f, top.YMin, 1e-3f);

        m.SetMovingState(false);
        host.StepSeconds(2f);
        Assert.Equal(0f, m.currentSpread, 1e-3f);
        Assert.Equal(4f, CrosshairScene.Boxes(host)[0].YMin, 1e-3f);
    }

    [Fact]
    public void One_shot_is_a_pulse_of_one_tenth_of_a_second_toward_20_then_the_spread_eases_back()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);

        m.OnShoot();
        Assert.Equal(0.1f, m.shootTimer, 1e-6f);
        var spreads = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            spreads.Add(m.currentSpread);
            // After the fifth frame about 0.083 s have passed, so the pulse of 0.1 s must still be
            // running.
            if (i == 4) Assert.True(m.isShooting);
        }

        Assert.Equal(20f * (10f * Dt), spreads[0], 1e-4f);
        int peak = spreads.IndexOf(spreads.Max());
        Assert.InRange(peak, 5, 6); // the pulse ends after 0.1 s, on frame 6 or (rounding) 7
        // The spread may not stall or jump back on either side of the peak, so both halves are
        // checked for strict order.
        for (int i = 1; i <= peak; i++) Assert.True(spreads[i] > spreads[i - 1]);
        for (int i = peak + 1; i < spreads.Count; i++) Assert.True(spreads[i] < spreads[i - 1]);
        Assert.False(m.isShooting);
        Assert.Equal(0f, m.shootTimer);
        Assert.Equal(0f, spreads[^1], 1e-3f);
    }

    [Fact]
    public void A_recovery_speed_of_0_freezes_the_spread_and_the_pulse_lasts_015_seconds()
    {
        using var host = new TestHost(frameTime: 0.01f);
        CrosshairManager m = Build(host, new CrosshairConfig { spreadRecoverySpeed = 0f });
        m.currentSpread = 5f;

        m.SetMovingState(true);
        m.OnShoot();
        Assert.Equal(0.15f, m.shootTimer);
        // Fourteen frames of 0.01 s end just before 0.15 s and two more end just after it. The
        // fifteenth is not checked because rounding could tip it either way.
        host.Step(14);
        Assert.True(m.isShooting);
        host.Step(2);

        Assert.False(m.isShooting);
        // The share covered per frame is 10 ms times a speed of 0, so neither walking nor the shot
        // moves the spread from 5.
        Assert.Equal(5f, m.currentSpread);
    }

    [Fact]
    public void Shooting_every_frame_while_walking_holds_the_spread_near_the_sum_of_both()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);
        m.SetMovingState(true);

        for (int i = 0; i < 180; i++)
        {
            // Firing before each step renews the pulse, so it never runs out. The target is then
            // 10 for walking plus 20 for shooting.
            m.OnShoot();
            host.Step();
        }

        Assert.Equal(30f, m.currentSpread, 1e-2f);
    }

    [Fact]
    public void Turning_the_dynamic_crosshair_off_keeps_the_lines_at_their_spread_and_ignores_shots()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);
        m.SetMovingState(true);
        host.StepSeconds(0.2f);
        float held = m.currentSpread;
        Assert.InRange(held, 5f, 9.9f);

        // Works on a clone, so the live record stays unchanged until ApplyConfig hands over the
        // new one.
        CrosshairConfig off = m.GetConfig().Clone();
        off.useDynamicCrosshair = false;
        m.ApplyConfig(off);
        m.SetMovingState(false);
        m.OnShoot();
        host.StepSeconds(1f);

        Assert.Equal(held, m.currentSpread);
        Assert.False(m.isShooting);
        // The spread is rounded to a whole number when drawn. After 0.2 s it is about 8.9, which
        // draws as 9 and puts the edge at 13.
        Assert.Equal(4f + MathF.Floor(held + 0.5f), CrosshairScene.Boxes(host)[0].YMin, 1e-3f);
    }

    [Fact]
    public void A_paused_game_freezes_the_spread()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairManager m = Build(host);
        m.SetMovingState(true);
        host.Step(3);
        float before = m.currentSpread;

        // A time scale of 0 makes the game's frame time zero, so 60 further frames must not move
        // the spread, although the walking state stays on.
        host.Host.Time.TimeScale = 0f;
        host.StepSeconds(1f);

        Assert.Equal(before, m.currentSpread);
    }
}
