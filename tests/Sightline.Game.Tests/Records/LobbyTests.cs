/*
 * Plays through the loaded lobby scene with pointer clicks and reads back the resulting state of
 * tiles, panels, tabs, statistics and managers. Each test builds its own LobbyRun, which loads the
 * scene and waits until the default tile's selection has settled. Buttons are found by object name
 * or tab index, and each click steps the host long enough for the next one to count. Some cases
 * call the page or a tile directly where no click is needed. Managers and the leaderboard view are
 * reached through static properties, so their values are shared beyond a single object.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Crosshair;
using Sightline.Game.Platform;
using Sightline.Game.Records;
using Sightline.Game.Scenes.MultiTarget;
using Sightline.Game.Widgets;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Records;

/// <summary>The lobby scene driven by pointer clicks: tiles, start, the main tabs and the statistics' reset.</summary>
public sealed class LobbyTests
{
    /// <summary>
    /// Writes down which leaderboard request arrived and for which mode, so the order and the
    /// argument can be compared as plain strings.
    /// </summary>
    private sealed class RecordingViews : ILeaderboardViews
    {
        public readonly List<string> Calls = new();
        public void OpenCurrentModeLeaderboard() => Calls.Add("current");
        public void OpenLeaderboardForMode(GameModeType modeType) => Calls.Add("mode " + modeType);
    }

    private static Button Named(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// A name that finds no object or no highlight controller throws here instead of reading as
    /// unlit, so a renamed button cannot pass as an unlit one.
    /// </summary>
    private static bool Lit(string name) => GameObject.Find(name)!.GetComponent<ButtonHighlightController>()!.isHighlighted;

    [Fact]
    public void Opening_selects_the_default_tile_with_one_click_at_120_fps_with_the_run_long_managers()
    {
        using var run = new LobbyRun();

        Assert.Equal(120, run.Test.Host.Time.TargetFrameRate);
        ModeItem selected = Assert.Single(run.SelectedTiles);
        Assert.Equal(GameModeType.AimTrainer, selected.modeType);
        Assert.Same(selected, run.Lobby.currentMode);
        // The one sound comes from the selection of the default tile; a second selection while
        // opening would make it 2.
        Assert.Equal(1, run.UiSounds);
        Assert.NotNull(ScoreRecordSystem.Instance);
        Assert.NotNull(FXAudioManager.Instance);
        // The run-long crosshair exists but is not drawn over the lobby.
        Assert.False(CrosshairManager.Instance!.crosshairRoot!.GameObject.ActiveSelf);
        Assert.True(run.Lobby.mainPlans[0]!.ActiveSelf);
        Assert.False(run.Lobby.mainPlans[1]!.ActiveSelf);
        Assert.Equal(CursorLockMode.None, run.Test.Host.Cursor.LockState);
    }

    [Fact]
    public void Clicking_a_tile_selects_only_it_and_start_loads_its_scene()
    {
        using var run = new LobbyRun();
        run.Click(run.Tile(GameModeType.MultiTarget));

        Assert.Equal(GameModeType.MultiTarget, Assert.Single(run.SelectedTiles).modeType);
        // One sound from opening plus one from this click.
        Assert.Equal(2, run.UiSounds);

        run.Click(Named("StartButton"));
        run.Test.Step();
        Assert.Equal(MultiTargetScene.BuildIndex, run.Test.Host.Scenes.ActiveSceneIndex);
        Assert.Equal(GameModeType.MultiTarget, GameController.Instance!.currentModeType);
        // The controller clears its static instance when its scene is unloaded, so nothing can
        // reach a lobby that is gone.
        Assert.Null(main.Instance);
    }

    [Fact]
    public void The_leaderboard_tab_opens_the_in_game_board_over_the_lobby_and_the_statistics_open_the_browser_view()
    {
        using var run = new LobbyRun();
        // Tab 2 differs from the other two: it opens a board on top and changes neither the main
        // panel nor the lit tab, which is why panel 0 and Tab0 are checked below.
        run.Click(run.Tab(2));
        // No platform client in this run: the panel opens and says why there is no board.
        LeaderboardPanel panel = LeaderboardPanel.Instance!;
        Assert.True(panel.IsOpen);
        Assert.Equal(LeaderboardPanel.NotConnectedMessage, panel.Message);
        Assert.False(panel.centeredButton!.GameObject.ActiveSelf);
        Assert.False(panel.browserButton!.GameObject.ActiveSelf);
        Assert.True(run.Test.LogContains("[LeaderboardPanel] 排行榜未连接"));
        Assert.True(run.Lobby.mainPlans[0]!.ActiveSelf);
        Assert.True(Lit("Tab0"));
        // The board lies over the lobby, so it is closed before the pointer goes back to the tabs.
        panel.Close();

        var views = new RecordingViews();
        // The view is looked up at the time of the request, so it can be set after the lobby has
        // loaded.
        LeaderboardViews.Current = views;

        // The statistics' own button opens the board of the selected mode.
        run.Click(run.Tab(1));
        run.Click(Named("LeaderboardButton"));
        // Called directly with a mode that is not the selected one, to show that the argument is
        // passed on and not replaced by the current mode.
        run.Stats.OpenLeaderboardForMode(GameModeType.TrackingPractice);
        Assert.Equal(["current", "mode TrackingPractice"], views.Calls);

        // Clears the static view and at the same time sets up the last case: with no view, the
        // request only writes a log line.
        LeaderboardViews.Current = null;
        run.Stats.OpenLeaderboard();
        Assert.True(run.Test.LogContains("[LobbyTrainingStats] PlatformLeaderboardService 未找到"));
    }

    [Fact]
    public void Reopening_the_statistics_resets_them_to_the_day_view_and_the_default_card()
    {
        using var run = new LobbyRun();
        run.Click(run.Tab(1));
        Assert.False(run.Lobby.mainPlans[0]!.ActiveSelf);
        Assert.True(run.Lobby.mainPlans[1]!.ActiveSelf);
        Assert.True(Lit("Tab1"));

        // Both values are moved away from their defaults first, to week and shots; otherwise the
        // reset below would pass without doing anything.
        run.Click(Named("PeriodTab1"));
        run.Click(Named("Card" + TrendDataType.Shots));
        Assert.Equal(LobbyTrainingStats.TimeDimensionType.Week, run.Stats.timeDimension);
        Assert.Equal(TrendDataType.Shots, run.Stats.currentTrendDataType);
        Assert.Equal(LobbyTrainingStats.WeekCaption, run.Stats.shotsDataItem!.unitText!.Value);
        Assert.True(Lit("Card" + TrendDataType.Shots));

        // Going to the modes and back is what triggers the reset; the period, the card, the
        // captions, the series name and the highlights must all follow together.
        run.Click(run.Tab(0));
        run.Click(run.Tab(1));
        Assert.Equal(LobbyTrainingStats.TimeDimensionType.Day, run.Stats.timeDimension);
        Assert.Equal(TrendDataType.TrainingTime, run.Stats.currentTrendDataType);
        Assert.Equal(LobbyTrainingStats.DayCaption, run.Stats.shotsDataItem!.unitText!.Value);
        Assert.Equal("训练时长", run.Stats.trendChart!.primarySeriesName);
        string[] periodTabs = ["PeriodTab0", "PeriodTab1", "PeriodTab2"];
        Assert.Equal([true, false, false], periodTabs.Select(Lit));
        Assert.True(Lit("Card" + TrendDataType.TrainingTime));
        Assert.False(Lit("Card" + TrendDataType.Shots));
        // Seven day buckets, today first.
        Assert.Equal(7, run.Stats.trendChart.xLabels.Count);
    }

    [Fact]
    public void Back_in_the_lobby_after_a_new_best_the_tile_shows_it_and_the_managers_stay_single()
    {
        using var run = new LobbyRun();
        Assert.Equal("最高分数：0", run.Tile(GameModeType.MultiTarget).highScore!.Value);
        main first = run.Lobby;

        ScoreRecordSystem.Instance!.RecordGameResult(GameModeType.MultiTarget, 1234f, 40, 30, 10, 60f, 0.5f, 0.3f, 5, 16.7f, 30);
        // Unlike LoadSceneNow, this load is only requested here and takes effect during the steps
        // that follow. Scene 0 is the lobby.
        run.Test.Host.Scenes.LoadScene(0);
        run.Test.Step(2);

        // run.Lobby reads the static instance on each use, so it now gives the new scene's
        // controller while first still holds the old one.
        Assert.NotSame(first, run.Lobby);
        Assert.Equal("最高分数：1234", run.Tile(GameModeType.MultiTarget).highScore!.Value);
        Assert.Equal("最高分数：0", run.Tile(GameModeType.AimTrainer).highScore!.Value);
        // Loading the lobby again must not leave a second copy of a manager that outlives the
        // scene; two record systems, for example, could each hold their own scores.
        Assert.Single(run.Test.Host.Objects.FindAll<ScoreRecordSystem>());
        Assert.Single(run.Test.Host.Objects.FindAll<FXAudioManager>());
        Assert.Single(run.Test.Host.Objects.FindAll<CrosshairManager>());
        Assert.Single(run.SelectedTiles);
    }

    [Fact]
    public void A_panel_index_without_a_panel_is_refused_and_the_lobby_stays_as_it_was()
    {
        using var run = new LobbyRun();
        // The lobby has no panel 5. The index must be rejected before the current panel is hidden,
        // or the screen would be left without one.
        run.Lobby.ChangePanel(5);
        Assert.True(run.Test.LogContains("[main] 没有编号为 5 的面板"));
        Assert.True(run.Lobby.mainPlans[0]!.ActiveSelf);
    }

    [Fact]
    public void The_opening_panel_option_shows_the_statistics_with_their_tab_lit()
    {
        // The option is applied before the scene loads, so the panel and the highlight must both
        // be set during opening, without a click on the tab.
        using var run = new LobbyRun(openingPanel: 1);
        Assert.True(run.Lobby.mainPlans[1]!.ActiveSelf);
        Assert.False(run.Lobby.mainPlans[0]!.ActiveSelf);
        Assert.True(Lit("Tab1"));
        Assert.False(Lit("Tab0"));
    }

    [Theory]
    [InlineData(0, "暂无分数")]
    [InlineData(4321, "4321")]
    public void The_older_best_score_key_reads_as_no_score_or_the_stored_number(int stored, string shown)
    {
        using var run = new LobbyRun();
        ModeItem tile = run.Tile(GameModeType.MultiTarget);
        // The key ends in the tile's mode id. For 0 nothing is written, so that row covers the
        // missing key.
        if (stored != 0) PlayerPrefs.SetInt("HighScore" + tile.modeId, stored);
        // Reads the older key straight into the label. Its text is the bare number or the no-score
        // phrase, unlike the prefixed text shown when the lobby opens.
        tile.ReadHighScore();
        Assert.Equal(shown, tile.highScore!.Value);
    }
}
