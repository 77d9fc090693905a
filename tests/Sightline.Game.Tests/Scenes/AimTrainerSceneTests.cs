/*
 * Plays the aim trainer scene frame by frame through AimTrainerSceneRun and reads the outcome from
 * its controller, mode and HUD. Most tests call Started first, which steps until the game is
 * active and a target stands. They then aim with TurnTo and fire with ClickLeft; both advance game
 * time, so aiming costs score and the weapon's pause between shots has to be waited out. Each test
 * builds its own run with its own host and disposes it.
 */
using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Core;

namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// Scene 1 played headlessly from start to end: the debug start (--autostart), the target in its volume, hits
/// and misses through the real rig (mouse look, weapon ray, mode, controller), the touch-mode fire
/// button and the end of the game at the set length.
/// </summary>
public sealed class AimTrainerSceneTests
{
    [Fact]
    public void With_autostart_the_game_starts_by_itself_after_one_second_with_one_target_inside_the_spawn_volume()
    {
        using var run = new AimTrainerSceneRun();
        // At 120 frames per second this is 114 frames, and the 0.1 s below adds 12 more. The two
        // checks therefore sit 0.05 s either side of the one-second start.
        run.Test.StepSeconds(0.95f);
        Assert.False(run.Game.isGameActive);
        Assert.Empty(run.Test.Host.Objects.FindAll<TargetDummy>());

        run.Test.StepSeconds(0.1f);
        Assert.True(run.Game.isGameActive);
        TargetDummy target = Assert.Single(run.Test.Host.Objects.FindAll<TargetDummy>());
        Assert.True(target == run.Mode.currentTarget);
        Assert.True(TrainingRoom.InSpawnVolume(target.Transform.Position), $"target at {target.Transform.Position}");
        // No duration was passed to the run, so this is the length a game has when the launch
        // options leave it unset.
        Assert.Equal(60f, run.Mode.gameDuration);
        // No countdown in the debug start.
        Assert.False(run.Hud.startPanel!.ActiveSelf);
        Assert.False(run.Hud.countdownPanel!.ActiveSelf);
    }

    [Fact]
    public void Without_autostart_the_start_panel_waits_for_its_button()
    {
        using var run = new AimTrainerSceneRun(autostart: false);
        // Five seconds is well past the one second an autostart takes, so a game that began by
        // itself would be noticed.
        run.Test.StepSeconds(5f);
        Assert.False(run.Game.isGameActive);
        Assert.True(run.Hud.startPanel!.ActiveSelf);
        Assert.Equal(CursorLockMode.None, run.Test.Host.Cursor.LockState);

        run.StartWithButton();
        Assert.True(run.Mode.currentTarget is not null);
        Assert.Equal(CursorLockMode.Locked, run.Test.Host.Cursor.LockState);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(29ul)]
    public void Turning_onto_the_head_and_clicking_scores_each_target_and_puts_a_new_one_in_its_place(ulong seed)
    {
        using var run = new AimTrainerSceneRun(seed).Started();
        var seen = new List<Vector3>();
        for (int i = 1; i <= 4; i++)
        {
            TargetDummy before = run.Mode.currentTarget!;
            seen.Add(before.Transform.Position);
            run.TurnTo(run.HeadOfTarget());
            // Checking the aim first makes a turn that went wrong fail here with the name of what
            // is in view, not later as a missing hit.
            Collider? aimed = run.InSight();
            Assert.True(aimed is not null && aimed.GameObject.Name == "Head", $"the view centre sees {aimed?.GameObject.Name ?? "nothing"}");

            run.ClickLeft();

            Assert.Equal(i, run.Game.totalHits);
            Assert.Equal(i, run.Game.totalKills);
            // The local still holds its reference, so this passes only because the engine's ==
            // treats a destroyed object as null. Assert.Null would look at the bare reference and
            // fail.
            Assert.True(before == null, "the hit target is still there");
            TargetDummy next = Assert.Single(run.Test.Host.Objects.FindAll<TargetDummy>());
            Assert.True(next == run.Mode.currentTarget);
            Assert.True(TrainingRoom.InSpawnVolume(next.Transform.Position));
            run.Test.StepSeconds(0.2f); // past the pistol's 0.18 s between shots
        }
        Assert.Equal(4, run.Game.totalShots);
        Assert.Equal(100f, run.Game.GetAccuracy());
        // Each hit took about 0.6 s to aim, worth 100 less 30 per second.
        Assert.InRange(run.Game.totalScore, 4 * 70f, 4 * 95f);
        // Four different positions show that each new target was placed afresh and did not
        // reappear where the last one stood.
        Assert.Equal(4, seen.Distinct().Count());
        // Every hit is a point of the results' score chart (drawn when the results open).
        LineChartManager charts = run.Test.Host.Objects.FindAll<LineChartManager>(true).Single();
        // The game is still running and the results are closed, so the chart must have been given
        // the scores during play.
        Assert.Equal(run.Game.singleShotScores, charts.cachedScoreData);
    }

    [Fact]
    public void A_shot_into_a_crate_is_a_miss_that_costs_the_penalty_and_leaves_the_target()
    {
        using var run = new AimTrainerSceneRun(seed: 5).Started();
        run.TurnTo(run.HeadOfTarget());
        run.ClickLeft();
        // The hit gives a score to start from, so the penalty can be measured as a drop from it.
        float afterHit = run.Game.totalScore;
        TargetDummy target = run.Mode.currentTarget!;
        run.Test.StepSeconds(0.2f);

        // The big crate on the floor to the right, level with the spawn volume.
        GameObject crate = run.Test.Host.Objects.FindAll<BoxCollider>()
            .Select(c => c.GameObject)
            .Where(g => g.Name == "Crate")
            .OrderBy(g => Vector3.Distance(g.Transform.Position, new Vector3(5.6f, -0.7f, 4.5f)))
            .First();
        run.TurnTo(crate.Transform.Position);
        // The ray must meet this very crate first; anything standing in front would make the miss
        // prove something else.
        Assert.True(run.InSight()?.GameObject == crate, $"the view centre sees {run.InSight()?.GameObject.Name ?? "nothing"}");

        run.ClickLeft();

        Assert.Equal((2, 1, 1), (run.Game.totalShots, run.Game.totalHits, run.Game.totalMisses));
        Assert.Equal(afterHit - run.Game.missPenalty, run.Game.totalScore, 3);
        Assert.Equal(50f, run.Game.GetAccuracy());
        // Both halves are needed: a destroyed target and an emptied mode field would also compare
        // as equal, both counting as null.
        Assert.True(run.Mode.currentTarget == target && target != null, "a miss replaced the target");
    }

    [Fact]
    public void V_switches_to_touch_mode_where_a_finger_on_the_fire_button_fires()
    {
        using var run = new AimTrainerSceneRun(seed: 11).Started();
        // The aim is taken with the mouse before the switch, and the fire button's shot below
        // relies on the view staying on the head.
        run.TurnTo(run.HeadOfTarget());
        run.Test.TapKey(KeyCode.V);
        Assert.True(run.Input.UseMobileInput);

        // The mouse no longer fires in touch mode.
        run.ClickLeft();
        Assert.Equal(0, run.Game.totalShots);

        Vector3 button = run.Input.MobileInputs!.ShotButton!.GetComponent<RectTransform>()!.Position;
        run.Test.TouchDown(3, button.X, button.Y);
        run.Test.Step(2);
        run.Test.TouchUp(3, button.X, button.Y);
        run.Test.Step();

        Assert.Equal((1, 1), (run.Game.totalShots, run.Game.totalHits));
        Assert.True(run.Game.totalScore > 0f);
    }

    [Fact]
    public void The_game_ends_at_the_set_length_and_logs_its_score_and_accuracy()
    {
        using var run = new AimTrainerSceneRun(seed: 3, gameDuration: 4f).Started();
        // The end is reckoned from the controller's own start time, because the wait in Started
        // and the shots below have already used up part of the clock.
        float start = run.Game.gameStartTime;
        run.TurnTo(run.HeadOfTarget());
        run.ClickLeft();
        run.Test.StepSeconds(0.2f);
        run.TurnTo(new Vector3(0f, 5.9f, 8f)); // the ceiling
        run.ClickLeft();
        Assert.Equal((2, 1), (run.Game.totalShots, run.Game.totalHits));

        // Steps to the first frame at or after 3.98 s of play, which with frames of 1/120 s is
        // before 3.99 s, so the game must still be running. The 0.04 s that follow carry it past 4
        // s.
        run.Test.StepUntil(() => run.Test.Host.Time.Time >= start + 4f - 0.02f, maxFrames: 600);
        Assert.True(run.Game.isGameActive);
        Assert.False(run.Test.LogContains("游戏结束"));

        run.Test.StepSeconds(0.04f);
        Assert.False(run.Game.isGameActive);
        Assert.Null(run.Mode.currentTarget);
        Assert.Empty(run.Test.Host.Objects.FindAll<TargetDummy>());
        string expected = string.Format(CultureInfo.InvariantCulture, "游戏结束！总分: {0:F0}, 命中率: 50.0%", run.Game.totalScore);
        // The line must appear exactly once, with 50.0% for one hit in two shots, so ending the
        // game twice would fail here.
        Assert.Single(run.Test.LogLines, l => l.Contains(expected, StringComparison.Ordinal));

        // A click after the end counts nothing.
        run.Test.StepSeconds(0.2f);
        run.ClickLeft();
        Assert.Equal(2, run.Game.totalShots);
    }
}
