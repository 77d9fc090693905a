/*
 * Exercises the input state that game code polls, through a test host that queues raw key, mouse
 * and touch events and then runs frames. Queued events become visible only when Step runs a frame,
 * so each test queues first, steps, and then reads phases, edges and axes. Step takes a frame
 * count and a frame length; the length matters only to the tests of ramping axes. The tests share
 * no state, because xUnit builds a new instance, and so a new host, for each one.
 */
using System.Numerics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Press_and_release_inside_one_frame_is_a_press_now_and_a_release_next_frame()
    {
        _host.MouseButton(0, true);
        _host.MouseButton(0, false);
        // Both transitions are already queued here. Applied together, they would cancel out and
        // code polling once a frame would miss the click, so the release must wait for the next
        // step.
        _host.Step();
        Assert.True(_host.Input.GetMouseButtonDown(0));
        Assert.True(_host.Input.GetMouseButton(0));
        Assert.False(_host.Input.GetMouseButtonUp(0));
        // No new event is queued: this frame gets its release from the one carried over.
        _host.Step();
        Assert.False(_host.Input.GetMouseButtonDown(0));
        Assert.True(_host.Input.GetMouseButtonUp(0));
        Assert.False(_host.Input.GetMouseButton(0));
        _host.Step();
        Assert.False(_host.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_are_two_presses_over_four_frames()
    {
        // Four transitions of one key take one frame each: down, up, down, up. The six frames
        // stepped below leave two spare, so a repeated or invented edge would also be counted.
        for (int i = 0; i < 2; i++) { _host.PressKey(KeyCode.R); _host.ReleaseKey(KeyCode.R); }
        int downs = 0, ups = 0;
        for (int f = 0; f < 6; f++)
        {
            _host.Step();
            if (_host.Input.GetKeyDown(KeyCode.R)) downs++;
            if (_host.Input.GetKeyUp(KeyCode.R)) ups++;
        }
        Assert.Equal(2, downs);
        Assert.Equal(2, ups);
    }

    [Fact]
    public void Mouse_axes_are_the_frame_sum_of_raw_counts()
    {
        _host.MoveMouse(13, 7);
        _host.MoveMouse(-3, 1);
        _host.Step();
        // 13 − 3 = 10 and 7 + 1 = 8: the moves are added up without scaling or smoothing.
        Assert.Equal(10f, _host.Input.GetAxis("Mouse X"));
        Assert.Equal(8f, _host.Input.GetAxis("Mouse Y"));
        _host.Step();
        Assert.Equal(0f, _host.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Key_axes_ramp_at_three_per_second_and_snap_on_reversal()
    {
        _host.PressKey(KeyCode.D);
        // One frame of 0.1 s at three per second gives 0.3, while the raw axis jumps straight to
        // 1.
        _host.Step(1, 0.1f);
        Assert.Equal(0.3f, _host.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, _host.Input.GetAxisRaw("Horizontal"));
        // Five more frames would bring the ramp to 1.8; it must stop at 1.
        _host.Step(5, 0.1f);
        Assert.Equal(1f, _host.Input.GetAxis("Horizontal"), 4);
        // The two events are for different keys, so both apply in the next frame. The axis drops
        // from 1 to 0 at once and then ramps to −0.3; without the snap it would read 0.7.
        _host.ReleaseKey(KeyCode.D);
        _host.PressKey(KeyCode.A);
        _host.Step(1, 0.1f);
        Assert.Equal(-0.3f, _host.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_unnamed_key_axes_are_the_named_ones_in_every_frame()
    {
        (KeyCode Key, bool Pressed)[] script =
            [(KeyCode.D, true), (KeyCode.W, true), (KeyCode.D, false), (KeyCode.A, true), (KeyCode.W, false), (KeyCode.S, true), (KeyCode.A, false)];
        foreach ((KeyCode key, bool pressed) in script)
        {
            if (pressed) _host.PressKey(key);
            else _host.ReleaseKey(key);
            for (int frame = 0; frame < 4; frame++)
            {
                // A step of 0.07 s moves an axis by 0.21, so four frames reach only 0.84 from zero
                // and the next event often arrives in mid-ramp. The comparison is exact, with no
                // tolerance.
                _host.Step(1, 0.07f);
                Assert.Equal(_host.Input.GetAxis("Horizontal"), _host.Input.HorizontalAxis);
                Assert.Equal(_host.Input.GetAxis("Vertical"), _host.Input.VerticalAxis);
            }
        }
        // S is still held at the end, so this proves that the axes really moved and the equalities
        // above did not just compare zeros.
        Assert.NotEqual(0f, _host.Input.VerticalAxis);
    }

    [Fact]
    public void Touches_have_phases_and_deltas_per_finger()
    {
        _host.TouchDown(3, 100, 100);
        _host.TouchDown(5, 500, 100);
        _host.Step();
        Assert.Equal(2, _host.Input.TouchCount);
        Assert.All(_host.Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        // Only finger 3 moves, by (110 − 100, 95 − 100) = (10, −5). Finger 5 has no event, yet
        // must still be listed, as stationary.
        _host.TouchMove(3, 110, 95);
        _host.Step();
        Touch t3 = _host.Input.Touches.Single(t => t.FingerId == 3);
        Touch t5 = _host.Input.Touches.Single(t => t.FingerId == 5);
        Assert.Equal(TouchPhase.Moved, t3.Phase);
        Assert.Equal(new Vector2(10, -5), t3.DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, t5.Phase);

        _host.TouchUp(3, 110, 95);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, _host.Input.Touches.Single(t => t.FingerId == 3).Phase);
        // An ended finger stays in the list for the one frame that reports it, then goes.
        _host.Step();
        Assert.Equal(new[] { 5 }, _host.Input.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void Keys_and_fingers_keep_their_state_through_frames_without_events_and_the_next_event_after_them_counts()
    {
        _host.PressKey(KeyCode.W);
        _host.TouchDown(2, 40, 50);
        _host.Step();
        // Frames without events must keep the key held and the finger down, but clear the
        // one-frame facts: the down edge, the phase Began and the delta.
        _host.Step(3);
        Assert.True(_host.Input.GetKey(KeyCode.W));
        Assert.False(_host.Input.GetKeyDown(KeyCode.W));
        Assert.Equal(TouchPhase.Stationary, _host.Input.Touches.Single().Phase);
        Assert.Equal(Vector2.Zero, _host.Input.Touches.Single().DeltaPosition);

        _host.ReleaseKey(KeyCode.W);
        _host.TouchUp(2, 40, 50);
        _host.Step();
        Assert.True(_host.Input.GetKeyUp(KeyCode.W));
        Assert.Equal(TouchPhase.Ended, _host.Input.Touches.Single().Phase);
        _host.Step(3);
        Assert.False(_host.Input.GetKeyUp(KeyCode.W));
        Assert.Equal(0, _host.Input.TouchCount);

        _host.PressKey(KeyCode.W);
        _host.TouchDown(4, 70, 80);
        _host.Step();
        Assert.True(_host.Input.GetKeyDown(KeyCode.W));
        Assert.Equal((4, TouchPhase.Began), (_host.Input.GetTouch(0).FingerId, _host.Input.GetTouch(0).Phase));

        // A restored state with fingers already gone and keys held shows them from its first frame.
        InputCarryState carry = _host.Input.CaptureCarry();
        // Changes the live state after the capture, so that the restore has something to undo.
        // Afterwards W is held again without a new down edge, but finger 4, which was down at the
        // capture, does not return.
        _host.TouchUp(4, 70, 80);
        _host.ReleaseKey(KeyCode.W);
        _host.Step(2);
        _host.Input.RestoreCarry(carry);
        _host.Step();
        Assert.True(_host.Input.GetKey(KeyCode.W));
        Assert.False(_host.Input.GetKeyDown(KeyCode.W));
        Assert.Equal(0, _host.Input.TouchCount);
    }

    [Fact]
    public void Mouse_acts_as_finger_zero_in_touch_simulation()
    {
        _host.Input.SimulateTouchWithMouse = true;
        _host.SetMousePosition(200, 300);
        _host.MouseButton(0, true);
        _host.Step();
        Assert.Equal(TouchPhase.Began, _host.Input.GetTouch(0).Phase);
        // The mouse position stands in for the finger's, so the delta is 260 − 200 = 60 along x.
        _host.SetMousePosition(260, 300);
        _host.Step();
        Assert.Equal(TouchPhase.Moved, _host.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(60, 0), _host.Input.GetTouch(0).DeltaPosition);
        _host.MouseButton(0, false);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, _host.Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, _host.Input.TouchCount);
    }

    [Fact]
    public void Leaving_touch_simulation_mid_press_lifts_finger_zero()
    {
        _host.Input.SimulateTouchWithMouse = true;
        _host.SetMousePosition(200, 300);
        _host.MouseButton(0, true);
        _host.Step();
        Assert.Equal(TouchPhase.Began, _host.Input.GetTouch(0).Phase);
        // The button stays down, so no mouse event will end the simulated finger. Switching the
        // mode off has to end it, or touch code would see a finger that never lifts.
        _host.Input.SimulateTouchWithMouse = false;
        _host.Step();
        Assert.Equal(TouchPhase.Ended, _host.Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, _host.Input.TouchCount);
        Assert.True(_host.Input.GetMouseButton(0)); // the mouse itself is still held
    }
}
