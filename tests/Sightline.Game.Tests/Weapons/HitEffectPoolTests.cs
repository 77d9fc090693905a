/*
 * Checks the pool that plays impact effects: one queue per template, an instance taken out and
 * posed on each play, and a timed return to its queue. Pool() builds it with a particle template
 * at index 0 and an empty one at index 1, then steps a frame to warm it. Tests call PlayEffectAt,
 * step past the effect's duration and compare queue lengths with the total number of instances.
 * The last test swaps in the impact templates to check their sound.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Effects;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public sealed class HitEffectPoolTests : IDisposable
{
    private readonly TestHost _test = new(frameTime: 1f / 60f);

    public void Dispose() => _test.Dispose();

    /// <summary>A pool of two templates: index 0 with a particle effect of 0.2 s, index 1 without one.</summary>
    private HitEffectPool Pool(int perTemplate = 2)
    {
        var templates = new ObjectTemplate?[]
        {
            new("Sparks", root => root.AddComponent<ParticleSystem>(p =>
            {
                // Off, so that a playing system proves the pool started it.
                p.PlayOnAwake = false;
                p.Loop = false;
                p.Duration = 0.2f;
                p.EmissionRate = 0f;
                p.BurstCount = 4;
                p.StartLifetime = 0.1f;
            })),
            new("Bare", _ => { }),
        };
        HitEffectPool pool = _test.Build(() => new GameObject("Pools").AddComponent<HitEffectPool>(p =>
        {
            p.hitEffectPrefabs = templates;
            p.initialPoolSizePerPrefab = perTemplate;
        }));
        // The queues are filled during this frame, so tests must not use the pool before it.
        _test.Step();
        return pool;
    }

    [Fact]
    public void Warm_up_fills_one_queue_of_inactive_instances_per_template()
    {
        HitEffectPool pool = Pool(perTemplate: 3);

        Assert.Equal(HitEffectPool.DefaultParentName, pool.poolParent!.GameObject.Name);
        Assert.Equal(2, pool.pools.Count);
        Assert.All(pool.pools, q => Assert.Equal(3, q.Count));
        Assert.All(pool.pools[0], e => Assert.Equal("Sparks", e.Name));
        Assert.All(pool.pools[1], e => Assert.False(e.ActiveSelf));
    }

    /// <summary>
    /// With two templates the valid indexes are 0 and 1; 2 and -1 lie just outside on either side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_unknown_index_warns_with_the_index_and_gives_no_effect(int index)
    {
        HitEffectPool pool = Pool();

        Assert.Null(pool.GetEffect(index));
        pool.PlayEffectAt(Vector3.Zero, Quaternion.Identity, index);

        // Two warnings, one from GetEffect and one from PlayEffectAt. The instance count stays at
        // 2 templates times 2, so nothing was made for the bad index.
        Assert.Equal(2, _test.Log.Entries.Count(e => e.Level == Engine.LogLevel.Warning && e.Text == "[HitEffectPool] 无效的池索引: " + index));
        Assert.Equal(4, pool.InstanceCount);
    }

    /// <summary>
    /// Index 0 returns after its particle system's 0.2 s. Index 1 has no particle system and
    /// returns after 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.5f)]
    public void A_played_effect_stands_at_the_pose_and_returns_after_its_duration(int index, float duration)
    {
        HitEffectPool pool = Pool();
        Quaternion rotation = Rotation.LookRotation(-Vector3.UnitZ);
        pool.PlayEffectAt(new Vector3(1f, 2f, 3f), rotation, index);

        // Idle instances are inactive, so the one active child under the holder is the effect just
        // played.
        GameObject effect = pool.poolParent!.Children.Select(c => c.GameObject).Single(g => g.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
        // A dot product near 1 means the same rotation while leaving room for rounding.
        Assert.True(Quaternion.Dot(rotation, effect.Transform.Rotation) > 0.9999f);
        if (index == 0) Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Single(pool.pools[index]);

        float start = _test.Host.Time.Time;
        _test.StepUntil(() => !effect.ActiveSelf, 100);

        Assert.InRange(_test.Host.Time.Time - start, duration - 1e-3f, duration + 1f / 60f + 1e-3f);
        Assert.Equal(2, pool.pools[index].Count);
    }

    [Fact]
    public void Playing_faster_than_effects_return_grows_the_pool_which_is_then_reused()
    {
        HitEffectPool pool = Pool(perTemplate: 2);
        for (int i = 0; i < 5; i++) pool.PlayEffectAt(Vector3.Zero, Quaternion.Identity, 1);

        // Two warm instances of index 0 plus five of index 1: two were warm and three had to be
        // made.
        Assert.Equal(7, pool.InstanceCount);
        Assert.Empty(pool.pools[1]);

        // Beyond the 0.5 s of an effect without particles, so all five are back and none is
        // waiting.
        _test.StepSeconds(0.6f);
        Assert.Equal(5, pool.pools[1].Count);
        Assert.Equal(0, pool.PendingReturnCount);

        var firstRound = new HashSet<GameObject>(pool.pools[1]);
        for (int i = 0; i < 5; i++) pool.PlayEffectAt(Vector3.Zero, Quaternion.Identity, 1);
        Assert.Equal(7, pool.InstanceCount);
        // Comparing with the instances of the first round shows reuse, which an unchanged total
        // alone would not prove.
        Assert.All(pool.poolParent!.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf), g => Assert.Contains(g, firstRound));
    }

    [Fact]
    public void Warm_pool_plays_effects_without_allocating()
    {
        HitEffectPool pool = Pool(perTemplate: 4);
        // Takes out all four warm instances once, so that first-use work and growth of internal
        // storage happen before measuring.
        for (int i = 0; i < 4; i++) pool.PlayEffectAt(Vector3.Zero, Quaternion.Identity, 0);
        _test.StepSeconds(0.3f);

        // Measured twice, the lesser counts: a pool that allocates does so on every round, while
        // the runtime's own first-time work early in a test run can land once on this thread.
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) pool.PlayEffectAt(new Vector3(i, 0f, 0f), Quaternion.Identity, 0);
            // Read before the host is stepped, so allocations made by the frames are not counted.
            // The step that follows brings the effects back, after 0.2 s, for the next attempt.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            _test.StepSeconds(0.3f);
        }

        Assert.Equal(0, allocated);
        // Two templates times four: no round had to make another instance.
        Assert.Equal(8, pool.InstanceCount);
    }

    [Fact]
    public void The_impact_sound_plays_each_time_the_effect_is_taken_out_but_not_when_it_is_made()
    {
        // 4800 samples at 48000 Hz are 0.1 s of mono sound.
        AudioClip clip = AudioClip.Create("impact", Enumerable.Repeat(0.5f, 4800).ToArray(), 1, 48000);
        HitEffectPool pool = _test.Build(() => new GameObject("Pools").AddComponent<HitEffectPool>(p =>
        {
            p.hitEffectPrefabs = ImpactEffectTemplate.CreatePoolTemplates(new[] { clip }, new[] { clip });
            p.initialPoolSizePerPrefab = 1;
        }));
        _test.Step();
        // Peek leaves the instance in the queue. It is the only one there, so the play below takes
        // this very instance and its source can be watched.
        AudioSource source = pool.pools[0].Peek().GetComponent<AudioSource>()!;
        Assert.False(source.IsPlaying);

        pool.PlayEffectAt(Vector3.Zero, Quaternion.Identity, 0);

        Assert.True(source.IsPlaying);
    }
}
