/*
 * Follows pooled projectiles through their cycle: warm-up, hand-out, flight, fade and return to
 * the queue. Pool() builds a BulletPool over a minimal projectile template and steps one frame so
 * that it is filled. Tests then take a bullet with GetBullet, launch it with Initialize and step
 * the host until it lands and comes back. The pool's queue holds idle bullets only, whereas its
 * list of all bullets also keeps those handed out, and the tests compare the two.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public sealed class BulletPoolTests : IDisposable
{
    private readonly TestHost _test = new(frameTime: 1f / 60f);

    public void Dispose() => _test.Dispose();

    /// <summary>A pool of bare projectiles (a visible child, optionally a trail of <paramref name="trailTime"/>), warmed by one frame.</summary>
    private BulletPool Pool(int size = 3, float? trailTime = 0.3f)
    {
        var template = new ObjectTemplate("Bullet", root =>
        {
            var visual = new GameObject("Visual", root.Transform);
            // A null time builds the projectile without a trail, which makes it use a different
            // fade delay.
            TrailRenderer? trail = trailTime is { } t ? root.AddComponent<TrailRenderer>(r => r.Time = t) : null;
            root.AddComponent<BulletProjectile>(b =>
            {
                b.bulletObjs = visual;
                b.trailRenderer = trail;
            });
        });
        BulletPool pool = _test.Build(() => new GameObject("Pools").AddComponent<BulletPool>(p =>
        {
            p.bulletPrefab = template;
            p.initialPoolSize = size;
        }));
        // The pool fills itself during this frame; before it there are no idle projectiles to
        // take.
        _test.Step();
        return pool;
    }

    [Fact]
    public void Warm_up_makes_idle_projectiles_under_a_holder_and_an_empty_queue_grows_the_list_only()
    {
        BulletPool pool = Pool(size: 3);

        Assert.NotNull(pool.poolParent);
        Assert.Equal(BulletPool.DefaultParentName, pool.poolParent!.GameObject.Name);
        Assert.Equal(3, pool.pool.Count);
        Assert.All(pool.allBullets, b =>
        {
            Assert.False(b.GameObject.ActiveSelf);
            Assert.Same(pool.poolParent, b.Transform.Parent);
        });

        var taken = new List<BulletProjectile>();
        // One more than was warmed, so the fourth call finds the queue empty and has to make a
        // projectile.
        for (int i = 0; i < 4; i++) taken.Add(pool.GetBullet()!);

        Assert.Equal(4, taken.Distinct().Count());
        Assert.All(taken, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Equal(4, pool.allBullets.Count);
        Assert.Empty(pool.pool);

        pool.ReturnBullet(taken[3]);
        // A repeated return is ignored. Were it queued twice, two later callers would be handed
        // the same projectile.
        pool.ReturnBullet(taken[3]);
        Assert.Single(pool.pool);
        Assert.False(taken[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_projectile_is_queued_once_per_hand_back_and_again_after_it_was_handed_out()
    {
        BulletPool pool = Pool(size: 1);
        // Starts with nothing of its own, so whatever its queue holds later came from the other
        // pool.
        BulletPool other = Pool(size: 0);
        BulletProjectile bullet = pool.GetBullet()!;

        // Repeated because the mark that blocks a double return has to be cleared on hand-out; if
        // it stayed set, the second round's return would be refused and the queue left empty.
        for (int round = 0; round < 3; round++)
        {
            pool.ReturnBullet(bullet);
            pool.ReturnBullet(bullet);
            Assert.Equal(new[] { bullet }, pool.pool);
            Assert.Same(bullet, pool.GetBullet());
            Assert.Empty(pool.pool);
        }

        // Another pool's queue is its own: a projectile idle in one is still taken by the other once.
        pool.ReturnBullet(bullet);
        // The bullet is idle in the first pool at this point, so the check for duplicates must be
        // kept per pool and not as one flag on the projectile.
        other.ReturnBullet(bullet);
        other.ReturnBullet(bullet);
        Assert.Equal(new[] { bullet }, pool.pool);
        Assert.Equal(new[] { bullet }, other.pool);
        Assert.Same(bullet, pool.GetBullet());
        pool.ReturnBullet(bullet);
        Assert.Equal(new[] { bullet }, pool.pool);
        Assert.Equal(new[] { bullet }, other.pool);
    }

    /// <summary>
    /// With a trail the delay is its time plus 0.05 s, so 0.3 gives 0.35. Without one it is 0.55 s.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.35f)]
    [InlineData(null, 0.55f)]
    public void A_shot_a_hundred_units_away_flies_two_seconds_then_returns_after_the_trail_has_faded(float? trailTime, float expectedDelay)
    {
        BulletPool pool = Pool(size: 1, trailTime: trailTime);
        BulletProjectile bullet = pool.GetBullet()!;
        bullet.Initialize(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 100f), pool);

        // Detached from the pool's holder while in flight; the holder becomes its parent again on
        // return.
        Assert.Null(bullet.Transform.Parent);
        Assert.Equal(Vector3.UnitZ, bullet.flyDirection);
        float start = _test.Host.Time.Time;
        _test.StepUntil(() => !bullet.isFlying, 200);
        float arrival = _test.Host.Time.Time;

        // Arrival is announced within half a unit of the target: 1.99 s at 50 units/s, in whole frames.
        Assert.InRange(arrival - start, 1.99f - 1e-3f, 1.99f + 1f / 60f + 1e-3f);
        // Arrival is noticed up to half a unit early, so the exact position shows that the
        // projectile is set onto its target.
        Assert.Equal(new Vector3(0f, 1f, 100f), bullet.Transform.Position);
        // Only the visible child is hidden on arrival. The root stays active so that the trail on
        // it can fade.
        Assert.False(bullet.bulletObjs!.ActiveSelf);
        Assert.True(bullet.GameObject.ActiveSelf);

        _test.StepUntil(() => !bullet.GameObject.ActiveSelf, 200);
        // The upper bound allows one whole frame, since the return can only happen on a frame; the
        // 1e-3 covers float error.
        Assert.InRange(_test.Host.Time.Time - arrival, expectedDelay - 1e-3f, expectedDelay + 1f / 60f + 1e-3f);
        Assert.Same(pool.poolParent, bullet.Transform.Parent);
        Assert.Contains(bullet, pool.pool);
    }

    [Fact]
    public void The_trail_stops_emitting_after_recording_the_impact_point()
    {
        BulletPool pool = Pool(size: 1, trailTime: 0.3f);
        BulletProjectile bullet = pool.GetBullet()!;
        bullet.Initialize(Vector3.Zero, new Vector3(0f, 0f, 10f), pool);
        _test.StepUntil(() => !bullet.isFlying, 100);
        // Still on in the frame of arrival. Stopping here would leave the trail short of the
        // impact point.
        Assert.True(bullet.trailRenderer!.Emitting);

        _test.Step();
        TrailRenderer trail = bullet.trailRenderer;
        Assert.False(trail.Emitting);
        Assert.Equal(new Vector3(0f, 0f, 10f), trail.GetPosition(trail.PositionCount - 1));
    }

    [Fact]
    public void A_projectile_spawned_at_its_target_ends_its_flight_in_the_first_frame()
    {
        BulletPool pool = Pool(size: 1);
        BulletProjectile bullet = pool.GetBullet()!;
        bullet.Initialize(new Vector3(2f, 3f, 4f), new Vector3(2f, 3f, 4f), pool);
        // Start and target coincide, so there is no direction to normalise; the result must be
        // zero and not NaN.
        Assert.Equal(Vector3.Zero, bullet.flyDirection);

        _test.Step();

        Assert.False(bullet.isFlying);
        Assert.True(bullet.IsFading);
        Assert.Equal(new Vector3(2f, 3f, 4f), bullet.Transform.Position);
    }

    [Fact]
    public void A_projectile_whose_pool_is_gone_destroys_itself_at_the_end_of_its_fade()
    {
        BulletPool pool = Pool(size: 1, trailTime: null);
        BulletProjectile bullet = pool.GetBullet()!;
        bullet.Initialize(Vector3.Zero, new Vector3(0f, 0f, 5f), pool);
        // Done in mid-flight. The projectile was detached from the holder by Initialize, so it is
        // not destroyed along with the pool.
        EngineObject.Destroy(pool.GameObject);
        _test.Step();
        Assert.True(bullet.GameObject);

        // Enough for the rest: 4.5 units at 50 units/s take 0.09 s and the fade without a trail
        // 0.55 s, about 0.64 s in all.
        _test.StepSeconds(1f);

        Assert.False(bullet.GameObject);
    }

    [Fact]
    public void Warm_pool_reuses_its_projectiles_without_allocating()
    {
        // The short trail keeps a cycle brief: 2.5 units of flight take 0.05 s and the fade 0.1 s,
        // well inside the 0.5 s stepped per round.
        BulletPool pool = Pool(size: 2, trailTime: 0.05f);
        var seen = new HashSet<BulletProjectile>();
        void Fire()
        {
            BulletProjectile b = pool.GetBullet()!;
            seen.Add(b);
            b.Initialize(Vector3.Zero, new Vector3(0f, 0f, 3f), pool);
        }
        // Warm: one full cycle of both projectiles.
        Fire();
        Fire();
        _test.StepSeconds(0.5f);

        // Measured twice, the lesser counts: a pool that allocates does so on every cycle, while the
        // runtime's own first-time work early in a test run can land once on this thread.
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                BulletProjectile b = pool.GetBullet()!;
                b.Initialize(Vector3.Zero, new Vector3(0f, 0f, 3f), pool);
                // Returned by hand instead of by stepping, so that the measured stretch holds only
                // the pool's and the projectile's work and none of the host's frames.
                b.ReturnToPool();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Real flights this time, two at once. Any projectile made in addition would show up in
        // both counts below.
        for (int i = 0; i < 5; i++)
        {
            Fire();
            Fire();
            _test.StepSeconds(0.5f);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, pool.allBullets.Count);
    }
}
