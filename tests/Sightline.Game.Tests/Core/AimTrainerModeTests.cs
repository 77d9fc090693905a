/*
 * Drives the aim trainer mode through a test host, one frame at a time, and checks how targets are
 * placed, scored, replaced and removed. Each test builds the mode, mostly through Started, then
 * damages mode.currentTarget and reads the outcome from the mode's controller, which holds the
 * scores, reaction times and counters. Time moves only when the host is stepped, so a frame count
 * times the frame time gives the expected reaction time or countdown. A destroyed target stays in
 * the scene until the frame ends, so several tests step once more before they look at what is
 * left.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class AimTrainerModeTests
{
    // A light target: one sphere zone on a root that carries the target.
    private static readonly ObjectTemplate s_ball = new("Ball", root =>
    {
        root.AddComponent<TargetDummy>();
        root.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
    });

    /// <summary>
    /// Steps one frame before StartGame, so the scene has run a frame before play begins. No frame
    /// passes between StartGame and the return, so the first target already stands and its reaction
    /// time is still 0. A null template means s_ball.
    /// </summary>
    private static AimTrainerMode Started(TestHost host, ObjectTemplate? template = null, Action<AimTrainerMode>? configure = null)
    {
        AimTrainerMode mode = TargetFixture.BuildMode(host, template ?? s_ball, configure);
        host.Step();
        mode.Controller().StartGame();
        return mode;
    }

    /// <summary>
    /// The expected scores lie on a line from 100 at 0 s to 10 at 3 s: 12 frames of 0.125 s are 1.5
    /// s, so 100 - 90 * 0.5 = 55. Past 3 s the score stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(12, 55f)]  // 1.5 s
    [InlineData(24, 10f)]  // 3 s
    [InlineData(80, 10f)]  // 10 s: never below the minimum
    public void A_hit_scores_by_the_time_the_target_stood(int frames, float expected)
    {
        using var host = new TestHost(frameTime: 0.125f);
        AimTrainerMode mode = Started(host);
        host.Step(frames);

        mode.currentTarget!.TakeDamage(1f);

        GameController gc = mode.Controller();
        // Exact comparison works because 0.125 and its small multiples have exact float values.
        Assert.Equal([frames * 0.125f], gc.reactionTimes);
        Assert.Equal([expected], gc.singleShotScores);
        Assert.Equal(expected, gc.totalScore);
    }

    [Fact]
    public void The_score_falls_linearly_between_the_configured_bounds()
    {
        using var host = new TestHost(frameTime: 0.125f);
        // With these bounds, 1 s of the allowed 2 s gives 50 - 50 * 0.5 = 25, which shows that the
        // settings drive the formula rather than fixed numbers.
        AimTrainerMode mode = Started(host, configure: m => { m.maxScore = 50f; m.minScore = 0f; m.maxReactionTime = 2f; });
        host.Step(8); // 1 s: half of the way

        mode.currentTarget!.TakeDamage(1f);

        Assert.Equal(25f, mode.Controller().totalScore);
    }

    [Fact]
    public void A_hit_is_a_kill_and_puts_the_next_target_in_place_even_with_health_left()
    {
        using var host = new TestHost();
        AimTrainerMode mode = Started(host);
        TargetDummy first = mode.currentTarget!;
        GameController gc = mode.Controller();
        var stats = new List<string>();
        // Keeps only hits and kills from each stats event, so the list shows how often stats were
        // raised and in which order the two counters moved.
        GameController.OnStatsUpdated += (s, h, m, score, a, k) => stats.Add($"hits {h} kills {k}");
        host.Step(30);

        // Both calls take 10 health, but only the first one scores, because by the second call
        // this target is no longer the mode's current one.
        first.TakeDamage(10f);
        first.TakeDamage(10f); // a second pellet of the same shot, before the old target is gone

        Assert.Equal(80f, first.health);
        Assert.Equal(1, gc.totalHits);
        Assert.Equal(1, gc.totalKills);
        Assert.Equal(["hits 1 kills 0", "hits 1 kills 1"], stats);
        TargetDummy second = mode.currentTarget!;
        Assert.NotSame(first, second);
        // The replacement is placed inside the TakeDamage call. No frame has passed since, so its
        // spawn time equals the host's present time.
        Assert.Equal((float)host.Host.Time.TimeAsDouble, mode.targetSpawnTime);
        Assert.True(first.GameObject.ActiveSelf); // its removal waits for the end of the frame
        host.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);
        Assert.Single(host.Host.Objects.FindAll<TargetDummy>());
    }

    [Fact]
    public void A_lethal_hit_still_scores_once_and_the_next_target_replaces_the_deactivated_one()
    {
        using var host = new TestHost();
        AimTrainerMode mode = Started(host, TrainingDummyTemplate.Template);
        TargetDummy first = mode.currentTarget!;

        // The damage exceeds the dummy's health, so the target deactivates itself during the call.
        // The mode must still count one kill and bring up an active replacement, whatever state
        // the old object is in.
        first.TakeDamage(500f);

        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, mode.Controller().totalKills);
        Assert.True(mode.currentTarget!.GameObject.ActiveSelf);
        host.Step();
        Assert.True(first.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The second row has a height range of 0, which makes the box flat, and a centre away from the
    /// origin, which shows that offsets are taken from the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 5f, 3f, 2f, 1f)]
    [InlineData(2f, -1f, 8f, 0.5f, 0f, 4f)]
    public void Every_target_appears_inside_the_spawn_box(float cx, float cy, float cz, float rx, float ry, float rz)
    {
        // A fixed seed keeps the random positions the same from run to run, so the spread checks
        // at the end give a stable result.
        using var host = new TestHost(seed: 7);
        var centre = new Vector3(cx, cy, cz);
        var range = new Vector3(rx, ry, rz);
        AimTrainerMode mode = Started(host, configure: m => { m.spawnCenter = centre; m.xRange = rx; m.yRange = ry; m.zRange = rz; });
        // Starting from the opposite extremes lets the first sample replace both values.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);

        for (int i = 0; i < 300; i++)
        {
            Vector3 p = mode.currentTarget!.Transform.Position;
            Vector3 off = Vector3.Abs(p - centre);
            // Each range is a half extent: with a centre of 0 and rx = 3, x may lie anywhere from
            // -3 to 3.
            Assert.True(off.X <= rx && off.Y <= ry && off.Z <= rz, $"spawn {i} at {p} is outside the box");
            Assert.Equal(Quaternion.Identity, mode.currentTarget.Transform.Rotation);
            min = Vector3.Min(min, p - centre);
            max = Vector3.Max(max, p - centre);
            // The hit puts the next target in place at once, and the step then lets the old one be
            // destroyed, so objects do not pile up over 300 rounds.
            mode.currentTarget.TakeDamage(1f);
            host.Step();
        }

        // The draws spread over the whole box rather than clustering.
        Assert.True(max.X - min.X > 1.6f * rx && max.Z - min.Z > 1.6f * rz);
        if (ry == 0f) Assert.Equal((0f, 0f), (min.Y, max.Y)); // a flat box keeps every target at the centre's height
        else Assert.True(max.Y - min.Y > 1.6f * ry);
    }

    [Fact]
    public void Pausing_stops_the_mode_time_the_reaction_time_and_the_end_of_the_game()
    {
        using var host = new TestHost(frameTime: 0.125f);
        AimTrainerMode mode = Started(host, configure: m => m.gameDuration = 2f);
        GameController gc = mode.Controller();
        // The mode time counts down from 2 s, so 8 frames of 0.125 s leave 1 s.
        host.Step(8);

        gc.PauseGame();
        host.Step(80); // ten real seconds, far past the end of the game
        Assert.Equal(1f, mode.gameTime);
        Assert.True(gc.isGameActive);
        Assert.True(mode.isModeActive);

        gc.ResumeGame();
        // Half a second more makes 1.5 s of unpaused standing time, which scores 55 and leaves 0.5
        // s of the 2 s game. The ten paused seconds count nowhere, and mode and controller must
        // agree on the rest.
        host.Step(4);
        mode.currentTarget!.TakeDamage(1f);
        Assert.Equal([1.5f], gc.reactionTimes);
        Assert.Equal([55f], gc.singleShotScores);
        Assert.Equal(0.5f, mode.GetRemainingTime());
        Assert.Equal(0.5f, gc.GetRemainingTime());
    }

    [Fact]
    public void The_game_ends_once_on_the_first_frame_the_mode_time_reaches_zero()
    {
        using var host = new TestHost(frameTime: 0.25f);
        AimTrainerMode mode = Started(host, configure: m => m.gameDuration = 1f);
        GameController gc = mode.Controller();
        TargetDummy target = mode.currentTarget!;
        int ends = 0;
        GameController.OnGameEnd += _ => ends++;

        // Three frames of 0.25 s use 0.75 s of the one-second game, so the end may not have come
        // yet.
        host.Step(3);
        Assert.Equal(0, ends);
        Assert.Equal(0.25f, mode.GetRemainingTime());

        // The fourth frame brings the time to exactly 0. The end event, the cleared target and its
        // destruction all belong to this one step.
        host.Step();
        Assert.Equal(1, ends);
        Assert.False(gc.isGameActive);
        Assert.False(mode.isModeActive);
        Assert.Null(mode.currentTarget);
        Assert.True(target.GameObject.IsDestroyed);

        // Further frames after the end must not raise the event or write the summary line again.
        host.Step(8);
        Assert.Equal(1, ends);
        Assert.Equal(0f, mode.GetRemainingTime());
        Assert.Single(host.LogLines, l => l.StartsWith("游戏结束！"));
    }

    [Fact]
    public void A_restart_in_one_frame_keeps_one_target_and_one_countdown()
    {
        using var host = new TestHost(frameTime: 0.25f);
        AimTrainerMode mode = Started(host, configure: m => m.gameDuration = 1f);
        GameController gc = mode.Controller();
        TargetDummy old = mode.currentTarget!;
        int ends = 0;
        GameController.OnGameEnd += _ => ends++;
        host.Step(2);

        // Resetting a running game ends it first, which accounts for the one end event counted
        // below. StartGame then follows in the same frame, while the old target still exists.
        gc.ResetGame();
        gc.StartGame();
        old.TakeDamage(1f); // the removed target still stands until the frame ends: ignored
        Assert.Equal(0, gc.totalHits);
        Assert.Equal(1, ends);

        host.Step();
        Assert.Single(host.Host.Objects.FindAll<TargetDummy>());
        // Together with the step above this makes four frames of 0.25 s, the full second of the
        // new game, so the second end is due here.
        host.Step(3);
        Assert.Equal(2, ends);
        Assert.False(gc.isGameActive);
    }

    [Fact]
    public void Hits_after_the_game_ended_are_not_scored()
    {
        using var host = new TestHost();
        AimTrainerMode mode = Started(host);
        // Taken before EndGame, because ending the game sets mode.currentTarget to null while the
        // object itself can still be hit in this frame.
        TargetDummy target = mode.currentTarget!;
        GameController gc = mode.Controller();

        gc.EndGame();
        target.TakeDamage(1f);

        Assert.Equal(0, gc.totalHits);
        Assert.Empty(gc.reactionTimes);
        Assert.Null(mode.currentTarget);
    }

    /// <summary>
    /// The template has a collider but no TargetDummy, so the mode has nothing to track:
    /// currentTarget stays null, a single crate remains after ten frames, and the game keeps
    /// running.
    /// </summary>
    [Fact]
    public void A_template_without_a_target_leaves_its_object_unscored_and_places_no_more()
    {
        using var host = new TestHost();
        var plain = new ObjectTemplate("Crate", root => root.AddComponent<BoxCollider>());
        AimTrainerMode mode = Started(host, plain);
        host.Step(10);

        Assert.Null(mode.currentTarget);
        GameObject crate = Assert.Single(host.Host.Objects.FindAll<BoxCollider>()).GameObject;
        Assert.Equal("Crate", crate.Name);
        Assert.True(mode.isModeActive);
    }

    [Fact]
    public void The_controller_reads_the_game_length_from_the_mode_and_a_launch_override_replaces_it()
    {
        using var host = new TestHost();
        AimTrainerMode plain = TargetFixture.BuildMode(host, s_ball, m => m.gameDuration = 45f);
        Assert.Equal(45f, plain.Controller().GetTotalGameDuration());
        // Destruction completes during the step, so the first object is gone before the second
        // mode is built.
        EngineObject.Destroy(plain.GameObject);
        host.Step();

        // The override is applied to the host before the mode is built, and the mode already shows
        // 5 s right after the build, before any frame has run.
        new LaunchOptions { GameDuration = 5f }.ApplyTo(host.Host);
        AimTrainerMode overridden = TargetFixture.BuildMode(host, s_ball);
        Assert.Equal(5f, overridden.gameDuration);
        host.Step();
        overridden.Controller().StartGame();
        // The countdown is filled from gameDuration when the game starts, and no frame has reduced
        // it yet.
        Assert.Equal(5f, overridden.gameTime);
        Assert.Equal(5f, overridden.Controller().GetTotalGameDuration());
    }
}
