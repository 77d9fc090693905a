/*
 * Feeds mouse counts, touches and gyro rates to FP_CameraLook through a test host and checks the
 * resulting turn. RawLookInput is what a frame asks for, lookAt is what it applies after any
 * smoothing, and the body's yaw and the head's pitch are where that ends up. The expected angles
 * rest on two scales: a mouse count turns sensitivity / 10 degrees and a touch pixel sensitivity /
 * 100. Options are set in a callback given to ControlsFixture, and tests settle a few frames
 * before they send input.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Controls;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Controls;

public sealed class CameraLookTests
{
    /// <summary>
    /// Handed to the fixture as its look callback, so that a frame's whole turn arrives at once and
    /// can be checked without the smoothing share.
    /// </summary>
    private static void NoSmoothing(FP_CameraLook l) => l.enableSmooth = false;

    /// <summary>
    /// The smallest angle between two headings, across the wrap: for 1 and 359, -358 becomes 2. The
    /// remainder keeps its sign in C#, hence a correction on both sides. Doubles keep totals of
    /// thousands of degrees precise until the final cast.
    /// </summary>
    private static float AngleBetween(double a, double b)
    {
        double d = (a - b) % 360d;
        if (d > 180d) d -= 360d;
        if (d < -180d) d += 360d;
        return (float)Math.Abs(d);
    }

    [Theory]
    [InlineData(1, 2f, 1)]
    [InlineData(1800, 2f, 1800)] // one count per frame: 360° in tiny steps
    [InlineData(10_000, 2f, 137)]
    [InlineData(-10_000, 2f, 999)]
    [InlineData(9_973, 3.7f, 311)] // a sensitivity with no exact binary value
    [InlineData(10_000, 0.35f, 10_000)]
    public void Mouse_counts_turn_the_body_by_exactly_their_total_once_smoothing_settles(int counts, float sensitivity, int frames)
    {
        using var f = new ControlsFixture(mobile: false, look: l => l.LookSensitivity = sensitivity);
        f.Settle(5);
        float[] frameTimes = { 1f / 60f, 1f / 144f, 1f / 30f, 1f / 90f };
        int sign = Math.Sign(counts), total = Math.Abs(counts), sent = 0;
        for (int i = 0; i < frames; i++)
        {
            // Uneven chunks that add up to the total by the last frame.
            int target = (int)((long)total * (i + 1) / frames);
            // Taking the difference of rounded-down running totals loses no counts. For 10,000
            // over 137 frames the targets begin 72, 145, so the chunks are 72 and 73, and the last
            // target is the total itself.
            int chunk = target - sent;
            sent = target;
            f.Host.MoveMouse(sign * chunk, 0f);
            f.Host.Step(1, frameTimes[i % frameTimes.Length]);
        }
        Assert.Equal(total, sent);
        f.Host.Step(240); // smoothing settles

        // 1800 counts at sensitivity 2 make 360°, a full turn, so the yaw must come back to where
        // it started. Frame times are varied above because they must not affect this total.
        double expected = counts * (double)sensitivity / 10d;
        Assert.True(AngleBetween(f.Yaw, expected) < 1e-3f, $"yaw {f.Yaw}, expected {expected % 360d}");
        Assert.Equal(0f, f.Look.lookAt.X);
    }

    // Bursts of counts (cycled) and frame times: whatever their order, the raw mouse ends on the
    // angle of counts × degrees per count, with no drift, and every frame turns what it read.
    [Theory]
    [InlineData(new[] { 1, 1, 1, 997 }, 1f / 60f, 0.22f)]
    [InlineData(new[] { 3, -1, 250, 7, 0, 12 }, 1f / 240f, 0.3429f)]
    [InlineData(new[] { 5000 }, 1f / 30f, 3.7f)]
    [InlineData(new[] { 2, 13, 1 }, 0f, 1.1f)] // mixed below with a paused-clock frame time of 0
    public void The_raw_mouse_turns_each_frame_by_its_counts_and_ends_exactly_on_the_total(int[] bursts, float frameTime, float sensitivity)
    {
        using var f = new ControlsFixture(mobile: false, look: l => { l.LookSensitivity = sensitivity; l.enableSmooth = true; });
        f.Settle(5);
        double perCount = FP_CameraLook.DegreesPerCount(sensitivity);
        // A frameTime of 0 only selects the second list; otherwise the frames cycle through one, a
        // half and three times the given time.
        float[] times = frameTime > 0f ? [frameTime, frameTime * 0.5f, frameTime * 3f] : [1f / 144f, 1f / 61f];
        long total = 0;
        for (int i = 0; i < 20_000; i++)
        {
            int counts = bursts[i % bursts.Length];
            total += counts;
            f.Host.MoveMouse(counts, 0f);
            f.Host.Step(1, times[i % times.Length]);
            // The comparison is exact, and enableSmooth is on: smoothing applies to the mouse only
            // when smoothMouse is set as well.
            Assert.Equal((float)(counts * perCount), f.Look.lookAt.X); // no smoothing lag
        }
        // One product of the whole-number total carries hardly any rounding. The 1e-9 limit after
        // 20,000 frames then catches a yaw that is summed in floats or drifts.
        double expected = total * perCount % 360d;
        Assert.True(Math.Abs(f.Look.YawDegrees - expected) < 1e-9, $"yaw {f.Look.YawDegrees}, expected {expected}");
    }

    [Fact]
    public void Smooth_mouse_brings_back_the_smoothing_and_touch_keeps_it()
    {
        using var mouse = new ControlsFixture(mobile: false, look: l => l.smoothMouse = true);
        mouse.Settle(2);
        mouse.Host.MoveMouse(100f, 0f);
        mouse.Host.Step();
        // 100 counts at sensitivity 2 ask for 20°, of which the first frame applies 38/60, about
        // 12.67°. The touch drag below asks for 100 px × 2 / 100 = 2° and gets the same share.
        Assert.Equal(20f * 38f / 60f, mouse.Look.lookAt.X, 3);

        using var touch = new ControlsFixture(mobile: true);
        touch.Settle(2);
        touch.Host.TouchDown(1, 1200f, 800f);
        touch.Host.Step();
        touch.Host.TouchMove(1, 1300f, 800f);
        touch.Host.Step();
        Assert.Equal(2f * 38f / 60f, touch.Look.lookAt.X, 3);
    }

    [Fact]
    public void Touch_look_uses_the_fire_sensitivity_while_firing_and_the_fire_button_drag_while_it_is_held()
    {
        using var f = new ControlsFixture(mobile: true, look: NoSmoothing);
        f.Settle(2);

        // Look pad alone: 10 px at sensitivity 2 → 0.2°.
        f.Host.TouchDown(1, 1200f, 800f);
        // The touch needs a frame of its own before it moves, so that the pad has a start to
        // measure the drag from.
        f.Host.Step();
        f.Host.TouchMove(1, 1210f, 800f);
        f.Host.Step();
        Assert.Equal(0.2f, f.Look.lookAt.X, 5);
        Assert.Equal(0.2f, f.Yaw, 4);

        // The left fire button held: same pad drag at the fire sensitivity 1 → 0.1°.
        f.Host.TouchDown(2, ControlsFixture.LeftShotAt.X, ControlsFixture.LeftShotAt.Y);
        f.Host.TouchMove(1, 1220f, 800f);
        f.Host.Step();
        Assert.Equal(0.1f, f.Look.lookAt.X, 5);
        // The left button is let go before the main one is tried, so the last part does not mix
        // the two.
        f.Host.TouchUp(2, ControlsFixture.LeftShotAt.X, ControlsFixture.LeftShotAt.Y);
        f.Host.Step();

        // The main fire button held and dragged: its drag aims, the pad is ignored.
        Vector2 at = ControlsFixture.ShotAt;
        f.Host.TouchDown(3, at.X, at.Y);
        f.Host.Step();
        f.Host.TouchMove(3, at.X, at.Y + 30f);
        // Both fingers move in the same frame. The button's 30 px at fire sensitivity 1 give 0.3°
        // of pitch; the pad's 50 px would show up as yaw, so an X of 0 proves they were left out.
        f.Host.TouchMove(1, 1270f, 800f);
        f.Host.Step();
        Assert.Equal(0f, f.Look.lookAt.X, 5);
        Assert.Equal(0.3f, f.Look.lookAt.Y, 4);
        Assert.Equal(0.3f, f.Look.RotationY, 4);
    }

    [Fact]
    public void Smoothing_closes_its_share_of_the_gap_each_frame_and_fades_out()
    {
        using var f = new ControlsFixture(mobile: false, look: l => l.smoothMouse = true);
        f.Settle(2);
        f.Host.MoveMouse(100f, 0f); // 20° asked for in one frame
        f.Host.Step();
        float t = 38f / 60f;
        Assert.Equal(20f * t, f.Look.lookAt.X, 3);
        Assert.Equal(20f, f.Look.RawLookInput.X, 4);
        Assert.Equal(f.Look.lookAt, f.Look.RotationDelta);

        f.Host.Step();
        // With no new input lookAt moves towards zero and keeps 22/60 of its value: 12.67 becomes
        // about 4.64. Summed over the frames, these shares add up to the full 20°, so smoothing
        // delays a turn without shrinking it.
        Assert.Equal(20f * t * (1f - t), f.Look.lookAt.X, 3);
        f.Host.Step(20);
        Assert.True(f.Look.lookAt.X < 1e-6f);
    }

    [Fact]
    public void Pitch_stops_at_its_limits_and_yaw_does_not()
    {
        using var f = new ControlsFixture(mobile: false, look: NoSmoothing);
        f.Settle(2);
        for (int i = 0; i < 20; i++)
        {
            f.Host.MoveMouse(1000f, 100f); // 200° right and 20° up a frame
            f.Host.Step();
        }
        // Twenty frames of 20° would reach 400°, but pitch stops at 60. Yaw runs on to 4000°,
        // which is the same heading as 40°.
        Assert.Equal(60f, f.Look.RotationY);
        Assert.Equal(300f, f.Head.LocalEulerAngles.X, 3); // −60: looking up
        Assert.True(AngleBetween(f.Yaw, 4000d) < 1e-3f);

        for (int i = 0; i < 20; i++)
        {
            f.Host.MoveMouse(0f, -100f);
            f.Host.Step();
        }
        // The way down asks for -400° in total. Reaching -60 shows that the limited pitch is what
        // is stored: had the 400° been remembered, this would end at 0.
        Assert.Equal(-60f, f.Look.RotationY);
        Assert.Equal(60f, f.Head.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_turn_set_by_another_component_is_kept()
    {
        using var f = new ControlsFixture(mobile: false, look: NoSmoothing);
        f.Settle(2);
        f.Host.MoveMouse(450f, 0f); // 90°
        f.Host.Step();
        f.Player.Transform.Rotation = Rotation.Euler(0f, 10f, 0f); // a respawn facing 10°
        f.Host.MoveMouse(50f, 0f);
        f.Host.Step();
        // The 50 counts add 10° to the 10° set from outside. A look that kept its own yaw would
        // give 90 + 10 = 100 and undo the respawn.
        Assert.Equal(20f, f.Yaw, 3);
    }

    [Fact]
    public void A_head_turned_by_another_component_while_the_view_holds_keeps_that_yaw_under_the_look_s_pitch()
    {
        using var f = new ControlsFixture(mobile: false, look: NoSmoothing);
        f.Settle(2);
        f.Host.MoveMouse(0f, 100f); // 20° up
        f.Host.Step();
        f.Host.Step(3); // the view holds: the same pitch asked for every frame
        // The look owns the head's pitch and roll but not its yaw. The 5° pitch is replaced by 20°
        // up, read back as 340, the 12° roll is cleared and the 30° yaw stays.
        f.Head.LocalRotation = Rotation.Euler(5f, 30f, 12f);
        f.Host.Step();
        Vector3 euler = f.Head.LocalEulerAngles;
        Assert.Equal(340f, euler.X, 3);
        Assert.Equal(30f, euler.Y, 3);
        Assert.Equal(0f, euler.Z, 3);

        f.Head.LocalRotation = Quaternion.Identity;
        f.Host.Step();
        // The yaw is taken from the head as it is now; a remembered 30 would come back here.
        Assert.Equal(0f, f.Head.LocalEulerAngles.Y, 3);
        Assert.Equal(340f, f.Head.LocalEulerAngles.X, 3);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 0.5f, -0.2f, 0.02f, 0.05f)]
    [InlineData(ScreenOrientation.LandscapeRight, 0.5f, -0.2f, -0.02f, -0.05f)]
    [InlineData(ScreenOrientation.Portrait, 0.5f, -0.2f, 0.05f, -0.02f)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 0.5f, -0.2f, -0.05f, 0.02f)]
    [InlineData(ScreenOrientation.LandscapeLeft, 0.009f, -0.2f, 0.02f, 0f)] // inside the dead zone
    public void Gyro_rates_are_added_per_frame_without_frame_time_scaling(ScreenOrientation orientation, float x, float y, float yaw, float pitch)
    {
        // The orientation decides which rate drives which axis, each scaled by 0.1. In
        // LandscapeLeft yaw is -y and pitch is x, so (0.5, -0.2) gives 0.02 and 0.05; in Portrait
        // yaw is x and pitch is y. The z rate of 3 must have no effect.
        using var f = new ControlsFixture(mobile: true, look: l => { l.enableGyro = true; l.enableSmooth = false; });
        f.Host.SetGyro(new Vector3(x, y, 3f));
        f.Host.Input.Orientation = orientation;
        f.Settle(1);
        Assert.True(f.Host.Input.Gyro.Enabled);
        Assert.Contains("[FP_CameraLook] 陀螺仪已启用", f.Host.LogLines);

        // Two very different frame times must give the same values, as the rates are not
        // multiplied by frame time.
        foreach (float dt in new[] { 1f / 30f, 1f / 144f })
        {
            f.Host.Step(1, dt);
            Assert.Equal(yaw, f.Look.RawLookInput.X, 5);
            Assert.Equal(pitch, f.Look.RawLookInput.Y, 5);
        }
    }

    [Fact]
    public void Gyro_in_desktop_mode_is_scaled_by_the_mouse_sensitivity_and_can_be_inverted()
    {
        using var f = new ControlsFixture(mobile: false, look: l => { l.enableGyro = true; l.invertGyroX = true; l.invertGyroY = true; });
        f.Host.SetGyro(new Vector3(0.5f, -0.2f, 0f));
        f.Settle(1);
        f.Host.Step();
        // The rates that gave 0.02 and 0.05 in touch mode are multiplied here by 2 / 10 and
        // negated, giving -0.004 and -0.01.
        Assert.Equal(-0.02f * 2f / 10f, f.Look.RawLookInput.X, 6);
        Assert.Equal(-0.05f * 2f / 10f, f.Look.RawLookInput.Y, 6);
    }

    [Fact]
    public void Gyro_control_is_optional_and_stoppable()
    {
        using var f = new ControlsFixture(mobile: true, look: l => l.enableGyro = true);
        // Support is removed before the first step, so the look finds no gyro when it starts and
        // switches its own option off.
        f.Host.SetGyro(Vector3.Zero, supported: false);
        f.Settle(1);
        Assert.Contains("[FP_CameraLook] 设备不支持陀螺仪", f.Host.LogLines);
        Assert.False(f.Look.enableGyro);
        Assert.Null(f.Look.gyro);

        f.Host.SetGyro(new Vector3(0.5f, 0.5f, 0f));
        f.Look.InitializeGyro();
        // The failed start cleared this flag, so it has to be set again besides calling
        // InitializeGyro.
        f.Look.enableGyro = true;
        f.Host.Step();
        Assert.NotEqual(0f, f.Look.RawLookInput.X);

        f.Look.DisableGyro();
        Assert.Contains("[FP_CameraLook] 陀螺仪已禁用", f.Host.LogLines);
        Assert.False(f.Host.Input.Gyro.Enabled);
        f.Host.Step();
        // The host still reports a rate of 0.5 on both axes, so the zero comes from the look
        // having stopped reading it.
        Assert.Equal(Vector2.Zero, f.Look.RawLookInput);

        f.Look.RecalibrateGyro();
        Assert.Contains("[FP_CameraLook] 陀螺仪采用角速度模式，无需校准", f.Host.LogLines);
    }

    [Fact]
    public void Nothing_turns_while_the_game_clock_is_stopped_or_control_is_off()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle(2);
        f.Host.MoveMouse(100f, 0f);
        f.Host.Step();
        float yaw = f.Yaw;

        f.Host.Host.Time.TimeScale = 0f;
        f.Host.Step(10);
        Assert.Equal(yaw, f.Yaw);

        f.Host.Host.Time.TimeScale = 1f;
        // The clock runs again here, so only CanControl can hold back the 100 counts sent next.
        // Both checks compare the yaw exactly, without a tolerance.
        f.Controller.CanControl = false;
        f.Host.MoveMouse(100f, 0f);
        f.Host.Step(10);
        Assert.Equal(yaw, f.Yaw);
    }

    [Fact]
    public void Missing_parts_are_reported()
    {
        // The body is built by hand instead of through ControlsFixture, which leaves it without a
        // controller and with a HeadBob that has no camera.
        using var host = new TestHost();
        FP_CameraLook look = host.Build(() =>
        {
            var go = new GameObject("Body");
            go.AddComponent<FP_Input>(i => i.UseMobileInput = false);
            return go.AddComponent<FP_CameraLook>(l => l.HeadBob = new HeadBob());
        });
        host.Step();
        Assert.Contains("[FP_CameraLook] HeadBob.MainCamera is not assigned!", host.LogLines);
        Assert.Contains("[FP_CameraLook] FP_Controller not found!", host.LogLines);
        host.MoveMouse(100f, 0f);
        host.Step(5);
        Assert.Equal(Quaternion.Identity, look.Transform.Rotation); // the look stays inactive
    }

    [Fact]
    public void Without_a_camera_the_look_still_turns()
    {
        using var f = new ControlsFixture(mobile: false, look: l => { l.HeadBob = new HeadBob(); l.PlayerHead = null; l.enableSmooth = false; });
        f.Settle(2);
        f.Host.MoveMouse(50f, 50f);
        f.Host.Step();
        Assert.Equal(10f, f.Yaw, 3);
        Assert.Equal(10f, f.Look.RotationY, 3);
        // Pitch is still tracked in RotationY, but with PlayerHead null it is not applied to the
        // fixture's head, which stays level.
        Assert.Equal(0f, f.Head.LocalEulerAngles.X);
    }
}
