using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Weapons;
using Sightline.Game.Controls;
using Sightline.Game.Tests.Audio;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

/// <summary>The built pistol and rifle: models, flash, sounds and the animator-driven reload.</summary>
public class WeaponContentTests
{
    private sealed class Player
    {
        public required WeaponController Controller { get; init; }
        public WeaponExample Pistol => Controller.weapons[0];
        public WeaponExample Rifle => Controller.weapons[1];
    }

    /// <summary>
    /// Mobile input is turned off so that the simulated mouse and keys are what drives the weapons.
    /// The same FP_Input goes to the holder through its configure callback.
    /// </summary>
    private static Player Build(TestHost t)
    {
        return t.Build(() =>
        {
            var body = new GameObject("Player");
            var view = new GameObject("View", body.Transform);
            FP_Input input = body.AddComponent<FP_Input>(i => i.UseMobileInput = false);
            WeaponController c = WeaponFactory.CreateHolder(view.Transform, WeaponFactory.DefaultLoadouts, h => h.playerInput = input);
            return new Player { Controller = c };
        });
    }

    /// <summary>Holds fire until <paramref name="weapon"/> has fired <paramref name="shots"/> rounds, then lets go.</summary>
    private static void Fire(TestHost t, WeaponExample weapon, int shots)
    {
        // The target count is fixed before the button goes down. The weapon must hold at least
        // that many rounds: with 2 left and 3 asked for, the loop would wait for -1 until its
        // frame limit. The step after the release lets a frame see the button up.
        int left = weapon.currentAmmo - shots;
        t.MouseButton(0, true);
        t.StepUntil(() => weapon.currentAmmo == left, maxFrames: 500);
        t.MouseButton(0, false);
        t.Step();
    }

    [Fact]
    public void The_two_weapons_handle_differently_and_are_built_without_colliders()
    {
        using var t = new TestHost(frameTime: 0.02f);
        Player p = Build(t);
        t.Step();

        Assert.Equal(("Pistol", "Rifle"), (p.Pistol.weaponName, p.Rifle.weaponName));
        Assert.True(p.Pistol.shootRate > p.Rifle.shootRate);
        Assert.True(p.Pistol.ammoCount < p.Rifle.ammoCount);
        Assert.True(p.Pistol.weaponDamage > p.Rifle.weaponDamage);
        Assert.True(p.Pistol.recoilAmountZ > p.Rifle.recoilAmountZ);
        Assert.Equal(12, p.Pistol.currentAmmo);
        // The search includes inactive objects because the undrawn rifle is switched off and would
        // otherwise pass the collider check without being looked at.
        foreach (WeaponExample w in p.Controller.weapons)
        {
            Assert.Empty(w.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.True(w.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 20);
            Assert.NotNull(w.anim);
            Assert.NotNull(w.muzzleFlash);
            // The recoil transform hangs below the animated one, so a kick adds to the motion
            // instead of being overwritten by it. Its rest position must be zero for the negative
            // Z check on a shot to mean a kick.
            Assert.True(w.recoilPos!.IsChildOf(w.anim!.Transform));
            Assert.Equal(Vector3.Zero, w.recoilPos.LocalPosition);
        }
    }

    [Fact]
    public void A_shot_flashes_the_muzzle_plays_the_weapons_own_shot_and_kicks_the_model()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        Player p = Build(t);
        t.Step();

        t.MouseButton(0, true);
        t.Step();
        t.MouseButton(0, false);
        Assert.True(p.Pistol.muzzleFlash!.ParticleCount > 0);
        Assert.True(p.Pistol.recoilPos!.LocalPosition.Z < 0f);
        Assert.Equal(WeaponMotion.ShootState, p.Pistol.anim!.CurrentState!.Name);
        // Ten frames are 0.2 s, by which time both the flash and the shoot motion must have run
        // out.
        t.Step(10);
        Assert.Equal(0, p.Pistol.muzzleFlash.ParticleCount);
        Assert.Single(voices.Of("pistol_shot"));
        Assert.Equal(WeaponMotion.IdleState, p.Pistol.anim.CurrentState!.Name);
    }

    /// <summary>
    /// The rounds left choose the motion: 3 shots leave 9 and play the normal reload, 12 shots
    /// leave 0 and play the empty one.
    /// </summary>
    [Theory]
    [InlineData(3, WeaponMotion.ReloadState, "reload_start")]
    [InlineData(12, WeaponMotion.EmptyReloadState, "reload_empty_start")]
    public void The_reload_motions_end_event_fills_the_magazine_when_the_motion_ends(int shots, string state, string startClip)
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        Player p = Build(t);
        t.Step();
        Fire(t, p.Pistol, shots);
        Assert.Equal(12 - shots, p.Pistol.currentAmmo);

        t.PressKey(KeyCode.R);
        t.Step();
        t.ReleaseKey(KeyCode.R);
        float started = t.Host.Time.Time;
        Assert.True(p.Pistol.isReloading);
        t.Step();
        Assert.Equal(state, p.Pistol.anim!.CurrentState!.Name);
        float duration = p.Pistol.anim.CurrentState.Duration;

        t.StepUntil(() => !p.Pistol.isReloading, maxFrames: 200);
        // The refill must not come before the motion's own length has passed, and may come at most
        // one 0.02 s frame late. The odd 0.001 s and 0.0001 s absorb float rounding.
        Assert.InRange(t.Host.Time.Time - started, duration - 1e-4f, duration + 0.021f);
        Assert.Equal(12, p.Pistol.currentAmmo);
        Assert.Single(t.LogLines, l => l == "[Pistol] Reloading Complete");
        Assert.Single(voices.Of(startClip));
        t.Step();
        Assert.Single(voices.Of("reload_complete"));
        Assert.Equal(WeaponMotion.IdleState, p.Pistol.anim.CurrentState!.Name);
        // Back at rest (the idle motion only bobs it up and down).
        Assert.Equal(0f, p.Pistol.anim.Transform.LocalPosition.X, 5);
        Assert.Equal(0f, p.Pistol.anim.Transform.LocalPosition.Z, 5);
    }

    [Fact]
    public void A_shot_during_a_reload_clears_the_flag_but_the_motion_still_fills_the_magazine()
    {
        using var t = new TestHost(frameTime: 0.02f);
        Player p = Build(t);
        t.Step();
        Fire(t, p.Pistol, 2);
        t.TapKey(KeyCode.R);
        t.StepSeconds(0.4f);

        // Two shots left 10 rounds, and this one leaves 9. It drops isReloading but does not
        // replace the reload state in the animator, so the end of that motion still brings the
        // count to 12.
        Fire(t, p.Pistol, 1);
        Assert.False(p.Pistol.isReloading);
        Assert.Equal(9, p.Pistol.currentAmmo);
        Assert.Equal(WeaponMotion.ReloadState, p.Pistol.anim!.CurrentState!.Name);

        t.StepSeconds(1.2f);
        Assert.Equal(12, p.Pistol.currentAmmo);
        Assert.Equal(WeaponMotion.IdleState, p.Pistol.anim.CurrentState!.Name);
    }

    [Fact]
    public void Switching_away_mid_reload_leaves_the_magazine_as_it_was_and_the_weapon_can_reload_when_drawn_again()
    {
        using var t = new TestHost(frameTime: 0.02f);
        Player p = Build(t);
        t.Step(30);
        Fire(t, p.Pistol, 12);
        Assert.Equal(0, p.Pistol.currentAmmo);
        t.TapKey(KeyCode.R);
        t.StepSeconds(0.3f);

        t.TapKey(KeyCode.Q);
        t.StepSeconds(0.7f);
        Assert.True(p.Controller.currentWeapon == p.Rifle);
        Assert.Equal(30, p.Rifle.currentAmmo);
        t.TapKey(KeyCode.E);
        t.StepSeconds(0.7f);
        Assert.True(p.Controller.currentWeapon == p.Pistol);
        // The interrupted motion must not deliver its refill after the weapon is put away or drawn
        // again, so the count stays 0. The flag must be down too, or the next press of R would be
        // ignored as a reload already under way.
        Assert.Equal(0, p.Pistol.currentAmmo);
        Assert.False(p.Pistol.isReloading);

        t.TapKey(KeyCode.R);
        t.StepSeconds(2f);
        Assert.Equal(12, p.Pistol.currentAmmo);
    }

    [Fact]
    public void The_draw_motion_plays_on_every_draw()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        Player p = Build(t);
        t.Step();
        Assert.Equal(WeaponMotion.UnholsterState, p.Pistol.anim!.CurrentState!.Name);
        t.StepSeconds(1f);
        Assert.Equal(WeaponMotion.IdleState, p.Pistol.anim.CurrentState!.Name);

        // Counting from a baseline keeps whatever start-up played out of the comparison.
        int drawsBefore = voices.Of("draw").Count;
        t.TapKey(KeyCode.Q);
        // After 0.3 s the rifle is already out while its draw motion still runs; a longer wait
        // would find it idle.
        t.StepSeconds(0.3f);
        Assert.Equal(WeaponMotion.UnholsterState, p.Rifle.anim!.CurrentState!.Name);
        Assert.Equal(drawsBefore + 1, voices.Of("draw").Count);
    }
}
