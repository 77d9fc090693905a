/*
 * Checks the mode that keeps several targets standing at once and replaces each one as it is hit.
 * Most tests start a game through the shared fixture, damage targets directly instead of shooting,
 * and read the results from the mode's target list and the controller's totals. A hit scores by
 * the target's own age, drops it from the list and appends its replacement at the end, which is
 * why tests look there for the newest target. Placement tests also replay the random source to
 * count the values drawn.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class MultiTargetModeTests
{
    private static MultiTargetMode Started(TestHost host, Action<MultiTargetMode>? configure = null)
    {
        MultiTargetMode mode = ModeFixture.Build<MultiTargetMode>(host, GameModeType.MultiTarget, m =>
        {
            // The light target is set before the caller's configuration runs, so a test can still
            // swap it for another template or for null.
            m.targetPrefab = ModeFixture.Ball;
            configure?.Invoke(m);
        });
        mode.Controller().StartGame();
        return mode;
    }

    private static float MinPairDistance(List<TargetDummy> targets)
    {
        // With fewer than two targets the result stays at the largest float, so any minimum
        // distance counts as met.
        float min = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
            for (int j = i + 1; j < targets.Count; j++)
                min = MathF.Min(min, Vector3.Distance(targets[i].Transform.Position, targets[j].Transform.Position));
        return min;
    }

    [Theory]
    [InlineData(3f, 2f, 1f, 0.5f)] // the default box
    [InlineData(0f, 0f, 2f, 1f)]   // a line in depth: only the z distance separates them
    public void Three_separated_targets_stand_after_any_number_of_hits(float rx, float ry, float rz, float minDistance)
    {
        using var host = new TestHost(seed: 11);
        // The line in depth is 4 long with a minimum distance of 1. One standing target blocks at
        // most half of it, so retries find a place; two, say at -1 and 1 from the centre, could
        // block all of it, hence only two targets in this case.
        int count = rz == 2f ? 2 : 3;
        MultiTargetMode mode = Started(host, m => { m.targetCount = count; m.xRange = rx; m.yRange = ry; m.zRange = rz; m.minTargetDistance = minDistance; });
        GameController gc = mode.Controller();

        for (int hit = 0; hit < 120; hit++)
        {
            List<TargetDummy> standing = ModeFixture.Standing(host);
            Assert.Equal(count, standing.Count);
            Assert.Equal(count, mode.activeTargets.Count);
            Assert.True(MinPairDistance(standing) >= minDistance, $"after {hit} hits two targets stand closer than {minDistance}");
            foreach (TargetDummy t in standing)
            {
                Vector3 off = Vector3.Abs(t.Transform.Position - mode.spawnCenter);
                // The ranges are half sizes about the spawn centre: an xRange of 3 allows 3 to
                // either side.
                Assert.True(off.X <= rx && off.Y <= ry && off.Z <= rz);
                Assert.Equal(Quaternion.Identity, t.Transform.Rotation);
            }

            // The victim is picked at random so that gaps open at changing places in the list, not
            // just at the front.
            mode.activeTargets[host.Host.Random.Range(0, count)].TakeDamage(1f);
            host.Step();
        }
        Assert.Equal(120, gc.totalKills);
        Assert.Equal(120, gc.totalHits);
    }

    [Theory]
    [InlineData(0f, 1)]    // no distance check: the first draw is the position
    [InlineData(0.5f, 2)]  // with a check: the first draw is made and kept aside, the first fitting candidate is used
    public void A_replacement_takes_the_draws_the_placement_rules_name(float minDistance, int drawUsed)
    {
        using var host = new TestHost(seed: 3);
        // Two targets: after the hit one still stands, far enough from any draw in this wide box.
        MultiTargetMode mode = Started(host, m => { m.targetCount = 2; m.minTargetDistance = minDistance; m.xRange = 40f; });
        TargetDummy first = mode.activeTargets[0];

        // The seed is set after the start has placed its targets, so the replay needs to cover
        // only the draws of this one replacement.
        host.Host.Random.InitState(42);
        first.TakeDamage(1f);

        var replay = new DeterministicRandom(42);
        Vector3 expected = default;
        // A draw takes x, y and z in that order. The y limits of -0.5 to 3.5 and z limits of 4 to
        // 6 are the default half sizes 2 and 1 around 1.5 and 5. With drawUsed at 2 the first
        // position is drawn and overwritten by the second.
        for (int draw = 0; draw < drawUsed; draw++)
            expected = new Vector3(replay.Range(-40f, 40f), replay.Range(-0.5f, 3.5f), replay.Range(4f, 6f));
        Assert.Equal(expected, mode.activeTargets[^1].Transform.Position);
        // Nothing more was drawn: the host's source is where the replay is.
        Assert.Equal(replay.NextUInt(), host.Host.Random.NextUInt());
    }

    [Fact]
    public void A_crowded_box_falls_back_to_the_first_draw_and_never_loops()
    {
        using var host = new TestHost();
        // With all ranges at zero each candidate lands on the same point, so the distance check
        // cannot succeed and the attempt limit has to end the search.
        MultiTargetMode mode = Started(host, m => { m.xRange = 0f; m.yRange = 0f; m.zRange = 0f; m.maxPlacementAttempts = 4; });

        Assert.Equal(3, mode.activeTargets.Count);
        foreach (TargetDummy t in mode.activeTargets) Assert.Equal(mode.spawnCenter, t.Transform.Position);

        host.Host.Random.InitState(5);
        mode.activeTargets[1].TakeDamage(1f);
        var replay = new DeterministicRandom(5);
        // A draw uses three values even when its range has no width, so one first draw and four
        // candidates take 3 * 5 = 15.
        for (int i = 0; i < 3 * (1 + 4); i++) replay.NextUInt(); // the first draw and four rejected candidates
        Assert.Equal(replay.NextUInt(), host.Host.Random.NextUInt());
        host.Step();
        Assert.Equal(3, ModeFixture.Standing(host).Count);
    }

    [Fact]
    public void Each_target_scores_by_its_own_age()
    {
        // An eighth of a second is exact in binary, so the ages add up without rounding and can be
        // compared for equality.
        using var host = new TestHost(frameTime: 0.125f);
        MultiTargetMode mode = Started(host);
        GameController gc = mode.Controller();
        TargetDummy a = mode.activeTargets[0], b = mode.activeTargets[1], c = mode.activeTargets[2];

        host.Step(12);  // 1.5 s
        a.TakeDamage(1f);
        host.Step(4);   // 2 s
        // The replacement for the first target is fetched before the next hit, which appends
        // another one behind it.
        TargetDummy replacement = mode.activeTargets[^1];
        b.TakeDamage(1f);
        host.Step(4);   // 2.5 s; the replacement stood 1 s
        replacement.TakeDamage(1f);
        host.Step(8);   // 3.5 s: the last of the first three, hit long after the previous hit
        c.TakeDamage(1f);

        Assert.Equal([1.5f, 2f, 1f, 3.5f], gc.reactionTimes);
        // The expected scores fit 100 minus 30 a second with a floor of 10: 1.5 s gives 55, 2 s
        // gives 40, 1 s gives 70, and 3.5 s would give -5 but scores 10.
        Assert.Equal([55f, 40f, 70f, 10f], gc.singleShotScores);
        Assert.Equal(4, gc.totalKills);
    }

    [Fact]
    public void A_second_pellet_on_a_replaced_target_is_ignored_and_health_does_not_matter()
    {
        using var host = new TestHost();
        MultiTargetMode mode = Started(host);
        TargetDummy first = mode.activeTargets[0];

        first.TakeDamage(10f);
        first.TakeDamage(10f);

        GameController gc = mode.Controller();
        Assert.Equal((1, 1), (gc.totalHits, gc.totalKills));
        // With 80 health left the target is far from dead, yet the first hit already counted as
        // its kill.
        Assert.Equal(80f, first.health);
        Assert.DoesNotContain(first, mode.activeTargets);
        // The spawn time has to go together with the list entry, or the table would grow with each
        // replacement.
        Assert.False(mode.targetSpawnTimes.ContainsKey(first));
        host.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Equal(3, ModeFixture.Standing(host).Count);
    }

    [Fact]
    public void The_game_ends_on_time_clearing_every_target_and_a_new_game_starts_from_an_empty_field()
    {
        using var host = new TestHost(frameTime: 0.25f);
        MultiTargetMode mode = Started(host, m => m.gameDuration = 1f);
        GameController gc = mode.Controller();
        // A copy is needed because the mode empties its own list at the end, and the old targets
        // are examined afterwards.
        List<TargetDummy> firstGame = new(mode.activeTargets);

        // Three frames of 0.25 s reach 0.75 s of the 1 s game; the fourth ends it.
        host.Step(3);
        Assert.True(gc.isGameActive);
        host.Step();
        Assert.False(gc.isGameActive);
        Assert.Empty(mode.activeTargets);
        Assert.All(firstGame, t => Assert.True(t.GameObject.IsDestroyed));
        // A reference to an old target can still be damaged after the game, and that must not
        // reach the totals.
        firstGame[0].TakeDamage(1f);
        Assert.Equal(0, gc.totalHits);

        gc.ResetGame();
        gc.StartGame();
        host.Step();
        Assert.Equal(3, ModeFixture.Standing(host).Count);
        // One frame of the new game has passed, so 1 - 0.25 = 0.75 s remain; time left over from
        // the first game would show here.
        Assert.Equal(0.75f, mode.GetRemainingTime());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_scorable_template_the_game_still_runs_its_time(bool crateTemplate)
    {
        using var host = new TestHost(frameTime: 0.25f);
        var crate = new ObjectTemplate("Crate", root => root.AddComponent<BoxCollider>());
        // A crate has a collider but no TargetDummy, so it can be spawned but not tracked or
        // scored; with null nothing is spawned.
        MultiTargetMode mode = Started(host, m => { m.targetPrefab = crateTemplate ? crate : null; m.gameDuration = 1f; });

        Assert.Empty(mode.activeTargets);
        // Objects without a target stay in the scene, unscored.
        Assert.Equal(crateTemplate ? 3 : 0, host.Host.Objects.FindAll<BoxCollider>().Count);
        host.Step(4);
        Assert.False(mode.Controller().isGameActive);
    }

    [Fact]
    public void The_controller_reads_the_game_length_and_a_launch_override_replaces_it()
    {
        using var host = new TestHost();
        MultiTargetMode plain = ModeFixture.Build<MultiTargetMode>(host, GameModeType.MultiTarget, m => m.gameDuration = 45f);
        Assert.Equal(45f, plain.Controller().GetTotalGameDuration());
        EngineObject.Destroy(plain.GameObject);
        // The frame lets the first controller's destruction complete before a second one is built
        // in the same host.
        host.Step();

        new LaunchOptions { GameDuration = 5f }.ApplyTo(host.Host);
        MultiTargetMode overridden = ModeFixture.Build<MultiTargetMode>(host, GameModeType.MultiTarget);
        overridden.Controller().StartGame();
        // The second mode sets no length of its own; the 5 s reach both its running clock and the
        // total that the controller reports.
        Assert.Equal((5f, 5f), (overridden.gameTime, overridden.Controller().GetTotalGameDuration()));
    }
}
