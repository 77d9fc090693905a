/*
 * Checks FP_Input, which answers the game's questions about looking, moving and shooting from
 * either the touch controls or the keyboard and mouse. The tests feed raw input through the host,
 * step a frame and compare the answers, the cursor state and the mouse-as-touch setting. They also
 * cover both ways of changing the mode, the V key and the UseMobileInput property, and the static
 * event that reports a change.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Controls;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Controls;

public sealed class InputRouterTests
{
    [Fact]
    public void Desktop_mode_answers_touch_queries_with_zero_and_locks_the_cursor()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle(2);
        Assert.Equal(CursorLockMode.Locked, f.Host.Host.Cursor.LockState);
        Assert.False(f.Host.Host.Cursor.Visible);
        Assert.False(f.Host.Input.SimulateTouchWithMouse);

        // Fingers on the pad, the fire button and the stick, all moving.
        f.Host.TouchDown(1, 1200f, 900f);
        f.Host.TouchDown(2, ControlsFixture.ShotAt.X, ControlsFixture.ShotAt.Y);
        f.Host.TouchDown(3, ControlsFixture.StickAt.X, ControlsFixture.StickAt.Y);
        // The presses need a frame of their own, so that the moves below count as movement of
        // fingers already held by the controls.
        f.Host.Step();
        f.Host.TouchMove(1, 1230f, 900f);
        f.Host.TouchMove(2, ControlsFixture.ShotAt.X + 30f, ControlsFixture.ShotAt.Y);
        f.Host.TouchMove(3, ControlsFixture.StickAt.X + 40f, ControlsFixture.StickAt.Y);
        f.Host.Step();

        Assert.NotEqual(Vector2.Zero, f.Pad.LookInput()); // the controls themselves saw the fingers
        Assert.NotEqual(Vector3.Zero, f.Stick.MoveInput());
        Assert.Equal(Vector2.Zero, f.Input.LookInput());
        Assert.Equal(Vector2.Zero, f.Input.ShotInput());
        Assert.Equal(Vector3.Zero, f.Input.MoveInput());
        Assert.False(f.Input.Shoot());
        Assert.False(f.Input.IsShotButtonPressed());
    }

    [Fact]
    public void The_switch_key_toggles_the_mode_logs_it_and_raises_the_event()
    {
        using var f = new ControlsFixture(mobile: false);
        var seen = new List<bool>();
        // The event is static, so the handler is taken off again at the end. Naming seen.Add a
        // second time works because delegates with the same target and method compare equal.
        FP_Input.OnInputModeChanged += seen.Add;
        f.Settle(2);

        // The asserts follow without a Step, so the tap itself must carry the change through a
        // frame.
        f.Host.TapKey(KeyCode.V);
        Assert.True(f.Input.UseMobileInput);
        Assert.Contains("🔄 输入模式已切换为: 移动端模式", f.Host.LogLines);
        Assert.Equal(CursorLockMode.None, f.Host.Host.Cursor.LockState);
        Assert.True(f.Host.Host.Cursor.Visible);
        Assert.True(f.Host.Input.SimulateTouchWithMouse);

        f.Host.TapKey(KeyCode.V);
        Assert.False(f.Input.UseMobileInput);
        Assert.Contains("🔄 输入模式已切换为: 键鼠模式", f.Host.LogLines);
        Assert.Equal(CursorLockMode.Locked, f.Host.Host.Cursor.LockState);
        // The event passes the new mode, true for touch, once per switch.
        Assert.Equal(new[] { true, false }, seen);

        // With quick switching off the same key has no effect, so the mode stays on desktop from
        // the previous tap.
        f.Input.enableQuickSwitch = false;
        f.Host.TapKey(KeyCode.V);
        Assert.False(f.Input.UseMobileInput);
        FP_Input.OnInputModeChanged -= seen.Add;
    }

    [Fact]
    public void The_mode_event_belongs_to_its_host()
    {
        int calls = 0;
        using (var first = new ControlsFixture(mobile: false))
        {
            // This handler is deliberately left subscribed. Disposing the first host must end the
            // subscription: if it outlived the host, the tap in the second fixture would raise the
            // count to 2.
            FP_Input.OnInputModeChanged += _ => calls++;
            first.Settle(1);
            first.Host.TapKey(KeyCode.V);
        }
        using var second = new ControlsFixture(mobile: false);
        second.Settle(1);
        second.Host.TapKey(KeyCode.V);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void In_touch_mode_the_mouse_acts_as_a_finger_on_the_controls()
    {
        using var f = new ControlsFixture(mobile: true);
        f.Settle(2);
        // The mouse is placed on the fire button because in touch mode a shot comes from the
        // control under the pointer, not from the mouse button as such.
        Vector2 at = ControlsFixture.ShotAt;
        f.Host.SetMousePosition(at.X, at.Y);
        f.Host.MouseButton(0, true);
        f.Host.Step();
        Assert.True(f.Input.Shoot());
        Assert.True(f.Input.IsShotButtonPressed());

        // Switching to desktop mode with the button still held lifts the mouse's finger.
        f.Host.TapKey(KeyCode.V);
        f.Host.Step();
        Assert.False(f.Shot.IsPressed());
        // Shoot stays true across the switch but for another reason, which is why the control's
        // own state is checked separately just before.
        Assert.True(f.Input.Shoot()); // now the held primary button itself
        f.Host.MouseButton(0, false);
        f.Host.Step();
        Assert.False(f.Input.Shoot());
    }

    [Fact]
    public void Desktop_keys_answer_held_or_pressed_as_each_question_says()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle(2);
        // The keys go down before a single Step, so that one frame sees them as newly pressed.
        // Reload, jump and crouch answer for that frame alone, while run answers for as long as
        // its key is held.
        f.Host.PressKey(KeyCode.R);
        f.Host.PressKey(KeyCode.Space);
        f.Host.PressKey(KeyCode.C);
        f.Host.PressKey(KeyCode.LeftShift);
        f.Host.Step();
        Assert.True(f.Input.Reload());
        Assert.True(f.Input.Jump());
        Assert.True(f.Input.Crouch());
        Assert.True(f.Input.Run());

        f.Host.Step(); // still held: only run stays true
        Assert.False(f.Input.Reload());
        Assert.False(f.Input.Jump());
        Assert.False(f.Input.Crouch());
        Assert.True(f.Input.Run());
    }

    [Fact]
    public void Missing_controls_answer_false_or_zero()
    {
        using var host = new TestHost();
        // A bare FP_Input with neither canvas nor control references; the touch below gives it
        // input that no control can pick up.
        FP_Input input = host.Build(() => new GameObject("Player").AddComponent<FP_Input>());
        host.Step();
        host.TouchDown(1, 500f, 500f);
        host.Step();
        Assert.Equal(Vector3.Zero, input.MoveInput());
        Assert.Equal(Vector2.Zero, input.LookInput());
        Assert.Equal(Vector2.Zero, input.ShotInput());
        // Joined with ||, so a single true answer fails the assertion.
        Assert.False(input.Shoot() || input.IsShotButtonPressed() || input.Reload() || input.Run() || input.Jump() || input.Crouch());

        input.MobileInputs = null!; // even without the record
        Assert.Equal(Vector3.Zero, input.MoveInput());
        Assert.False(input.Shoot());
    }

    [Fact]
    public void Setting_the_mode_directly_is_applied_to_the_host()
    {
        using var f = new ControlsFixture(mobile: true);
        f.Settle(1);
        Assert.True(f.Host.Input.SimulateTouchWithMouse);
        // Setting the property takes effect on the host at the next Step. Unlike the V key, this
        // path writes no log line; the text searched for below is the part shared by both mode
        // messages.
        f.Input.UseMobileInput = false;
        f.Host.Step();
        Assert.False(f.Host.Input.SimulateTouchWithMouse);
        Assert.Equal(CursorLockMode.Locked, f.Host.Host.Cursor.LockState);
        Assert.DoesNotContain(f.Host.LogLines, l => l.Contains("输入模式已切换"));
    }
}
