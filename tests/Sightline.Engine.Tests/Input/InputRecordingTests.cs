using System.Numerics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Input;

/// <summary>
/// What a recorder and a replay need from the input state: only the events a driver queued for the
/// coming frame (not those carried over from the last), a diversion of the driver's events to
/// another state, and a carry-over state that can be taken and put back.
/// </summary>
public sealed class InputRecordingTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void New_events_leave_out_the_ones_carried_from_the_last_frame()
    {
        _test.PressKey(KeyCode.W);
        _test.ReleaseKey(KeyCode.W); // carried: one transition per key and frame
        Assert.Equal([((int)KeyCode.W, true), ((int)KeyCode.W, false)], _test.Input.NewKeyEvents.ToArray());
        _test.Step();

        Assert.Empty(_test.Input.NewKeyEvents.ToArray());
        _test.PressKey(KeyCode.A);
        Assert.Equal([((int)KeyCode.A, true)], _test.Input.NewKeyEvents.ToArray());
    }

    [Fact]
    public void A_diverted_state_passes_the_drivers_events_on_and_keeps_none()
    {
        var live = new InputState();
        _test.Input.DivertTo = live;
        _test.PressKey(KeyCode.Space);
        _test.MoveMouse(5f, -2f);
        _test.SetMousePosition(100f, 50f);
        _test.Step();
        live.ApplyQueued(1f / 60f);

        Assert.False(_test.Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(Vector2.Zero, _test.Input.MouseDelta);
        Assert.True(live.GetKeyDown(KeyCode.Space));
        Assert.Equal(new Vector2(5f, -2f), live.MouseDelta);
        Assert.Equal(new Vector2(100f, 50f), live.MousePosition);

        _test.Input.DivertTo = null;
        _test.ReleaseKey(KeyCode.Space);
        Assert.Single(_test.Input.NewKeyEvents.ToArray());
    }

    [Fact]
    public void A_restored_carry_state_plays_on_like_the_one_it_was_taken_from()
    {
        _test.PressKey(KeyCode.D);
        _test.MouseButton(1, true);
        _test.SetMousePosition(30f, 40f);
        _test.Step(5);
        InputCarryState carry = _test.Input.CaptureCarry();
        using var other = new TestHost();
        other.PressKey(KeyCode.S);
        other.Step();

        other.Input.RestoreCarry(carry);
        foreach (TestHost t in new[] { _test, other })
        {
            t.ReleaseKey(KeyCode.D);
            t.Step();
        }

        Assert.Equal(_test.Input.GetAxis("Horizontal"), other.Input.GetAxis("Horizontal"));
        Assert.True(other.Input.GetKeyUp(KeyCode.D));
        Assert.False(other.Input.GetKey(KeyCode.S));
        Assert.True(other.Input.GetMouseButton(1));
        Assert.Equal(new Vector2(30f, 40f), other.Input.MousePosition);
    }
}
