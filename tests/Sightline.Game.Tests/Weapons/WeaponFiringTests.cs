/*
 * Checks what one weapon does over time while the trigger is held or R is pressed: fire rate,
 * ammunition, reload rules, sounds, recoil and timing statistics. Most tests configure a
 * WeaponRig, hold fire for a fixed number of frames and compare the recorded shot frames, counters
 * and voices with values worked out from the frame time. WithSounds adds an audio manager where
 * clips are counted. Reloads are finished by calling ReloadFull directly, so no test here waits
 * for a motion to end. PerformanceTracker keeps static figures, so its test also checks that a new
 * host starts with none.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Tests.Audio;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public class WeaponFiringTests
{
    [Theory]
    // 50 fps: the eighth frame after a shot (0.16 s) is the first strictly after 0.15 s.
    [InlineData(0.02f, new[] { 1, 9, 17, 25, 33, 41, 49 })]
    // 20 fps: the third frame after a shot lands exactly on shot time + 0.15, which is not later, so the fourth fires.
    [InlineData(0.05f, new[] { 1, 5, 9, 13, 17 })]
    public void HeldFire_IsAutomatic_AndFiresOnlyStrictlyAfterTheFireDelay(float frameTime, int[] expectedFrames)
    {
        using var t = new TestHost(frameTime: frameTime);
        // The magazine is far larger than the number of shots expected, so the fire delay is what
        // limits them.
        WeaponRig rig = WeaponRig.Build(t, configure: w => { w.ammoCount = 100; w.shootRate = 0.15f; });

        rig.HoldFire();
        // Stepping three frames past the last expected shot also catches one that comes too soon
        // after it.
        t.Step(expectedFrames[^1] + 3);

        Assert.Equal(expectedFrames, rig.ShotFrames());
        Assert.Equal(100 - expectedFrames.Length, rig.Weapon.currentAmmo);
    }

    [Fact]
    public void Infinite_ammo_spends_only_the_first_shot_and_allows_reloading_a_full_magazine()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var gc = WeaponRig.Game(t, infiniteAmmo: true);
        WeaponRig rig = WeaponRig.Build(t, configure: w => w.ammoCount = 5);

        rig.HoldFire();
        t.Step(50);
        rig.ReleaseFire();
        t.Step();

        // Seven shots come out of a magazine of 5 while the count only falls from 5 to 4, so later
        // shots must leave it alone.
        Assert.Equal(7, rig.Shots.Count);
        Assert.Equal(7, gc.totalShots);
        Assert.Equal(4, rig.Weapon.currentAmmo);
        Assert.True(rig.Weapon.HasInfiniteAmmo);

        // The reload motion's end event fills the magazine; with infinite ammunition a full one reloads again.
        t.TapKey(KeyCode.R);
        Assert.True(rig.Weapon.isReloading);
        // This call does the work of the end event at once: it fills the magazine and clears the
        // flag, which lets the next press of R start again.
        rig.Weapon.ReloadFull();
        Assert.Equal(5, rig.Weapon.currentAmmo);
        Assert.False(rig.Weapon.isReloading);
        t.TapKey(KeyCode.R);
        Assert.True(rig.Weapon.isReloading);
    }

    [Fact]
    public void Without_infinite_ammo_a_full_magazine_is_not_reloaded_and_a_started_reload_is_not_restarted()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        WeaponRig rig = WeaponRig.Build(t, configure: WithSounds);
        t.Step();

        // Nothing has been fired yet, so the magazine is full and R must do nothing. One shot then
        // makes a reload possible.
        t.TapKey(KeyCode.R);
        Assert.False(rig.Weapon.isReloading);

        rig.HoldFire();
        t.Step();
        rig.ReleaseFire();
        t.TapKey(KeyCode.R);
        t.TapKey(KeyCode.R);
        t.Step();

        Assert.True(rig.Weapon.isReloading);
        // Two presses and one start clip show that the second press was ignored. It is the normal
        // clip because rounds were left.
        Assert.Single(voices.Of("reload_start"));
        Assert.Empty(voices.Of("reload_empty_start"));
    }

    [Fact]
    public void Empty_magazine_clicks_every_shoot_rate_without_ray_statistics_or_recoil()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        var gc = WeaponRig.Game(t);
        WeaponRig rig = WeaponRig.Build(t, configure: w =>
        {
            w.ammoCount = 2;
            w.shootRate = 0.15f;
            // No recovery, so any kick added by a click would stay visible.
            w.recoilSmoothness = 0f;
            WithSounds(w);
        });

        rig.HoldFire();
        // The snapshot has to fall between the last round at frame 9 and the first click at frame
        // 17. Ten frames put it there, so any later change in recoil would come from a click.
        t.Step(10);
        Vector3 recoilAfterRounds = rig.Weapon.recoilPosition;
        t.Step(40);

        Assert.Equal(new[] { 1, 9 }, rig.ShotFrames());
        Assert.Equal(0, rig.Weapon.currentAmmo);
        Assert.Equal(2, gc.totalShots);
        Assert.Equal(recoilAfterRounds, rig.Weapon.recoilPosition);
        Assert.Equal(2, voices.Of("pistol_shot").Count);
        // Clicks at frames 17, 25, 33, 41 and 49; no automatic reload.
        Assert.Equal(5, voices.Of("empty_click").Count);
        Assert.False(rig.Weapon.isReloading);
    }

    [Fact]
    public void Empty_reload_uses_the_empty_start_sound()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        // With a magazine of one, a single shot empties it, and the reload must then pick the
        // empty clip.
        WeaponRig rig = WeaponRig.Build(t, configure: w => { w.ammoCount = 1; WithSounds(w); });

        rig.HoldFire();
        t.Step();
        rig.ReleaseFire();
        t.TapKey(KeyCode.R);
        t.Step();

        Assert.Single(voices.Of("reload_empty_start"));
        Assert.Empty(voices.Of("reload_start"));
        rig.Weapon.ReloadFull();
        t.Step();
        Assert.Equal(1, rig.Weapon.currentAmmo);
        Assert.Single(voices.Of("reload_complete"));
        Assert.True(t.LogContains("[W0] Reloading Complete"));
    }

    [Fact]
    public void A_renamed_weapon_logs_its_next_reload_under_the_new_name()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t);
        t.Step();

        rig.Weapon.ReloadFull();
        rig.Weapon.weaponName = "Rifle";
        // ReloadFull logs its line even when no reload was started. The name must be read at each
        // call, since one prepared in advance would still say W0.
        rig.Weapon.ReloadFull();

        Assert.Equal(["[W0] Reloading Complete", "[Rifle] Reloading Complete"], t.LogLines.Where(l => l.EndsWith("Reloading Complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void Recoil_model_follows_the_kick_and_both_recover_at_the_smoothing_rate_twice_per_frame_when_held()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, configure: w =>
        {
            w.recoilAmountX = 0f;
            w.recoilAmountY = 0f;
            w.recoilAmountZ = 0.05f;
            w.recoilSmoothness = 10f;
        });
        t.Step();
        Transform model = rig.Weapon.recoilPos!;
        rig.Weapon.SetRecoilMultiplier(2f);

        // The Z kick is the amount times the multiplier, 0.05 × 2, directed backward. X and Y are
        // set to 0 because those kicks are random.
        rig.Weapon.ApplyRecoil();
        Assert.Equal(new Vector3(0f, 0f, -0.1f), rig.Weapon.recoilPosition);

        // t = 0.02 × 10 = 0.2; the weapon's own step and the holder's firing step each move by 0.2.
        t.Step();
        // In each step the model first moves toward the kick, then the kick decays. The model goes
        // 0, -0.02, -0.032 while the kick goes -0.1, -0.08, -0.064. Swapping the two would leave
        // the model at -0.0256.
        Assert.Equal(-0.032f, model.LocalPosition.Z, 5);
        Assert.Equal(-0.064f, rig.Weapon.recoilPosition.Z, 5);

        t.Step(100);
        Assert.True(MathF.Abs(model.LocalPosition.Z) < 1e-5f);
        Assert.True(MathF.Abs(rig.Weapon.recoilPosition.Z) < 1e-5f);
    }

    [Fact]
    public void Recoil_sideways_and_vertical_kicks_stay_within_their_scaled_ranges_and_never_turn_the_ray()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, configure: w =>
        {
            w.ammoCount = 1000;
            w.shootRate = 0f;
            w.recoilAmountX = 0.02f;
            w.recoilAmountY = 0.01f;
            w.recoilSmoothness = 0f;
        });
        t.Step();
        rig.Weapon.SetRecoilMultiplier(0.5f);
        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
        for (int i = 0; i < 400; i++)
        {
            Vector3 before = rig.Weapon.recoilPosition;
            rig.Weapon.ApplyRecoil();
            // Kicks add up in recoilPosition, so each one is measured as the difference from the
            // value before it.
            Vector3 d = rig.Weapon.recoilPosition - before;
            minX = MathF.Min(minX, d.X); maxX = MathF.Max(maxX, d.X);
            minY = MathF.Min(minY, d.Y); maxY = MathF.Max(maxY, d.Y);
            Assert.Equal(-0.025f, d.Z, 6);
        }
        // Half of 0.02 is 0.01 and half of 0.01 is 0.005. The outer bounds check that scaling, and
        // the inner ones check that 400 random kicks come within a tenth of both ends.
        Assert.InRange(minX, -0.01f, -0.009f);
        Assert.InRange(maxX, 0.009f, 0.01f);
        Assert.InRange(minY, -0.005f, -0.0045f);
        Assert.InRange(maxY, 0.0045f, 0.005f);

        // Recovery is switched back on so that the model really moves while firing. With a shoot
        // rate of 0 a shot leaves on every frame, and each must still end straight ahead at range
        // 100.
        rig.Weapon.recoilSmoothness = 10f;
        rig.HoldFire();
        t.Step(20);
        Assert.Equal(20, rig.Shots.Count);
        Assert.All(rig.Shots, s => Assert.Equal(new Vector3(0f, 0f, 100f), s.End));
    }

    [Fact]
    public void Performance_tracker_times_every_shot_per_host()
    {
        using (var t = new TestHost(frameTime: 0.02f))
        {
            WeaponRig rig = WeaponRig.Build(t, configure: w => w.ammoCount = 2);
            rig.HoldFire();
            t.Step(20); // two rounds and one empty click

            // The click counts as well as the rounds, because the tracker times the Shoot call and
            // not the bullet.
            PerformanceTracker.MethodStats stats = PerformanceTracker.statsDict["Shoot"];
            Assert.Equal("Shoot", stats.methodName);
            Assert.Equal(3, stats.callCount);
            Assert.False(stats.isRunning);

            // An End without a Begin, or a second End, counts nothing.
            PerformanceTracker.End("Shoot");
            PerformanceTracker.End("Unknown");
            Assert.Equal(3, stats.callCount);
            Assert.False(PerformanceTracker.statsDict.ContainsKey("Unknown"));

            PerformanceTracker.Begin("Span");
            // Five frames of 0.02 s make the expected 0.1 s.
            t.Step(5);
            PerformanceTracker.End("Span");
            Assert.Equal(0.1f, PerformanceTracker.statsDict["Span"].totalTime, 4);

            // Work inside one frame takes real time too; the frame clocks would call it 0.
            PerformanceTracker.Begin("Work");
            // The clock is moved by hand without stepping a frame. The two spans add up, 0.0025 +
            // 0.0015 = 0.004, and the count goes to 2.
            t.Host.MonotonicClock.Advance(0.0025);
            PerformanceTracker.End("Work");
            PerformanceTracker.Begin("Work");
            t.Host.MonotonicClock.Advance(0.0015);
            PerformanceTracker.End("Work");
            Assert.Equal((2, 0.004f), (PerformanceTracker.statsDict["Work"].callCount, MathF.Round(PerformanceTracker.statsDict["Work"].totalTime, 6)));
        }
        // The dictionary is static, so figures left from the first host would show up here if they
        // were not cleared between hosts.
        using (var next = new TestHost())
            Assert.Empty(PerformanceTracker.statsDict);
    }

    /// <summary>
    /// Matches the rig's configure callback, so it can be passed by name or called inside a longer
    /// lambda. The clips are assigned while the component is being configured.
    /// </summary>
    private static void WithSounds(WeaponExample w)
    {
        w.audioManager = w.GameObject.AddComponent<WeaponAudioManager>(a =>
        {
            GameSounds.Shared.AssignPistol(a);
            a.use3DSound = false;
        });
    }
}
