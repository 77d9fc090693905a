/*
 * Checks how FP_Lookpad turns finger movement into a look delta for each frame. The tests press,
 * move and lift numbered touches through the host, step once for each stage, then read LookInput,
 * IsPressed and the pad's own record of pointers. Touches must start at x = 960 or beyond to land
 * on the pad. Both tracking modes are covered: averaging over several fingers and following one.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Game.Tests.Controls;

public sealed class LookPadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory also
    /// gets its own scene and no finger carries over.
    /// </summary>
    private readonly ControlsFixture _f = new(mobile: true);

    public LookPadTests() => _f.Settle(2);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(10f, 10f, 10f)] // both fingers move 10 px: the average, not the sum
    [InlineData(10f, 0f, 5f)] // one moves, one rests
    [InlineData(10f, -10f, 0f)]
    public void Several_fingers_give_the_average_of_their_movements(float first, float second, float expected)
    {
        _f.Host.TouchDown(1, 1200f, 500f);
        _f.Host.TouchDown(2, 1400f, 800f);
        _f.Host.Step();
        Assert.True(_f.Pad.IsPressed());
        Assert.Equal(Vector2.Zero, _f.Pad.LookInput());

        // A resting finger sends no move event but still counts in the average: (10 + 0) / 2 = 5.
        if (first != 0f) _f.Host.TouchMove(1, 1200f + first, 500f);
        if (second != 0f) _f.Host.TouchMove(2, 1400f + second, 800f);
        _f.Host.Step();
        Assert.Equal(new Vector2(expected, 0f), _f.Pad.LookInput());

        // The delta lasts one frame; if it were kept, a finger held still would go on turning the
        // view.
        _f.Host.Step(); // no motion in this frame
        Assert.Equal(Vector2.Zero, _f.Pad.LookInput());
    }

    [Fact]
    public void Movement_below_the_drag_threshold_still_turns()
    {
        _f.Host.TouchDown(1, 1200f, 500f);
        _f.Host.Step();
        // A move of about 3.2 pixels must arrive unchanged, as small aiming corrections depend on
        // it.
        _f.Host.TouchMove(1, 1203f, 499f);
        _f.Host.Step();
        Assert.Equal(new Vector2(3f, -1f), _f.Pad.LookInput());
    }

    [Fact]
    public void Lifting_one_of_two_keeps_it_pressed_and_lifting_the_last_zeroes_at_once()
    {
        _f.Host.TouchDown(1, 1200f, 500f);
        _f.Host.TouchDown(2, 1400f, 500f);
        _f.Host.Step();

        // Lift and move fall in the same frame. The lifted finger must leave the average at once,
        // or the result would be 10 instead of 20.
        _f.Host.TouchUp(1, 1200f, 500f);
        _f.Host.TouchMove(2, 1420f, 500f);
        _f.Host.Step();
        Assert.True(_f.Pad.IsPressed());
        Assert.Equal(new Vector2(20f, 0f), _f.Pad.LookInput()); // only the finger still down counts
        Assert.Single(_f.Pad.pointerPositions);

        _f.Host.TouchUp(2, 1420f, 500f);
        _f.Host.Step();
        Assert.False(_f.Pad.IsPressed());
        Assert.Equal(Vector2.Zero, _f.Pad.LookInput());
        Assert.Empty(_f.Pad.pointerPositions);
        Assert.Empty(_f.Pad.prevPointerPositions);
    }

    [Fact]
    public void Fingers_outside_the_pad_and_buttons_on_it_are_not_tracked()
    {
        _f.Host.TouchDown(1, 300f, 900f); // left half: not the pad
        _f.Host.TouchDown(2, ControlsFixture.ShotAt.X, ControlsFixture.ShotAt.Y); // a button drawn over the pad
        _f.Host.Step();
        _f.Host.TouchMove(1, 350f, 900f);
        _f.Host.TouchMove(2, ControlsFixture.ShotAt.X + 30f, ControlsFixture.ShotAt.Y);
        _f.Host.Step();

        Assert.False(_f.Pad.IsPressed());
        Assert.Equal(Vector2.Zero, _f.Pad.LookInput());
        Assert.True(_f.Shot.IsPressed());
    }

    [Fact]
    public void Single_touch_mode_follows_only_the_first_finger()
    {
        _f.Pad.enableMultiTouch = false;
        _f.Host.TouchDown(1, 1200f, 500f);
        _f.Host.Step();
        _f.Host.TouchDown(2, 1400f, 500f); // takes over as the followed finger, as a new press does
        _f.Host.Step();
        // The latest press is the one followed. Finger 1's move of 50 pixels below therefore adds
        // nothing, and the result is finger 2's (10, 5).
        Assert.Equal(2, _f.Pad.activePointerId);

        _f.Host.TouchMove(1, 1250f, 500f);
        _f.Host.TouchMove(2, 1410f, 505f);
        _f.Host.Step();
        Assert.Equal(new Vector2(10f, 5f), _f.Pad.LookInput());

        _f.Host.TouchUp(1, 1250f, 500f); // not the followed finger: ignored
        _f.Host.Step();
        Assert.True(_f.Pad.IsPressed());

        _f.Host.TouchUp(2, 1410f, 505f);
        _f.Host.Step();
        Assert.False(_f.Pad.IsPressed());
        // −1 stands for no followed finger, so it must not be used as a real touch id.
        Assert.Equal(-1, _f.Pad.activePointerId);
        Assert.Equal(Vector2.Zero, _f.Pad.LookInput());
    }

    [Fact]
    public void The_pad_is_invisible_and_lets_go_of_fingers_when_disabled()
    {
        // The fixture adds no CanvasGroup to the pad, so this one comes with FP_Lookpad. Zero
        // opacity does not stop the pad from receiving touches.
        Assert.Equal(0f, _f.Pad.GetComponent<CanvasGroup>()!.Alpha);

        _f.Host.TouchDown(1, 1200f, 500f);
        _f.Host.Step();
        // No Step follows, so the release has to happen in the act of disabling, not in a later
        // update.
        _f.Pad.Enabled = false;
        Assert.False(_f.Pad.IsPressed());
        Assert.Empty(_f.Pad.pointerPositions);
    }
}
