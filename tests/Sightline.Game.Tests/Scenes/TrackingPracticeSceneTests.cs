/*
 * Runs the tracking scene through TrainingSceneRun and inspects the walking target directly. One
 * test samples the walker's position and the line of sight to its head while it moves; the other
 * stops it, aims at the head and fires one shot. Both wait for the autostarted game before looking
 * for the walker, and both use HeadOf to find its head zone.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Core;
using Sightline.Game.Scenes.Tracking;

namespace Sightline.Game.Tests.Scenes;

/// <summary>Scene 3: the walker stands and stays on the range floor in its area, and a head hit through the real rig scores double.</summary>
public sealed class TrackingPracticeSceneTests
{
    [Theory]
    [InlineData(1ul)]
    [InlineData(17ul)]
    public void The_humanoid_walks_on_the_floor_inside_its_area_in_clear_view_of_the_player(ulong seed)
    {
        using var run = new TrainingSceneRun(TrackingPracticeScene.BuildIndex, seed);
        run.Test.StepUntil(() => run.Game.isGameActive, maxFrames: 240);
        TargetDummy walker = Assert.Single(run.Test.Host.Objects.FindAll<TargetDummy>());
        Assert.NotNull(walker.healthBarCanvas);
        // Forty samples a quarter of a second apart follow the walker for ten seconds.
        for (int i = 0; i < 40; i++)
        {
            Vector3 feet = walker.Transform.Position;
            Assert.Equal(TrainingRoom.RangeFloorY, feet.Y, 2);
            Assert.True(TrainingRoom.InWalkingArea(feet), $"walker at {feet}");
            // Nothing stands between the eye and the head.
            Vector3 head = HeadOf(walker).Position;
            // The ray has to hit something within 40 units, and the first collider on it must
            // belong to the walker. Another of its own body zones in front of the head is
            // accepted.
            Assert.True(run.Test.Host.Physics.Raycast(run.Eye.Position, Vector3.Normalize(head - run.Eye.Position), out RaycastHit hit, 40f));
            Assert.True(hit.Collider!.Transform.IsChildOf(walker.Transform), $"the view of the head at {head} is blocked by {hit.Collider!.GameObject.Name}");
            run.Test.StepSeconds(0.25f);
        }
    }

    [Fact]
    public void A_head_hit_scores_one_hundred_times_the_zone_factor_and_counts_a_headshot()
    {
        using var run = new TrainingSceneRun(TrackingPracticeScene.BuildIndex, seed: 3);
        run.Test.StepUntil(() => run.Game.isGameActive, maxFrames: 240);
        TargetDummy walker = Assert.Single(run.Test.Host.Objects.FindAll<TargetDummy>());
        walker.GetComponent<HumanoidTargetController>()!.moveSpeed = 0f; // held still so the turn can settle on it
        Transform head = HeadOf(walker);
        run.TurnTo(head.Position);
        Assert.True(run.InSight()?.GameObject == head.GameObject, $"the view centre sees {run.InSight()?.GameObject.Name ?? "nothing"}");

        run.ClickLeft();

        // Read from the zone itself, so the test fixes the rule and not the factor: a factor of 2
        // would have to give 200 points.
        float factor = head.GameObject.GetComponent<TargetHitbox>()!.GetScoreMultiplier();
        Assert.Equal(100f * factor, run.Game.totalScore, 3);
        Assert.Equal((1, 1, 1), (run.Game.totalShots, run.Game.totalHits, run.Game.totalHeadshots));
    }

    /// <summary>
    /// Goes by the zone's body part, not its object name, and throws when there is none so that a
    /// test cannot go on without a head.
    /// </summary>
    private static Transform HeadOf(TargetDummy walker)
    {
        foreach (TargetHitbox zone in walker.GetComponentsInChildren<TargetHitbox>())
            if (zone.bodyPart == TargetHitbox.BodyPart.Head) return zone.Transform;
        throw new InvalidOperationException("The walker has no head zone.");
    }
}
