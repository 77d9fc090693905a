/*
 * Checks how WeaponController owns a set of weapons: start-up, timed switching, adding and
 * removing, the layer mask and the sway of the pivot. WeaponRig supplies the controller, its
 * weapons, the input and a record of shots, and the tests step the host by frames or call the
 * controller directly. Switching by key depends on lastSwitchTime, so tests that press Q or E
 * early first step past the delay counted from time zero. The sway tests check the target
 * computation by itself and then the easing that carries the pivot toward it.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public class WeaponControllerTests
{
    [Fact]
    public void Start_up_finds_the_weapons_under_the_holder_draws_the_configured_one_and_hands_them_the_input()
    {
        using var t = new TestHost(frameTime: 0.02f);
        // Index 1 is neither the first nor the last of three, so a start-up that ignored the
        // setting would draw the wrong weapon and fail.
        WeaponRig rig = WeaponRig.Build(t, weaponCount: 3, configureController: c =>
        {
            c.currentWeaponIndex = 1;
            c.globalRecoilMultiplier = 0.5f;
        });
        t.Step();

        Assert.Equal(3, rig.Controller.GetWeaponCount());
        Assert.True(rig.Controller.GetCurrentWeapon() == rig.Weapons[1]);
        Assert.Equal(new[] { false, true, false }, rig.Weapons.ConvertAll(w => w.GameObject.ActiveSelf));
        Assert.All(rig.Weapons, w => Assert.True(w.playerInput == rig.Input));
        Assert.All(rig.Weapons, w => Assert.Equal(0.5f, w.recoilMultiplier));

        // The multiplier has to reach the holstered weapons as well, since they keep their own
        // copy in recoilMultiplier.
        rig.Controller.UpdateGlobalRecoilMultiplier(2f);
        Assert.All(rig.Weapons, w => Assert.Equal(2f, w.recoilMultiplier));
    }

    [Fact]
    public void The_switch_sequence_holsters_for_half_the_delay_draws_for_the_other_half_and_fires_nothing_meanwhile()
    {
        using var t = new TestHost(frameTime: 0.02f);
        // A magazine of 100 keeps the held trigger from running dry, so a gap in the shots can
        // only come from the switch.
        WeaponRig rig = WeaponRig.Build(t, weaponCount: 2, configure: w => w.ammoCount = 100);
        t.Step(30); // past the first switch delay after start-up
        rig.HoldFire();
        t.Step(5);
        int shotsBefore = rig.Shots.Count;

        t.PressKey(KeyCode.Q);
        t.Step();
        t.ReleaseKey(KeyCode.Q);
        // The controller's own switch time is the zero point for both waits. The frame number is
        // kept beside it because shots are recorded by frame.
        float start = rig.Controller.lastSwitchTime;
        int startFrame = t.Host.Time.FrameCount;
        Assert.True(rig.Controller.isSwitching);

        float? drawnAt = null, doneAt = null;
        // The null check keeps the first frame on which the new weapon is active; without it
        // drawnAt would move on with every frame. At 0.02 s a frame, a half of 0.25 s takes 12.5
        // frames, so it ends on the 13th, after about 0.26 s. That is why the ranges below reach
        // to 0.27.
        t.StepUntil(() =>
        {
            if (drawnAt is null && rig.Weapons[1].GameObject.ActiveSelf) drawnAt = t.Host.Time.Time;
            if (!rig.Controller.isSwitching) doneAt = t.Host.Time.Time;
            return doneAt is not null;
        }, maxFrames: 100);
        int doneFrame = t.Host.Time.FrameCount;

        // Each half is a game-time wait, over at the first frame that reaches it.
        Assert.InRange(drawnAt!.Value - start, 0.25f - 1e-4f, 0.27f + 1e-4f);
        Assert.False(rig.Weapons[0].GameObject.ActiveSelf);
        Assert.InRange(doneAt!.Value - drawnAt.Value, 0.25f - 1e-4f, 0.27f + 1e-4f);
        Assert.True(rig.Controller.currentWeapon == rig.Weapons[1]);
        Assert.Equal(1, rig.Controller.currentWeaponIndex);

        // Nothing fired from the frame the switch began to the frame it ended; the new weapon fires the next frame.
        Assert.DoesNotContain(rig.Shots, s => s.Frame >= startFrame && s.Frame <= doneFrame);
        Assert.Equal(shotsBefore, rig.Shots.FindAll(s => s.Frame < startFrame).Count);
        // Fire has been held all along, so the drawn weapon needs no new press and shoots one
        // frame after the switch ends.
        t.Step();
        Assert.Equal(("W1", doneFrame + 1), (rig.Shots[^1].Weapon, rig.Shots[^1].Frame));
    }

    /// <summary>
    /// Q steps the index up and E steps it down, both wrapping round. With three weapons, E goes
    /// from 0 to 2, and a second E goes on to 1. With one weapon there is nowhere to go and the
    /// index stays 0.
    /// </summary>
    [Theory]
    [InlineData(1, "Q", 0)]
    [InlineData(1, "E", 0)]
    [InlineData(3, "Q", 1)]
    [InlineData(3, "E", 2)]
    // The second press comes 0.3 s after the first, while the first switch runs.
    [InlineData(2, "Q.Q", 1)]
    // 0.6 s apart: two switches.
    [InlineData(2, "Q..Q", 0)]
    [InlineData(3, "E..E", 1)]
    public void KeyboardSwitching(int weaponCount, string keys, int expectedIndex)
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, weaponCount);
        t.Step(30);
        foreach (char k in keys)
        {
            // A dot in the key string stands for a pause of 0.3 s, so one dot falls inside the 0.5
            // s switch and two dots fall after it.
            if (k == '.') { t.StepSeconds(0.3f); continue; }
            t.TapKey(k == 'Q' ? KeyCode.Q : KeyCode.E);
        }
        t.StepSeconds(1f);

        Assert.Equal(expectedIndex, rig.Controller.currentWeaponIndex);
        Assert.True(rig.Controller.currentWeapon == rig.Weapons[expectedIndex]);
        for (int i = 0; i < weaponCount; i++) Assert.Equal(i == expectedIndex, rig.Weapons[i].GameObject.ActiveSelf);
    }

    [Fact]
    public void Switching_is_refused_inside_the_delay_after_start_up_and_when_disabled()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, 2);
        t.TapKey(KeyCode.Q); // game time 0.04 < 0.5 since lastSwitchTime 0
        // A full second passes before the check, which shows that the early press was dropped and
        // not kept until the delay ran out.
        t.StepSeconds(1f);
        Assert.Equal(0, rig.Controller.currentWeaponIndex);

        // More than a second of game time has gone by, so the delay no longer explains a refusal
        // and only this flag can.
        rig.Controller.canSwitchWeapon = false;
        t.TapKey(KeyCode.Q);
        t.StepSeconds(1f);
        Assert.Equal(0, rig.Controller.currentWeaponIndex);

        // Code may still switch when the keys may not.
        rig.Controller.SwitchWeapon(1);
        t.StepSeconds(1f);
        Assert.Equal(1, rig.Controller.currentWeaponIndex);
    }

    [Fact]
    public void Removing_weapons_keeps_the_drawn_one_or_draws_the_new_last_and_an_empty_inventory_never_fires()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, 3);
        t.Step();
        WeaponController c = rig.Controller;
        List<WeaponExample> w = rig.Weapons;

        // No frame is stepped between these calls and their checks, so the controller must update
        // its current weapon, index and active objects at once. Removing the drawn last weapon of
        // three moves the index from 2 to 1.
        c.SetActiveWeapon(2);
        c.RemoveWeapon(w[2]);
        Assert.True(c.currentWeapon == w[1]);
        Assert.Equal(1, c.currentWeaponIndex);
        Assert.True(w[1].GameObject.ActiveSelf);
        Assert.False(w[2].GameObject.ActiveSelf);

        // Removing one below the drawn weapon keeps the index on the drawn weapon.
        c.RemoveWeapon(w[0]);
        Assert.True(c.currentWeapon == w[1]);
        Assert.Equal(0, c.currentWeaponIndex);

        c.RemoveWeapon(w[1]);
        Assert.True(c.currentWeapon is null);
        Assert.Equal(0, c.GetWeaponCount());
        rig.HoldFire();
        t.Step(10);
        Assert.Empty(rig.Shots);

        // Adding to an empty inventory draws the weapon straight away. Adding the same one again
        // leaves the count at 1.
        c.AddWeapon(w[2]);
        Assert.True(c.currentWeapon == w[2]);
        Assert.True(w[2].GameObject.ActiveSelf);
        c.AddWeapon(w[2]);
        Assert.Equal(1, c.GetWeaponCount());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(31, true)]
    [InlineData(35, true)]   // 35 mod 32 = 3
    [InlineData(36, false)]
    [InlineData(-1, true)]   // −1 mod 32 = 31
    public void Is_layer_shootable_takes_the_layer_modulo32(int layer, bool expected)
    {
        using var t = new TestHost();
        WeaponRig rig = WeaponRig.Build(t);
        // Bit 31 is the sign bit, so this mask is a negative int. Reading it back checks that the
        // value survives unchanged.
        rig.Controller.SetShootRaycastLayerMask((1 << 3) | (1 << 31));
        Assert.Equal((1 << 3) | (1 << 31), rig.Controller.GetShootRaycastLayerMask().Value);
        Assert.Equal(expected, rig.Controller.IsLayerShootable(layer));
    }

    [Theory]
    // A look delta of 5° to the right: yaw clamped from 20 to 10, roll −10, position x clamped from −0.1 to −0.08.
    [InlineData(5f, 0f, false, false, 0f, 10f, -10f, -0.08f, 0f)]
    [InlineData(1f, 0f, false, false, 0f, 4f, -2f, -0.02f, 0f)]
    [InlineData(0f, 1f, false, false, -4f, 0f, 0f, 0f, -0.02f)]
    [InlineData(1f, 1f, true, true, 4f, -4f, 2f, 0.02f, 0.02f)]
    [InlineData(-0.5f, -3f, false, false, 10f, -2f, 1f, 0.01f, 0.06f)]
    public void SwayTargets(float a, float b, bool invertX, bool invertY,
        float rotX, float rotY, float rotZ, float posX, float posY)
    {
        using var t = new TestHost();
        WeaponRig rig = WeaponRig.Build(t, configureController: c => { c.swayInvertX = invertX; c.swayInvertY = invertY; });

        // Each unit of horizontal delta gives 4 of yaw, -2 of roll and -0.02 of x; each vertical
        // unit gives -4 of pitch and -0.02 of y. In the last row a vertical delta of -3 would give
        // a pitch of 12, which is clamped to 10, while y reaches 0.06 unclamped. The invert flags
        // flip the signs of the rotation and the position together.
        rig.Controller.ComputeSwayTargets(new Vector2(a, b), out Vector3 pos, out Vector3 euler);

        Assert.Equal(rotX, euler.X, 5);
        Assert.Equal(rotY, euler.Y, 5);
        Assert.Equal(rotZ, euler.Z, 5);
        Assert.Equal(posX, pos.X, 5);
        Assert.Equal(posY, pos.Y, 5);
        Assert.Equal(0f, pos.Z);
    }

    [Fact]
    public void Sway_eases_the_pivot_toward_its_target_and_back_to_rest()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t);
        Vector3 rest = rig.Pivot.LocalPosition;
        t.Step();

        // Desktop mode without a camera look: the raw mouse axes are the look delta.
        t.MoveMouse(5f, 0f);
        t.Step();
        // Easing by an exponential makes the step depend on elapsed time. Here k is 1 - e^-0.16,
        // about 0.148, so the first frame turns the yaw by about 1.48 of its 10 degrees and moves
        // x by about 0.0118.
        float k = 1f - MathF.Exp(-8f * 0.02f);
        Assert.Equal(rest.X - 0.08f * k, rig.Pivot.LocalPosition.X, 5);
        Assert.Equal(rest.Y, rig.Pivot.LocalPosition.Y, 5);
        Assert.Equal(10f * k, rig.Controller.swayCurrentRotEuler.Y, 4);
        Assert.Equal(-10f * k, rig.Controller.swayCurrentRotEuler.Z, 4);
        Quaternion expected = Rotation.Euler(rig.Controller.swayCurrentRotEuler);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Pivot.LocalRotation)) > 0.99999f);

        // With no more mouse movement the target is the rest pose. After 200 frames, or 4 s, the
        // remaining offset is far below the tolerance.
        t.Step(200);
        Assert.True(Vector3.Distance(rest, rig.Pivot.LocalPosition) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, rig.Pivot.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Without_a_sway_pivot_one_warning_and_set_sway_pivot_starts_the_sway_from_the_new_rest_pose()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, configureController: c => c.swayPivot = null);
        // Three frames without a pivot must still log one warning, not one per frame.
        t.Step(3);
        Assert.Single(t.LogLines, l => l == WeaponController.MissingSwayPivotWarning);
        Assert.False(rig.Controller.swayInitialized);

        // The pivot has to be placed before SetSwayPivot, because that call takes the current pose
        // as the rest pose to which the sway returns.
        rig.Pivot.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        rig.Controller.SetSwayPivot(rig.Pivot);
        Assert.True(rig.Controller.swayInitialized);
        t.MoveMouse(0f, 10f);
        t.Step();
        Assert.True(rig.Pivot.LocalPosition.Y < 0.2f);
        t.Step(200);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0.3f), rig.Pivot.LocalPosition) < 1e-5f);
    }
}
