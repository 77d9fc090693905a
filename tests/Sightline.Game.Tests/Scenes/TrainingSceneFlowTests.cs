/*
 * Walks each training scene through its HUD with real pointer clicks, on a run loaded without
 * autostart so that the start panel is up. The first test follows one round from the start button
 * through the countdown to the results without firing a shot. The second fires one miss, restarts
 * from the results, plays again and returns to the lobby. Both use short game lengths and step
 * just past them, and the Find helpers look up panel parts by object name.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Core;
using Sightline.Game.Crosshair;
using Sightline.Game.Hud;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.Game.Scenes.MultiTarget;
using Sightline.Game.Scenes.Tracking;

namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// The HUD's round trip in each training scene as a player clicks through it: start button,
/// 3-2-1-GO, play, the results with their evaluation and chart, restart, back to the lobby.
/// </summary>
public sealed class TrainingSceneFlowTests
{
    /// <summary>
    /// Aiming here gives a shot that counts but hits no target.
    /// </summary>
    private static readonly System.Numerics.Vector3 s_ceiling = new(0f, 5.9f, 6f);

    public static TheoryData<int, GameModeType> Scenes => new()
    {
        { AimTrainerScene.BuildIndex, GameModeType.AimTrainer },
        { MultiTargetScene.BuildIndex, GameModeType.MultiTarget },
        { TrackingPracticeScene.BuildIndex, GameModeType.TrackingPractice },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_start_button_counts_down_the_game_plays_its_length_and_the_results_show_the_evaluation(int scene, GameModeType type)
    {
        using var run = new TrainingSceneRun(scene, gameDuration: 3f, autostart: false);
        Assert.Equal(type, run.Game.currentModeType);
        run.Test.Step(2);
        Assert.Equal("限时 3 秒", FindText(run.Hud.startPanel!, "Length").Value);
        GameObject crosshair = CrosshairManager.Instance!.crosshairRoot!.GameObject;
        Assert.False(crosshair.ActiveSelf, "the crosshair sits over the start panel");

        run.Click(run.Hud.startButton!);
        Assert.False(run.Hud.startPanel!.ActiveSelf);
        Assert.True(run.Hud.countdownPanel!.ActiveSelf);
        var seen = new List<string>();
        // The text is sampled every 0.1 s and stored only when it differs from the last entry, so
        // samples of 3, 3, 2, 2 leave 3, 2. What remains is the order of the countdown's stages.
        while (!run.Game.isGameActive && seen.Count < 10)
        {
            string now = run.Hud.countdownText!.Value;
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            run.Test.StepSeconds(0.1f);
        }
        Assert.Equal(["3", "2", "1", GameHUD.GoText], seen);
        Assert.False(run.Hud.countdownPanel.ActiveSelf);
        Assert.NotEmpty(run.Test.Host.Objects.FindAll<TargetDummy>());
        Assert.True(crosshair.ActiveSelf);

        // Slightly longer than the 3 s round, so the game has ended by itself and the results are
        // open.
        run.Test.StepSeconds(3.1f);
        Assert.False(crosshair.ActiveSelf, "the crosshair sits over the results");
        Assert.False(run.Game.isGameActive);
        Assert.True(run.Hud.endGamePanel!.ActiveSelf);
        Assert.Empty(run.Test.Host.Objects.FindAll<TargetDummy>());
        // No hits: the lowest level, in its colour, and the configured length.
        Assert.Equal(run.Hud.GetEvaluationTitle(GameHUD.EvaluationLevel.Terrible), run.Hud.evaluationText!.Value);
        Assert.Equal(run.Hud.evaluationColors![(int)GameHUD.EvaluationLevel.Terrible], run.Hud.evaluationText.Color);
        Assert.Equal("训练用时：3.0s", run.Hud.trainTimeText!.Value);
        Assert.Equal(CursorLockMode.None, run.Test.Host.Cursor.LockState);
        Assert.NotNull(run.Hud.lineChartContainer!.GetComponentInChildren<SimpleLineChart>());
        // The parent's name is given as well, because Value alone does not say which figure is
        // meant.
        Assert.Equal("最高分: 0", FindText(run.Hud.GameObject, "Value", "BestScore").Value);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Restart_clears_the_counters_and_counts_down_again_back_loads_the_lobby(int scene, GameModeType type)
    {
        // The theory data supplies two values per case, so the method has to accept the mode type
        // even though only the scene index matters here.
        _ = type;
        using var run = new TrainingSceneRun(scene, gameDuration: 2f, autostart: false);
        // Taken before any scene change, because the last check asks whether this same object is
        // still alive in the lobby.
        GameObject crosshair = CrosshairManager.Instance!.crosshairRoot!.GameObject;
        run.StartWithButton();
        run.TurnTo(s_ceiling); // a miss
        run.ClickLeft();
        Assert.Equal(1, run.Game.totalShots);
        run.Test.StepSeconds(2.2f);
        Assert.True(run.Hud.endGamePanel!.ActiveSelf);

        run.Click(run.Hud.restartButton!);
        Assert.False(run.Hud.endGamePanel.ActiveSelf);
        Assert.True(run.Hud.countdownPanel!.ActiveSelf);
        // The countdown must begin again at 3 with the counters already at zero, before the second
        // round becomes active.
        Assert.Equal("3", run.Hud.countdownText!.Value);
        Assert.Equal((0, 0f), (run.Game.totalShots, run.Game.totalScore));
        Assert.Equal("0", run.Hud.shotsText!.Value);
        run.Test.StepUntil(() => run.Game.isGameActive, maxFrames: 600);
        run.Test.StepSeconds(2.2f);
        Assert.True(run.Hud.endGamePanel.ActiveSelf);

        // Searched under the results panel only, so the button clicked is the one a player sees
        // there.
        Button back = FindButton(run.Hud.endGamePanel, "BackButton");
        run.Click(back);
        run.Test.Step(2);
        Assert.Equal(0, run.Test.Host.Scenes.ActiveSceneIndex);
        // This tests the bare reference, so the scene change must have cleared the static field
        // itself; a destroyed controller left in it would fail.
        Assert.True(GameController.Instance is null);
        Assert.NotNull(Sightline.Game.Records.main.Instance);
        // The run-long crosshair survives the scene change; no game plays in the lobby, so it is hidden there.
        Assert.True(crosshair && !crosshair.ActiveSelf);
    }

    /// <summary>
    /// Passing true includes inactive objects, so texts on closed panels are found as well. The
    /// first match is returned, a null parent accepts any parent, and a missing text throws with
    /// its name instead of failing later on a null.
    /// </summary>
    private static Text FindText(GameObject root, string name, string? parent = null)
    {
        foreach (Text t in root.GetComponentsInChildren<Text>(true))
            if (t.GameObject.Name == name && (parent is null || t.Transform.Parent?.GameObject.Name == parent)) return t;
        throw new InvalidOperationException($"no text {name} under {root.Name}");
    }

    private static Button FindButton(GameObject root, string name)
    {
        // Inactive buttons are searched too, so finding one does not show that it can be clicked.
        foreach (Button b in root.GetComponentsInChildren<Button>(true))
            if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException($"no button {name} under {root.Name}");
    }
}
