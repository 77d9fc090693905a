/*
 * Plays touches on the on-screen buttons through a ControlsFixture and checks what the buttons,
 * the input layer and the canvas groups report. Touches are queued on the host and take effect
 * when it steps, so each action is followed by a step before anything is asserted. The drag tests
 * measure the fire button's speed, while the stick tests follow its position and its fade, which
 * reaches full opacity at a radius of 50 canvas units.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Tests.Controls;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// A new fixture exists for each test, in touch mode and with a stick on the fire button. The
    /// constructor lets it settle for two frames before a test touches it.
    /// </summary>
    private readonly ControlsFixture _f = new(mobile: true, shot: ControlsFixture.WithStick);

    public ButtonTests() => _f.Settle(2);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Touch down and touch up each get their own frame, so the button sees a press and then a
    /// release rather than both at once.
    /// </summary>
    private void Tap(Vector2 at, int finger = 5)
    {
        _f.Host.TouchDown(finger, at.X, at.Y);
        _f.Host.Step();
        _f.Host.TouchUp(finger, at.X, at.Y);
        _f.Host.Step();
    }

    [Fact]
    public void Reload_starts_when_the_finger_is_lifted_not_when_it_touches()
    {
        Vector2 at = ControlsFixture.ReloadAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step();
        Assert.True(_f.Reload.IsPressed());
        // OnPress is true only shortly after the touch, while IsPressed lasts as long as the
        // finger stays down. Reload follows neither of them; it waits for the lift.
        Assert.True(_f.Reload.OnPress());
        Assert.False(_f.Input.Reload());

        _f.Host.Step(2); // holding: the press flag has run out, still no reload
        Assert.False(_f.Reload.OnPress());
        Assert.False(_f.Input.Reload());

        _f.Host.TouchUp(5, at.X, at.Y);
        _f.Host.Step();
        Assert.True(_f.Input.Reload());
        Assert.False(_f.Reload.IsPressed());

        _f.Host.Step(); // seen until the button's own update of the next frame
        Assert.False(_f.Input.Reload());
        Assert.Equal(-1, _f.Reload.releasedFrameCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Every_press_flips_the_toggle(int presses, bool expected)
    {
        // Tap ends with the finger lifted, so each pass is a new press: one leaves the toggle on,
        // two turn it off again, three turn it on.
        for (int i = 0; i < presses; i++) Tap(ControlsFixture.CrouchAt);
        Assert.Equal(expected, _f.Crouch.Toggle());
        Assert.Equal(expected, _f.Input.Crouch());
    }

    [Fact]
    public void Opacity_follows_the_press()
    {
        CanvasGroup group = _f.Shot.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.5f, group.Alpha);
        _f.Host.TouchDown(5, ControlsFixture.ShotAt.X, ControlsFixture.ShotAt.Y);
        _f.Host.Step();
        Assert.Equal(1f, group.Alpha);
        _f.Host.TouchUp(5, ControlsFixture.ShotAt.X, ControlsFixture.ShotAt.Y);
        _f.Host.Step();
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void A_drag_measures_pixels_per_frame_whatever_the_frame_time()
    {
        Vector2 at = ControlsFixture.ShotAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step();
        // Over a frame of 1/30 s, 12 px gives 12 × 30 = 360 px/s and -4 px gives -120. MoveInput
        // hands back the 12 and -4 pixels, so the frame time cancels out for whoever reads it.
        _f.Host.TouchMove(5, at.X + 12f, at.Y - 4f);
        _f.Host.Step(1, 1f / 30f);
        Assert.Equal(360f, _f.Shot.touchInput.X, 2);
        Assert.Equal(-120f, _f.Shot.touchInput.Y, 2);
        Vector2 moved = _f.Shot.MoveInput();
        Assert.Equal(12f, moved.X, 3);
        Assert.Equal(-4f, moved.Y, 3);

        _f.Host.TouchMove(5, at.X + 14f, at.Y - 4f);
        _f.Host.Step(1, 0f); // a stopped clock reports no speed rather than dividing by zero
        Assert.Equal(Vector2.Zero, _f.Shot.touchInput);
    }

    [Fact]
    public void A_drag_that_stops_and_starts_again_reports_each_frame_s_speed()
    {
        Vector2 at = ControlsFixture.ShotAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step(3, 0.05f); // held still from the press on
        Assert.Equal(Vector2.Zero, _f.Shot.touchInput);
        (float Dx, float Expected)[] frames = [(10f, 200f), (0f, 0f), (0f, 0f), (-3f, -60f), (0f, 0f), (6f, 120f)];
        // The position is summed because TouchMove takes absolute coordinates. At 0.05 s a frame,
        // 10 px gives 200, -3 px gives -60 and 6 px gives 120.
        float x = at.X;
        foreach ((float dx, float expected) in frames)
        {
            x += dx;
            // On a still frame no move is sent at all, so the button itself has to fall back to
            // zero instead of repeating the last speed.
            if (dx != 0f) _f.Host.TouchMove(5, x, at.Y);
            _f.Host.Step(1, 0.05f);
            Assert.Equal(expected, _f.Shot.touchInput.X, 2);
        }
    }

    [Fact]
    public void The_stick_fades_through_whichever_group_it_has_now()
    {
        RectTransform stick = _f.Shot.Stick!;
        Vector2 at = ControlsFixture.ShotAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step();
        _f.Host.TouchMove(5, at.X + 10f, at.Y);
        _f.Host.Step();
        // The fade is the drag's length over the radius: 10 / 50 = 0.2, then 20 / 50 = 0.4 and 30
        // / 50 = 0.6 for the drags below.
        Assert.Equal(0.2f, stick.GetComponent<CanvasGroup>()!.Alpha, 4);

        // Its group replaced: the new one fades from the next frame.
        EngineObject.Destroy(stick.GetComponent<CanvasGroup>()!);
        _f.Host.Step();
        // This group did not exist when the drag began. A reference kept from the first frames
        // would leave it without the 0.4 checked below.
        CanvasGroup replacement = stick.GameObject.AddComponent<CanvasGroup>();
        _f.Host.TouchMove(5, at.X + 20f, at.Y);
        _f.Host.Step();
        Assert.Equal(0.4f, replacement.Alpha, 4);

        // Another stick: its own group, not the old stick's.
        GameObject other = new("OtherStick", _f.Shot.Transform);
        RectTransform otherRect = other.AddComponent<RectTransform>();
        CanvasGroup otherGroup = other.AddComponent<CanvasGroup>();
        _f.Shot.Stick = otherRect;
        _f.Host.TouchMove(5, at.X + 30f, at.Y);
        _f.Host.Step();
        Assert.Equal(0.6f, otherGroup.Alpha, 4);
        // The first stick's group keeps its last value, which shows that the 0.6 went only to the
        // new stick.
        Assert.Equal(0.4f, replacement.Alpha, 4);
    }

    [Theory]
    [InlineData(20f, 0f, 20f, 0f, 0.4f)]
    [InlineData(30f, 40f, 30f, 40f, 1f)]
    [InlineData(300f, -400f, 30f, -40f, 1f)] // far outside: held on the circle of radius 50
    public void The_stick_stays_within_its_radius_and_fades_in_with_the_drag(float dx, float dy, float ex, float ey, float alpha)
    {
        // A drag of (30, 40) is exactly 50 long, so it is kept whole at full opacity. (300, -400)
        // is 500 long and is scaled by 50 / 500 to (30, -40), keeping its direction.
        RectTransform stick = _f.Shot.Stick!;
        CanvasGroup group = stick.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        Vector2 at = ControlsFixture.ShotAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step();
        _f.Host.TouchMove(5, at.X + dx, at.Y + dy);
        _f.Host.Step();

        Assert.Equal(ex, stick.AnchoredPosition.X, 3);
        Assert.Equal(ey, stick.AnchoredPosition.Y, 3);
        // The small allowance covers float rounding when a long drag is scaled back to the circle.
        Assert.True(stick.AnchoredPosition.Length() <= 50f + 1e-4f);
        Assert.Equal(alpha, group.Alpha, 4);

        _f.Host.TouchUp(5, at.X + dx, at.Y + dy);
        _f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_stick_moves_in_canvas_units_not_pixels()
    {
        _f.Canvas.ScaleFactor = 0.5f; // one canvas unit is half a pixel
        _f.Host.Step();
        RectTransform stick = _f.Shot.Stick!;
        Vector2 centre = ControlsFixture.ShotAt * 0.5f; // the button's centre on screen now
        _f.Host.TouchDown(5, centre.X, centre.Y);
        _f.Host.Step();
        _f.Host.TouchMove(5, centre.X + 10f, centre.Y);
        _f.Host.Step();

        // The 10 px drag is divided by the scale: 10 / 0.5 = 20 canvas units, and the fade follows
        // the units, 20 / 50 = 0.4.
        Assert.Equal(20f, stick.AnchoredPosition.X, 3);
        Assert.Equal(0.4f, stick.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    [Fact]
    public void A_button_made_inactive_under_a_finger_is_still_released()
    {
        Vector2 at = ControlsFixture.ShotAt;
        _f.Host.TouchDown(5, at.X, at.Y);
        _f.Host.Step();
        // The button is switched off while the finger is still down. The lift must get through all
        // the same, or IsPressed would stay true with no finger left to end it.
        _f.Shot.Interactable = false;
        _f.Host.TouchUp(5, at.X, at.Y);
        _f.Host.Step();
        Assert.False(_f.Shot.IsPressed());

        _f.Host.TouchDown(6, at.X, at.Y); // presses are ignored while inactive
        _f.Host.Step();
        Assert.False(_f.Shot.IsPressed());
        Assert.False(_f.Shot.OnPress());
    }
}
