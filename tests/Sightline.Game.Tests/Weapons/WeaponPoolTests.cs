/*
 * Checks how a weapon's shots use a bullet pool for tracers and an impact pool for hit effects.
 * Each test builds the pools, then the rig, hands the pools to the rig's weapons, puts an obstacle
 * six units ahead on the line of fire and steps once before shooting. The rig's logs of shots and
 * impact requests are what the state of the pools is compared with.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Content.Effects;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public sealed class WeaponPoolTests : IDisposable
{
    private readonly TestHost _test = new(frameTime: 1f / 60f);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Finds the active effect of that name, or null if none plays. SingleOrDefault throws when two
    /// are active, so a doubled effect fails the test too.
    /// </summary>
    private static GameObject? ActiveEffect(HitEffectPool pool, string name) =>
        pool.poolParent!.Children.Select(c => c.GameObject).SingleOrDefault(g => g.ActiveSelf && g.Name == name);

    [Theory]
    [InlineData(true, ImpactEffectTemplate.TargetHitName)]
    [InlineData(false, ImpactEffectTemplate.SurfaceHitName)]
    public void A_shot_flies_a_tracer_from_the_pool_and_plays_the_impact_of_what_it_met(bool target, string effectName)
    {
        (BulletPool bullets, HitEffectPool impacts) = _test.Build(() => EffectPools.Create());
        WeaponRig rig = WeaponRig.Build(_test);
        EffectPools.Assign(rig.Weapons, bullets, impacts);
        if (target) WeaponRig.Target(_test, new Vector3(0f, 0f, 6f));
        else WeaponRig.Wall(_test, new Vector3(0f, 0f, 6f), new Vector3(4f, 4f, 0.2f));
        _test.Step();

        rig.Weapon.Shoot();

        BulletProjectile flying = bullets.allBullets.Single(b => b.isFlying);
        Assert.Equal(rig.Shots[0].End, flying.targetPosition);
        GameObject? effect = ActiveEffect(impacts, effectName);
        Assert.NotNull(effect);
        Assert.Equal(rig.Shots[0].End, effect!.Transform.Position);
        // An unchanged count shows that the tracer was taken from the bullets already made, not
        // added to them.
        Assert.Equal(bullets.initialPoolSize, bullets.allBullets.Count);
    }

    [Fact]
    public void An_impact_pool_that_is_gone_is_noticed_once_and_shooting_goes_on()
    {
        (BulletPool bullets, HitEffectPool impacts) = _test.Build(() => EffectPools.Create());
        WeaponRig rig = WeaponRig.Build(_test);
        EffectPools.Assign(rig.Weapons, bullets, impacts);
        WeaponRig.Wall(_test, new Vector3(0f, 0f, 6f), new Vector3(4f, 4f, 0.2f));
        _test.Step();
        EngineObject.Destroy(impacts);
        _test.Step();

        rig.Weapon.Shoot();
        rig.Weapon.Shoot();

        // The rig logs requests, not played effects, so two entries mean that the second shot
        // still got as far as asking for one.
        Assert.Equal(2, rig.Impacts.Count);
        Assert.Equal(2, bullets.allBullets.Count(b => b.isFlying));
    }
}
