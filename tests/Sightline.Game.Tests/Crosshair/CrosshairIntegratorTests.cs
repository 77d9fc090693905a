/*
 * Checks how the integrator turns player input into calls on the crosshair renderer, with movement
 * read from keys or stick and fire read from the mouse or a weapon holder's router. Each test
 * builds a scene through one of two helpers, feeds input to the test host, steps frames and then
 * reads the renderer's flags and spread. The renderer has to exist before the integrator's first
 * frame, because the integrator looks it up there and a later one is not picked up. Both helpers
 * therefore build the renderer first and step once before returning.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Controls;
using Sightline.Game.Crosshair;
using Sightline.Game.Tests.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairIntegratorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The renderer, and a player with a movement controller, an input router and a movement stick.</summary>
    private static (CrosshairManager Manager, CrosshairIntegrator Integrator, FP_Input Router, FP_Joystick Stick) Build(
        TestHost host, bool touchMode, CrosshairConfig? config = null)
    {
        // The renderer comes before the player, so it is there to be found when the integrator
        // runs its first frame.
        CrosshairManager manager = CrosshairScene.Build(host, config);
        (CrosshairIntegrator integrator, FP_Input router, FP_Joystick stick) = host.Build(() =>
        {
            FP_Joystick stick = new GameObject("MoveStick").AddComponent<FP_Joystick>();
            var player = new GameObject("Player");
            FP_Input router = player.AddComponent<FP_Input>(r =>
            {
                r.UseMobileInput = touchMode;
                // With quick switch off, the input a test sends can only act through movement and
                // fire.
                r.enableQuickSwitch = false;
                r.MobileInputs.MoveJoystick = stick;
            });
            // The controller shares the router that the tests hold, so flipping UseMobileInput on
            // that router changes the mode the integrator sees.
            player.AddComponent<FP_Controller>(c => c.playerInput = router);
            return (player.AddComponent<CrosshairIntegrator>(), router, stick);
        });
        // One frame lets the integrator look up the renderer before a test sends any input.
        host.Step();
        return (manager, integrator, router, stick);
    }

    [Fact]
    public void On_the_desktop_held_movement_keys_widen_the_crosshair()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, CrosshairIntegrator integrator, _, _) = Build(host, touchMode: false);
        Assert.Same(m, integrator.crosshairManager);

        // Each key is pressed and released alone, so one ignored key fails under its own name
        // instead of being hidden by another that is still held.
        foreach (KeyCode key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D })
        {
            host.PressKey(key);
            host.Step();
            Assert.True(m.isMoving, $"{key} held");
            host.ReleaseKey(key);
            host.Step();
            Assert.False(m.isMoving, $"{key} released");
        }

        host.PressKey(KeyCode.W);
        // Two seconds are 120 frames. The spread closes a sixth of the remaining distance per
        // frame, so it has settled on the movement spread of 10 well within the tolerance.
        host.StepSeconds(2f);
        Assert.Equal(10f, m.currentSpread, 1e-2f);
    }

    /// <summary>
    /// The length of the stick vector decides, not the single axes. (0.08, 0.05) is about 0.094
    /// long and stays idle, while (0.08, 0.08) is about 0.113 long and counts, although neither
    /// axis reaches 0.1. The case of -0.2 shows that direction does not matter.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0.05f, false)]
    [InlineData(0.0f, 0.11f, true)]
    [InlineData(0.08f, 0.08f, true)]
    [InlineData(-0.2f, 0f, true)]
    public void In_touch_mode_the_stick_deflection_beyond_01_counts_as_moving(float x, float y, bool moving)
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, _, _, FP_Joystick stick) = Build(host, touchMode: true);

        stick.input = new Vector2(x, y);
        host.Step();

        Assert.Equal(moving, m.isMoving);
    }

    [Fact]
    public void In_touch_mode_keys_do_not_count_and_the_stick_does_not_count_on_the_desktop()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, _, FP_Input router, FP_Joystick stick) = Build(host, touchMode: true);

        host.PressKey(KeyCode.W);
        host.Step();
        Assert.False(m.isMoving);

        // The mode is switched on the live router, so the integrator has to read it again after
        // its first frame. W is released first, leaving the stick as the only input that could
        // count as movement.
        router.UseMobileInput = false;
        host.ReleaseKey(KeyCode.W);
        stick.input = new Vector2(1f, 0f);
        host.Step();
        Assert.False(m.isMoving);
    }

    [Fact]
    public void Holding_fire_keeps_the_pulse_running_and_releasing_lets_the_spread_recover()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, CrosshairIntegrator integrator, _, _) = Build(host, touchMode: false);

        host.MouseButton(0, true);
        // One second is far longer than a single pulse of 0.1 s, so isShooting can only still be
        // true because held fire keeps renewing the pulse. In 60 frames the spread also has time
        // to reach the shooting spread of 20.
        host.StepSeconds(1f);
        Assert.True(integrator.wasShooting);
        Assert.True(m.isShooting);
        Assert.Equal(20f, m.currentSpread, 1e-2f);

        host.MouseButton(0, false);
        host.Step();
        // wasShooting drops on the first frame after the release, while the renderer's last pulse
        // may still be running. For that reason isShooting is checked only after a further two
        // seconds.
        Assert.False(integrator.wasShooting);
        host.StepSeconds(2f);
        Assert.False(m.isShooting);
        Assert.Equal(0f, m.currentSpread, 1e-2f);
    }

    [Fact]
    public void With_the_dynamic_crosshair_off_neither_movement_nor_fire_changes_anything()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, _, _, _) = Build(host, touchMode: false, new CrosshairConfig { useDynamicCrosshair = false });

        host.PressKey(KeyCode.D);
        host.MouseButton(0, true);
        host.StepSeconds(0.5f);

        Assert.False(m.isMoving);
        Assert.False(m.isShooting);
        // Compared without a tolerance, because the spread must not have moved at all.
        Assert.Equal(0f, m.currentSpread);
    }

    /// <summary>
    /// The lookup is not repeated. The renderer built after the first frame stays untouched by
    /// keys, mouse and NotifyShoot, and ten further frames add no second warning.
    /// </summary>
    [Fact]
    public void Without_a_renderer_at_its_first_frame_it_warns_once_and_stays_idle()
    {
        using var host = new TestHost(frameTime: Dt);
        CrosshairIntegrator integrator = host.Build(() => new GameObject("Player").AddComponent<CrosshairIntegrator>());
        // This frame has to pass before the renderer is built, since it is where the lookup fails
        // and the warning is logged.
        host.Step();
        CrosshairManager late = CrosshairScene.Build(host);
        host.PressKey(KeyCode.W);
        host.MouseButton(0, true);
        host.Step(10);

        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "[CrosshairIntegrator] CrosshairManager not found in scene!");
        Assert.False(late.isMoving);
        Assert.False(late.isShooting);
        Assert.False(integrator.wasShooting);
        // A direct call without a known renderer must do nothing and must not throw.
        integrator.NotifyShoot();
        Assert.False(late.isShooting);
    }

    [Fact]
    public void NotifyShoot_starts_a_pulse_on_the_known_renderer()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, CrosshairIntegrator integrator, _, _) = Build(host, touchMode: false);

        integrator.NotifyShoot();

        // No frame is stepped after the call, so the pulse has to start inside NotifyShoot itself,
        // with its full 0.1 s still on the timer.
        Assert.True(m.isShooting);
        Assert.Equal(0.1f, m.shootTimer, 1e-6f);
    }

    /// <summary>The renderer, a weapon holder found by the integrator (the rig's router in desktop mode), and the integrator.</summary>
    private static (CrosshairManager Manager, CrosshairIntegrator Integrator, WeaponRig Rig) BuildArmed(TestHost host, int weaponCount)
    {
        // The renderer and the rig are both in place before the integrator's first frame. The hook
        // sits on an object of its own, so the weapon holder has to be found in the scene and not
        // on the same object.
        CrosshairManager manager = CrosshairScene.Build(host);
        WeaponRig rig = WeaponRig.Build(host, weaponCount);
        CrosshairIntegrator integrator = host.Build(() => new GameObject("CrosshairHook").AddComponent<CrosshairIntegrator>());
        host.Step();
        // Guards the tests below: if the holder were not found, they would exercise the plain
        // mouse path without showing it.
        Assert.Same(rig.Controller, integrator.weaponController);
        return (manager, integrator, rig);
    }

    [Fact]
    public void With_a_drawn_weapon_fire_comes_from_the_weapon_holders_router()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, CrosshairIntegrator integrator, WeaponRig rig) = BuildArmed(host, weaponCount: 1);
        // The drawn weapon is the condition that selects the holder's router as the source of
        // fire.
        Assert.NotNull(rig.Controller.currentWeapon);

        host.MouseButton(0, true);
        host.Step();
        Assert.True(integrator.wasShooting);
        Assert.True(m.isShooting);

        // In touch mode the router answers from the (absent) fire buttons, whatever the mouse does.
        rig.Input.UseMobileInput = true;
        // The mouse button is still down here. Half a second outlasts the 0.1 s pulse, so
        // isShooting has ended as well as wasShooting.
        host.StepSeconds(0.5f);
        Assert.False(integrator.wasShooting);
        Assert.False(m.isShooting);

        // A holder without a router never fires the crosshair.
        rig.Input.UseMobileInput = false;
        // The mouse is held and desktop mode is back, so the missing router is the only thing that
        // can stop the fire. With a weapon drawn there is no fallback to the mouse button.
        rig.Controller.playerInput = null;
        host.Step();
        Assert.False(integrator.wasShooting);
    }

    [Fact]
    public void A_weapon_holder_without_a_drawn_weapon_falls_back_to_the_mouse_button()
    {
        using var host = new TestHost(frameTime: Dt);
        (CrosshairManager m, CrosshairIntegrator integrator, WeaponRig rig) = BuildArmed(host, weaponCount: 0);
        Assert.Null(rig.Controller.currentWeapon);
        // Without a router on the holder, the fire seen below can only have come from the mouse
        // button itself.
        rig.Controller.playerInput = null;

        host.MouseButton(0, true);
        host.Step();

        Assert.True(integrator.wasShooting);
        Assert.True(m.isShooting);
    }
}
