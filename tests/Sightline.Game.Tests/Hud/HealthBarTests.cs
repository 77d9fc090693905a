/*
 * Drives a health bar through a real target, camera and canvas and checks its fill, its trailing
 * highlight, the hit pulse, its placement and its end. Build creates the scene and steps twice,
 * since the target makes its bar in one frame and the bar binds in the next; only then can a test
 * read it. Tests then damage or move the target, step the host and read the bar's images and
 * transform. Where timing matters, a fixed frame time turns a number of steps into an exact time.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Tests.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Hud;

public sealed class HealthBarTests
{
    private const float Dt = 1f / 60f;

    private sealed class Scene
    {
        public required Camera Camera;
        public required Canvas Canvas;
        public required TargetDummy Target;
        /// <summary>
        /// Looked up through the target on each use, because the bar doesn't exist yet when the
        /// scene object is made. Reading it before Build's first step would fail on the missing
        /// instance.
        /// </summary>
        public HealthBarUI Bar => Target.HealthBarInstance!.GetComponent<HealthBarUI>()!;
        public float Fill => Bar.healthImage!.FillAmount;
        public float Trail => Bar.highlightImage!.FillAmount;
    }

    /// <summary>A main camera at the origin looking along +z, a canvas, and a target 5 m ahead that shows the bar.</summary>
    private static Scene Build(TestHost host, RenderMode mode = RenderMode.WorldSpace, ObjectTemplate? bar = null)
    {
        Scene scene = host.Build(() =>
        {
            var camObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            Camera camera = camObject.AddComponent<Camera>();
            Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>(c => c.RenderMode = mode);
            TargetDummy target = TargetFixture.Create(new Vector3(1f, 0f, 5f), t =>
            {
                t.showHealthBar = true;
                // Passing no template gives the standard bar; a test passes its own to see how the
                // target copes with a different one.
                t.healthBarPrefab = bar ?? HealthBarTemplate.Template;
                t.healthBarCanvas = canvas;
            });
            return new Scene { Camera = camera, Canvas = canvas, Target = target };
        });
        host.Step(); // the target starts and creates its bar
        host.Step(); // the bar starts and binds
        return scene;
    }

    [Fact]
    public void A_hit_drops_the_fill_at_once_and_the_trail_slides_after_it()
    {
        using var host = new TestHost(frameTime: Dt);
        Scene s = Build(host);
        Assert.Equal((1f, 1f), (s.Fill, s.Trail));

        // 40 damage takes the fill from 1 to 0.6, so the target starts with 100 health.
        s.Target.TakeDamage(40f);
        host.Step();

        Assert.Equal(0.6f, s.Fill, 5);
        // The trail must have barely moved after one frame; a trail that jumped with the fill
        // would read 0.6 here.
        Assert.True(s.Trail > 0.95f, $"the trail fell to {s.Trail} in one frame");
        float previous = s.Trail;
        float atHalfSecond = 0f;
        // Together with the step above this makes 120 frames of 1/60 s, or two seconds. Frame 30
        // of the loop is the 31st since the hit, just over half a second.
        for (int frame = 1; frame < 120; frame++)
        {
            host.Step();
            // Using the last value as the upper bound means the trail may stand still or fall but
            // not rise, and 0.6 as the lower bound means it must not pass below the fill.
            Assert.InRange(s.Trail, 0.6f, previous);
            previous = s.Trail;
            if (frame == 30) atHalfSecond = s.Trail;
        }
        // Most of the way after half a second, settled after two.
        Assert.InRange(atHalfSecond, 0.65f, 0.85f);
        Assert.Equal(0.6f, s.Trail, 2);
        Assert.Equal(0.6f, s.Fill, 5);
    }

    [Fact]
    public void A_hit_pulses_the_bar_yellow_and_large_and_it_shrinks_back_linearly()
    {
        // At 0.05 s a frame, six steps make up the whole pulse of 0.3 s, so three steps land on
        // its midpoint.
        using var host = new TestHost(frameTime: 0.05f);
        Scene s = Build(host);
        Vector3 rest = s.Bar.Transform.LocalScale;

        s.Target.TakeDamage(10f);
        // Read without a step in between: the hit itself sets colour and size, not the next frame.
        Assert.Equal(HealthBarUI.PulseColor, s.Bar.healthImage!.Color);
        Assert.Equal(rest * 1.2f, s.Bar.Transform.LocalScale);

        host.Step(3); // 0.15 s: half way
        // The pulse starts at 1.2 times the resting size and loses 0.2 over its length, so half
        // way it stands at 1.1.
        Assert.Equal(1.1f, s.Bar.Transform.LocalScale.X / rest.X, 4);
        Assert.True(s.Bar.IsHitEffectActive);

        s.Target.TakeDamage(10f); // a second hit restarts the pulse
        host.Step(3);
        // 0.3 s after the first hit. That pulse would be over by now, so an active effect proves
        // that the second hit started the time again; three more steps end it.
        Assert.True(s.Bar.IsHitEffectActive);
        host.Step(3);
        Assert.False(s.Bar.IsHitEffectActive);
        Assert.Equal(rest, s.Bar.Transform.LocalScale);
        Assert.Equal(HealthBarUI.HealthColor, s.Bar.healthImage.Color);
    }

    [Fact]
    public void On_a_world_canvas_the_bar_floats_above_its_target_and_faces_the_camera()
    {
        using var host = new TestHost();
        Scene s = Build(host);
        // Turned away from the default so that a bar which merely kept its initial rotation would
        // fail the check below.
        s.Camera.Transform.Rotation = Rotation.Euler(10f, 20f, 0f);
        s.Canvas.Transform.Position = new Vector3(0.3f, -2f, 1f); // the surface's own placement does not matter

        s.Target.Transform.Position = new Vector3(-2f, 1f, 6f);
        host.Step();

        Vector3 expected = new Vector3(-2f, 1f, 6f) + s.Target.healthBarOffset;
        Assert.True(Vector3.Distance(expected, s.Bar.rectTransform!.Position) < 1e-4f, $"{s.Bar.rectTransform.Position}");
        Quaternion r = s.Bar.Transform.Rotation;
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means both face the same way.
        Assert.True(MathF.Abs(Quaternion.Dot(r, s.Camera.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// These texts select the case in the switch below. One that matches neither named case falls
    /// to the default and turns the bar itself, so a text changed here must change there too.
    /// </summary>
    public static TheoryData<string> Turns => new() { "the camera turned", "the canvas turned", "the bar was turned" };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_bar_that_stood_still_faces_the_camera_again_after_a_turn(string turn)
    {
        using var host = new TestHost();
        Scene s = Build(host);
        // Lets the bar come to rest with nothing moving. A bar that skips work while nothing
        // changes must still notice each of the three turns, including one made to itself.
        host.Step(3);

        switch (turn)
        {
            case "the camera turned": s.Camera.Transform.Rotation = Rotation.Euler(-15f, 40f, 0f); break;
            case "the canvas turned": s.Canvas.Transform.Rotation = Rotation.Euler(0f, 90f, 30f); break;
            default: s.Bar.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f); break;
        }
        host.Step();

        Quaternion r = s.Bar.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(r, s.Camera.Transform.Rotation)) > 0.99999f, $"{r}");
    }

    [Fact]
    public void On_a_screen_canvas_the_bar_follows_the_projection_and_leaves_the_screen_behind_the_camera()
    {
        using var host = new TestHost();
        Scene s = Build(host, RenderMode.ScreenSpaceOverlay);
        // The expected place is the target's position plus the bar's offset, projected by the
        // camera. Only X and Y are kept, since on an overlay canvas the bar lies at depth 0.
        Vector3 anchor = s.Target.Transform.Position + s.Target.healthBarOffset;
        Vector3 screen = s.Camera.WorldToScreenPoint(anchor);
        Assert.True(Vector3.Distance(new Vector3(screen.X, screen.Y, 0f), s.Bar.rectTransform!.Position) < 1e-3f);

        // The camera sits at the origin and looks along +z, so z = -5 is behind it. The bar must
        // then be parked at the off-screen position rather than at a projected point.
        s.Target.Transform.Position = new Vector3(1f, 0f, -5f);
        host.Step();
        Assert.Equal(HealthBarUI.OffScreen, s.Bar.rectTransform.Position);
    }

    [Fact]
    public void The_bar_goes_with_its_target()
    {
        using var host = new TestHost();
        Scene s = Build(host);
        // Held in a local before the kill, so the check looks at the bar object itself whatever
        // becomes of the target's reference to it.
        GameObject bar = s.Target.HealthBarInstance!;

        s.Target.TakeDamage(1000f);
        host.Step();

        Assert.True(bar.IsDestroyed);
    }

    [Fact]
    public void With_no_full_health_the_fills_stay_in_range()
    {
        using var host = new TestHost();
        Scene s = Build(host);
        // A plain division would give infinity for 5 / 0 and minus infinity for -3 / 0; the fill
        // has to come out as 1 and 0. ForceUpdate applies the values without waiting for a frame.
        s.Target.maxHealth = 0f;
        s.Target.health = 5f;

        s.Bar.ForceUpdate();

        Assert.Equal(1f, s.Fill);
        s.Target.health = -3f;
        s.Bar.ForceUpdate();
        Assert.Equal(0f, s.Fill);
    }

    [Fact]
    public void A_pause_holds_the_trail_where_it_is()
    {
        using var host = new TestHost(frameTime: Dt);
        Scene s = Build(host);

        host.Host.Time.TimeScale = 0f;
        host.Step(5);           // paused while the trail rests on the health
        s.Target.TakeDamage(50f);
        host.Step(30);          // a hit during the pause: the fill drops, the trail waits
        // 50 of 100 health gives a fill of 0.5 even while time stands still, but the trail moves
        // with scaled time and stays at 1.
        Assert.Equal((0.5f, 1f), (s.Fill, s.Trail));

        host.Host.Time.TimeScale = 1f;
        host.Step();
        // The 30 paused frames must not be made up for in the first running one; the slide begins
        // from 1 and settles over the 150 steps that follow.
        Assert.True(s.Trail > 0.95f, $"the trail jumped to {s.Trail}");
        host.Step(150);
        Assert.Equal(0.5f, s.Trail, 2);
    }

    [Theory]
    [InlineData(false, "[HealthBarUI] target 未设置，使用默认血量值")]
    [InlineData(true, "[HealthBarUI] target=Loose 上没有找到 TargetDummy组件")]
    public void An_unbound_bar_warns_and_shows_full_health(bool withTransform, string warning)
    {
        using var host = new TestHost();
        HealthBarUI bar = host.Build(() =>
        {
            var loose = new GameObject("Loose");
            Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
            // Made straight from the template, so no target binds this bar. In the second row it
            // gets a transform that carries no TargetDummy, which leads to a different warning.
            GameObject barObject = HealthBarTemplate.Template.Instantiate(canvas.Transform);
            HealthBarUI b = barObject.GetComponent<HealthBarUI>()!;
            if (withTransform) b.target = loose.Transform;
            b.maxHealth = 80f;
            return b;
        });
        host.Step();

        Assert.Contains(warning, host.LogLines);
        // With no target to read from, both values fall back to the bar's own maxHealth, 80 here,
        // and the fill is 80 / 80 = 1.
        Assert.Equal((80f, 80f), (bar.CurrentHealth, bar.HighlightHealth));
        Assert.Equal(1f, bar.healthImage!.FillAmount);
    }

    [Fact]
    public void A_bar_template_without_the_component_is_reported_and_kept()
    {
        using var host = new TestHost();
        var plain = new ObjectTemplate("PlainBar", root => root.AddComponent<RectTransform>());
        Scene s = Build(host, bar: plain);

        // This bar has no HealthBarUI, so the test checks the instance itself and stays clear of
        // the scene's Bar, Fill and Trail helpers.
        Assert.Contains("[TargetDummy] Dummy 的血条预制体缺少 HealthBarUI 组件", host.LogLines);
        Assert.False(s.Target.HealthBarInstance!.IsDestroyed);
    }
}
