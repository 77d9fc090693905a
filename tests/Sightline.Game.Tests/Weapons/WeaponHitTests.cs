/*
 * Checks what a shot does at the far end of its ray: which collider it meets, what damage,
 * statistics, impact effect and sound follow, and how the weapon keeps its map from colliders to
 * targets. Targets and walls are placed along the Z axis, where the rig's ray runs, and single
 * frames of held fire produce single shots. The tests then compare the target's health, the
 * GameController's counters and the rig's recorded shots and impacts. Whether a target exists
 * before or after the first frame matters, because the weapon fills its cache then.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Core;
using Sightline.Game.Tests.Audio;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public class WeaponHitTests
{
    [Fact]
    public void Targets_present_at_the_first_frame_are_cached_with_every_hit_shape()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig.Target(t, new Vector3(0f, 0f, 5f));
        WeaponRig.Target(t, new Vector3(3f, 0f, 5f));
        WeaponRig rig = WeaponRig.Build(t);
        t.Step();

        // The Chinese log line says that 2 targets were cached in advance with 4 colliders in all,
        // two hit shapes for each target.
        Assert.True(t.LogContains("[WeaponExample] 预缓存了 2 个 TargetDummy，共 4 个 Collider"));
        Assert.Equal(2, rig.Weapon.CachedTargetCount);
        Assert.Equal(4, rig.Weapon.MappedColliderCount);
    }

    [Fact]
    public void A_target_spawned_after_the_first_frame_is_damaged_through_the_zone_it_was_hit_on()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig rig = WeaponRig.Build(t, configure: w => w.weaponDamage = 10f);
        t.Step();
        Assert.True(t.LogContains("[WeaponExample] 预缓存了 0 个 TargetDummy，共 0 个 Collider"));

        // Head zone (damage ×2) at eye height, body below it.
        TargetDummy target = WeaponRig.Target(t, new Vector3(0f, -0.9f, 5f));
        var hits = new List<float>();
        target.OnTargetHit += d => hits.Add(d);
        t.Step();

        rig.HoldFire();
        t.Step();
        rig.ReleaseFire();
        t.Step();

        Assert.Equal(new[] { 20f }, hits);
        Assert.Equal(80f, target.health);
        Assert.True(rig.Weapon.CachedTarget == target);
        // A late target is mapped only as far as it is hit: the struck collider is added and its
        // other shape is not.
        Assert.Equal(1, rig.Weapon.MappedColliderCount);
        Assert.Equal(new[] { 0 }, rig.Impacts.ConvertAll(i => i.Index));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4.8f), rig.Shots[0].End) < 1e-4f);
    }

    [Fact]
    public void A_hit_is_registered_by_the_mode_before_the_weapon_registers_the_shot()
    {
        using var t = new TestHost(frameTime: 0.02f);
        GameController gc = WeaponRig.Game(t);
        TargetDummy target = WeaponRig.Target(t, new Vector3(0f, 0f, 5f));
        // What a mode does on a hit.
        target.OnTargetHit += _ => gc.RegisterHit(10f);
        WeaponRig rig = WeaponRig.Build(t);
        var stats = new List<(int Shots, int Hits, int Misses)>();
        // The handler stores every update in order. The hit arrives first, as (0, 1, 0), because
        // damage runs inside the shot; the shot is counted after it and gives (1, 1, 0).
        GameController.OnStatsUpdated += (shots, hits, misses, _, _, _) => stats.Add((shots, hits, misses));

        rig.HoldFire();
        t.Step();

        Assert.Equal(new[] { (0, 1, 0), (1, 1, 0) }, stats);
        Assert.Equal(100f, gc.GetAccuracy());
    }

    [Fact]
    public void Misses_into_empty_space_flies_the_full_range_into_a_wall_plays_the_obstacle_sound_and_effect_one()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var voices = new VoiceLog(t.Host);
        GameController gc = WeaponRig.Game(t);
        t.Build(() => new GameObject("FX").AddComponent<FXAudioManager>(m => GameSounds.Shared.AssignTo(m)));
        WeaponRig rig = WeaponRig.Build(t, configure: w => w.shootRange = 40f);

        rig.HoldFire();
        t.Step();
        rig.ReleaseFire();
        // Ten frames also outlast the fire delay, so the second press can shoot within its single
        // frame.
        t.Step(10);
        Assert.Equal(new Vector3(0f, 0f, 40f), rig.Shots[0].End);
        Assert.Empty(rig.Impacts);

        // A wall, with a target hiding behind it: the nearest hit counts.
        WeaponRig.Wall(t, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        TargetDummy hidden = WeaponRig.Target(t, new Vector3(0f, 0f, 6f));
        rig.HoldFire();
        t.Step();
        rig.ReleaseFire();
        t.Step(15); // the obstacle sound comes after the hit-sound delay

        Assert.Equal(2, gc.totalShots);
        Assert.Equal(2, gc.totalMisses);
        Assert.Equal(0, gc.totalHits);
        // The wall is 0.2 thick and centred at 3, so its near face lies at 2.9. Impact index 1
        // marks an obstacle, where a target gives 0.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2.9f), rig.Shots[1].End) < 1e-4f);
        Assert.Equal(new[] { 1 }, rig.Impacts.ConvertAll(i => i.Index));
        Assert.Single(voices.Of("hit_obstacle"));
        Assert.Equal(hidden.maxHealth, hidden.health);
        Assert.True(rig.Weapon.CachedTarget is null);
    }

    [Fact]
    public void The_ray_ignores_layers_outside_the_shootable_mask()
    {
        using var t = new TestHost(frameTime: 0.02f);
        WeaponRig.Wall(t, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f), layer: 8);
        // The wall on layer 8 stands in front, and the mask clears only that bit. The ray must
        // pass through to the target, taking its health from 100 to 75.
        TargetDummy target = WeaponRig.Target(t, new Vector3(0f, 0f, 6f));
        WeaponRig rig = WeaponRig.Build(t, configure: w => w.weaponDamage = 25f,
            configureController: c => c.shootRaycastLayerMask = ~(1 << 8));

        rig.HoldFire();
        t.Step();

        Assert.Equal(75f, target.health);
        Assert.False(rig.Controller.IsLayerShootable(8));
    }

    [Fact]
    public void Without_a_game_controller_shots_still_damage_and_spend_ammunition()
    {
        using var t = new TestHost(frameTime: 0.02f);
        TargetDummy target = WeaponRig.Target(t, new Vector3(0f, 0f, 5f));
        WeaponRig rig = WeaponRig.Build(t, configure: w => { w.weaponDamage = 5f; w.ammoCount = 3; });

        rig.HoldFire();
        // Thirty frames are enough for all three rounds, and the held trigger then finds the
        // magazine empty. Three body hits of 5 leave 85.
        t.Step(30);

        Assert.Equal(85f, target.health);
        Assert.Equal(0, rig.Weapon.currentAmmo);
        Assert.False(rig.Weapon.HasInfiniteAmmo);
    }
}
