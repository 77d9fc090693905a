/*
 * Checks the shrink and fade a button plays when pressed and its return to rest when released. The
 * tests drive a simulated mouse through Down, Up and Leave, each of which also steps one frame,
 * and then read the scale and opacity. With 0.05 s frames a press takes three frames and a release
 * four, and the step counts throughout depend on that. Build must come first, as it puts the
 * pointer over the button.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Tweening;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class ButtonPressAnimationTests : IDisposable
{
    private const float Frame = 0.05f;
    /// <summary>
    /// The middle of the 1920 by 1080 screen set in the constructor, where the button under test
    /// lies.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    private readonly TestHost _t = new(frameTime: Frame);

    public ButtonPressAnimationTests() => _t.Host.Screen.SetSize(1920, 1080);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the button and returns once a frame has passed with the pointer on it. The scale is
    /// set before the animation is added, because the component takes the scale it finds as its
    /// rest scale. With ownGroup the button already has a CanvasGroup, which the component should
    /// reuse.
    /// </summary>
    private ButtonPressAnimation Build(Action<ButtonPressAnimation>? configure = null, bool interactable = true, Vector3? scale = null,
        bool ownGroup = false)
    {
        ButtonPressAnimation anim = _t.Build(() =>
        {
            Button b = UiBuilder.Button(UiBuilder.CreateCanvas(), "开始");
            b.Interactable = interactable;
            if (scale is Vector3 s) b.RectTransform.LocalScale = s;
            if (ownGroup) b.GameObject.AddComponent<CanvasGroup>();
            return b.GameObject.AddComponent<ButtonPressAnimation>(configure);
        });
        _t.SetMousePosition(Centre.X, Centre.Y);
        _t.Step();
        return anim;
    }

    private void Down() { _t.MouseButton(0, true); _t.Step(); }

    private void Up() { _t.MouseButton(0, false); _t.Step(); }

    private void Leave() { _t.SetMousePosition(5f, 5f); _t.Step(); }

    private static float Scale(ButtonPressAnimation a) => a.rectTransform!.LocalScale.X;

    /// <summary>
    /// Most tests add no CanvasGroup, so this relies on the component providing one.
    /// </summary>
    private static float Alpha(ButtonPressAnimation a) => a.canvasGroup!.Alpha;

    [Fact]
    public void A_press_reaches_its_scale_and_opacity_after_its_duration_and_the_release_returns_to_rest()
    {
        ButtonPressAnimation a = Build();

        Down(); // the press frame already plays 0.05 s
        _t.Step();
        Assert.True(Scale(a) > 0.92f && Scale(a) < 1f, $"scale {Scale(a)} mid-press");
        Assert.True(Alpha(a) > 0.7f && Alpha(a) < 1f, $"alpha {Alpha(a)} mid-press");
        _t.Step();
        Assert.Equal((0.92f, 0.7f), (Scale(a), Alpha(a)));
        Assert.False(a.IsPressing);

        Up(); // 0.05 of 0.2 s
        _t.Step(2);
        // Three of the four release frames have played, 0.15 of 0.2 s, so the tween must still be
        // running.
        Assert.True(a.releaseTween!.IsActive);
        _t.Step();
        Assert.Equal((Vector3.One, 1f), (a.rectTransform!.LocalScale, Alpha(a)));
        Assert.False(a.releaseTween.IsActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_animation_counts_real_time_whatever_the_time_scale(float timeScale)
    {
        ButtonPressAnimation a = Build();
        _t.Host.Time.TimeScale = timeScale;

        Down();
        _t.Step();
        // After 0.1 of 0.15 s the press must not be complete. At time scale 2 a tween on scaled
        // time would be done by now, and at 0 it would never move.
        Assert.NotEqual(0.92f, Scale(a));
        _t.Step();
        Assert.Equal((0.92f, 0.7f), (Scale(a), Alpha(a)));

        Up();
        _t.Step(3);
        Assert.Equal((1f, 1f), (Scale(a), Alpha(a)));
    }

    [Fact]
    public void The_release_springs_past_rest_with_its_curve_and_stays_inside_without_easing()
    {
        // Returns the largest scale seen during a release. Eight steps of 0.025 s cover the full
        // 0.2 s at twice the usual sampling, so a brief overshoot is not missed. Up is avoided
        // because it would step a whole frame unsampled.
        float Peak(ButtonPressAnimation a)
        {
            Down();
            _t.Step(3);
            _t.MouseButton(0, false);
            float peak = 0f;
            for (int i = 0; i < 8; i++)
            {
                _t.Step(1, 0.025f);
                peak = MathF.Max(peak, Scale(a));
            }
            return peak;
        }

        ButtonPressAnimation eased = Build();
        Assert.True(Peak(eased) > 1.001f, "the elastic release overshoots");
        Assert.Equal(1f, Scale(eased));

        // The next button is built in the same place, so the old one has to go before it can
        // receive the press.
        EngineObject.Destroy(eased.GameObject);
        _t.Step();
        ButtonPressAnimation linear = Build(x => x.useEase = false);
        Assert.Equal(1f, Peak(linear));
    }

    [Fact]
    public void A_short_tap_springs_back_from_where_the_press_had_got_to()
    {
        ButtonPressAnimation a = Build(x => x.useEase = false);

        Down(); // a third of the press: scale 1 - 0.08 / 3
        float reached = Scale(a);
        Assert.Equal(1f - 0.08f / 3f, reached, 4);

        _t.MouseButton(0, false);
        _t.Step(); // a quarter of the release, linear from the reached scale
        Assert.False(a.IsPressing);
        // The press reached about 0.9733; a quarter of the remaining 0.0267 brings it to 0.98. A
        // release starting from the full press scale would give 0.94.
        Assert.Equal(reached + (1f - reached) / 4f, Scale(a), 4);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_animate()
    {
        ButtonPressAnimation a = Build(interactable: false);
        Down();
        _t.Step(4);
        Assert.Null(a.pressTween);
        Assert.Equal((1f, 1f), (Scale(a), Alpha(a)));
    }

    [Fact]
    public void Leaving_during_the_press_releases_at_once_but_leaving_after_it_waits_for_the_lift()
    {
        ButtonPressAnimation a = Build();
        Down();
        Leave();
        Assert.False(a.IsPressing);
        Assert.NotNull(a.releaseTween);
        _t.Step(4);
        Assert.Equal((1f, 1f), (Scale(a), Alpha(a)));
        // The mouse button is still held outside, so it is lifted before the second press begins.
        Up();

        _t.SetMousePosition(Centre.X, Centre.Y);
        _t.Step();
        Down();
        _t.Step(3);
        // The sequence left from the first release. Finding the same object later proves that
        // leaving a finished press started no new one.
        Sequence? before = a.releaseTween;
        Leave();
        _t.Step(4);
        Assert.Same(before, a.releaseTween);
        Assert.Equal((0.92f, 0.7f), (Scale(a), Alpha(a)));

        Up();
        _t.Step(4);
        Assert.Equal((1f, 1f), (Scale(a), Alpha(a)));
    }

    [Fact]
    public void Disabling_mid_press_stops_it_at_rest_and_the_rest_scale_is_the_one_it_was_made_with()
    {
        ButtonPressAnimation a = Build(scale: new Vector3(2f, 2f, 1f), ownGroup: true);
        var groups = new List<CanvasGroup>();
        a.GameObject.GetComponents(groups);
        Assert.Single(groups);
        Assert.Same(groups[0], a.canvasGroup);

        Down();
        _t.Step(3);
        // The press scale multiplies the rest scale on each axis: 2 × 0.92 = 1.84 and 1 × 0.92 =
        // 0.92.
        Assert.Equal(new Vector3(1.84f, 1.84f, 0.92f), a.rectTransform!.LocalScale);

        a.Enabled = false;
        Assert.False(a.pressTween!.IsActive);
        // No step lies between disabling and this check, so rest must be restored at once and not
        // by an animation.
        Assert.Equal((new Vector3(2f, 2f, 1f), 1f), (a.rectTransform.LocalScale, Alpha(a)));

        // An opacity changed while disabled must be put back to 1 on enabling.
        a.canvasGroup!.Alpha = 0.3f;
        a.Enabled = true;
        Assert.Equal(1f, Alpha(a));
    }

    [Fact]
    public void Switched_off_parts_do_not_animate()
    {
        // A press opacity of 1 leaves nothing to fade, so with scaling off too a press shows no
        // change.
        ButtonPressAnimation noScale = Build(x => { x.enableScale = false; x.pressAlpha = 1f; });
        Assert.NotNull(noScale.canvasGroup);
        Down();
        _t.Step(3);
        Assert.Equal((1f, 1f), (Scale(noScale), Alpha(noScale)));
        Up();
        EngineObject.Destroy(noScale.GameObject);
        _t.Step();

        ButtonPressAnimation off = Build(x => x.isEnabled = false);
        Down();
        _t.Step(3);
        Assert.Null(off.pressTween);
        Up();
        Assert.Null(off.releaseTween);
    }
}
