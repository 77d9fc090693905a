/*
 * Checks how FP_Controller moves the player: walking, running, jumping, crouching and losing
 * control. Each test lets the body come to rest, applies keys or touches through the fixture's
 * host, steps frames and measures the change in position or capsule. At 60 frames per second, 60
 * steps make one second, so the distance covered in that time equals the speed and can be compared
 * with it directly.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;

namespace Sightline.Game.Tests.Controls;

public sealed class MovementTests
{
    // Capsule of height 2 around the transform, skin 0.08: standing on y = 0 puts the body at 1.08.
    private const float StandY = 1.08f;

    /// <summary>
    /// Leaves out height, so vertical movement cannot distort a measured walking speed.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 11f)]
    public void Desktop_keys_walk_and_run_at_their_speeds(bool run, float speed)
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        Assert.True(f.Controller.grounded);
        Assert.Equal(StandY, f.Player.Transform.Position.Y, 2);

        f.Host.PressKey(KeyCode.W);
        if (run) f.Host.PressKey(KeyCode.LeftShift);
        // Measurement starts after this wait; including the build-up of the axis would make the
        // distance fall short of the speed.
        f.Host.StepSeconds(0.5f); // the axis reaches full deflection
        Assert.Equal(run, f.Controller.runInput);
        Vector3 start = f.Player.Transform.Position;
        f.Host.Step(60);
        Vector3 end = f.Player.Transform.Position;

        Assert.Equal(speed, end.Z - start.Z, 2);
        Assert.Equal(0f, end.X - start.X, 3);
        Assert.True(f.Controller.grounded);
    }

    [Fact]
    public void Movement_follows_the_bodys_facing()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        // With a yaw of 90°, forward is +X and right is −Z. W and D together thus give 6 / √2 ≈
        // 4.24 along each of these directions, 6 in total.
        f.Player.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // facing +X
        f.Host.PressKey(KeyCode.W);
        f.Host.PressKey(KeyCode.D);
        f.Host.StepSeconds(0.5f);
        Vector3 start = f.Player.Transform.Position;
        f.Host.Step(60);
        Vector3 d = f.Player.Transform.Position - start;

        Assert.Equal(6f, HorizontalDistance(start, f.Player.Transform.Position), 2); // diagonal is not faster
        Assert.Equal(6f / MathF.Sqrt(2f), d.X, 2);
        Assert.Equal(-6f / MathF.Sqrt(2f), d.Z, 2);
    }

    [Fact]
    public void The_stick_drives_movement_in_touch_mode()
    {
        using var f = new ControlsFixture(mobile: true);
        f.Settle();
        Vector2 at = ControlsFixture.StickAt;
        f.Host.TouchDown(4, at.X, at.Y);
        f.Host.Step();
        // 40 of the stick's 80 pixels give a deflection of 0.5, and movement scales with it: 6 ×
        // 0.5 = 3 units in the second measured below.
        f.Host.TouchMove(4, at.X, at.Y + ControlsFixture.StickRadius * 0.5f); // half forward
        f.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 0.5f), f.Input.MoveInput());

        Vector3 start = f.Player.Transform.Position;
        f.Host.Step(60);
        Assert.Equal(3f, f.Player.Transform.Position.Z - start.Z, 2);

        f.Host.TouchMove(4, at.X + 500f, at.Y); // far right: full deflection, no further
        f.Host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), f.Input.MoveInput());

        f.Host.TouchUp(4, at.X + 500f, at.Y);
        f.Host.Step();
        Assert.Equal(Vector3.Zero, f.Input.MoveInput());
        Assert.Equal(Vector2.Zero, f.Stick.input);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 25f)]
    public void A_jump_rises_to_the_height_of_its_force_and_gravity(float dt)
    {
        using var f = new ControlsFixture(mobile: false);
        // Set before the first frame, so the landing also runs at this rate. Settle counts frames,
        // not time, so StepSeconds is used to give each rate the same half second.
        f.Host.FrameTime = dt;
        f.Host.StepSeconds(0.5f);
        float ground = f.Player.Transform.Position.Y;

        f.Host.PressKey(KeyCode.Space);
        f.Host.Step();
        f.Host.ReleaseKey(KeyCode.Space);
        float peak = ground;
        bool landed = false;
        // The loop allows two seconds, while the flight takes about 2 × 8 / 20 = 0.8 s. The landed
        // flag tells a real landing from running out of frames.
        for (int i = 0; i < (int)(2f / dt); i++)
        {
            f.Host.Step();
            peak = MathF.Max(peak, f.Player.Transform.Position.Y);
            if (f.Controller.grounded) { landed = true; break; }
        }

        // v² / 2g = 64 / 40; frames sample the parabola, so the highest sample is within g·dt²/8 of it.
        Assert.True(landed);
        // The coarsest rate, 1/25 s, lowers the bound most: 20 × 0.0016 / 8 = 0.004. A jump height
        // that depended on the frame rate would leave this range.
        Assert.InRange(peak - ground, 1.6f - 20f * dt * dt / 8f - 1e-3f, 1.6f + 1e-3f);
        Assert.Equal(ground, f.Player.Transform.Position.Y, 2);
    }

    [Fact]
    public void Crouch_toggles_and_eases_the_capsule_and_the_head()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        CharacterController cc = f.Controller.controller!;
        Assert.Equal(0.75f, f.Head.LocalPosition.Y, 3); // top of the capsule less 0.25

        f.Host.TapKey(KeyCode.C);
        Assert.True(f.Controller.isCrouching);
        // The upper limit lies just below 2, so a capsule that has not begun to shrink fails as
        // well.
        Assert.InRange(cc.Height, 1f, 2f - 1e-3f); // on its way, not there at once
        f.Host.Step(60);
        Assert.Equal(1f, cc.Height);
        // At height 2 and centre 0 the capsule's bottom is at −1; at height 1 it stays there only
        // if the centre drops to −0.5. Its top is then at 0, which puts the head at −0.25.
        Assert.Equal(-0.5f, cc.Center.Y, 4); // feet stay where they were
        Assert.Equal(StandY, f.Player.Transform.Position.Y, 2);
        Assert.Equal(-0.25f, f.Head.LocalPosition.Y, 3);

        f.Host.PressKey(KeyCode.W);
        f.Host.StepSeconds(0.5f);
        Vector3 start = f.Player.Transform.Position;
        f.Host.Step(60);
        // Crouched walking covers 2 units per second, against 6 upright.
        Assert.Equal(2f, f.Player.Transform.Position.Z - start.Z, 2);
        f.Host.ReleaseKey(KeyCode.W);

        f.Host.TapKey(KeyCode.C);
        Assert.False(f.Controller.isCrouching);
        f.Host.Step(60);
        Assert.Equal(2f, cc.Height);
        Assert.Equal(0f, cc.Center.Y, 4);
    }

    [Fact]
    public void The_crouch_button_toggles_with_each_press()
    {
        using var f = new ControlsFixture(mobile: true);
        f.Settle();
        Vector2 at = ControlsFixture.CrouchAt;
        for (int i = 1; i <= 3; i++)
        {
            f.Host.TouchDown(5, at.X, at.Y);
            f.Host.Step();
            // The release needs its own frame so that the next touch counts as a new press. Odd
            // presses crouch, even ones stand up.
            f.Host.TouchUp(5, at.X, at.Y);
            f.Host.Step();
            Assert.Equal(i % 2 == 1, f.Controller.isCrouching);
        }
    }

    [Fact]
    public void Standing_up_under_a_low_ceiling_is_refused()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        f.Host.TapKey(KeyCode.C);
        f.Host.Step(60);
        // The ceiling is added once the player is fully crouched. The capsule's top is then at
        // 1.08, clear of the underside, whereas standing it would reach 2.08.
        f.Host.Build(() =>
        {
            var ceiling = new GameObject("Ceiling");
            ceiling.Transform.Position = new Vector3(0f, 1.9f, 0f); // underside at 1.4: room for 1, not 2
            return ceiling.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 1f, 10f));
        });
        f.Host.Step();

        f.Host.TapKey(KeyCode.C);
        Assert.True(f.Controller.isCrouching);
        Assert.Equal(1f, f.Controller.controller!.Height);
    }

    [Fact]
    public void Without_control_no_input_moves_the_player()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        f.Controller.CanControl = false;
        Vector3 start = f.Player.Transform.Position;
        f.Host.PressKey(KeyCode.W);
        f.Host.PressKey(KeyCode.Space);
        f.Host.PressKey(KeyCode.C);
        f.Host.Step(30);
        // The positions are compared exactly, without tolerance, so the body must already be at
        // rest when start is taken.
        Assert.Equal(start, f.Player.Transform.Position);
        Assert.False(f.Controller.isCrouching);
    }
}
