/*
 * Follows the HUD through a whole session: first frame, countdown, play, results, restart and
 * return to the lobby. Each test builds a HudFixture, steps once so the HUD finds its controller
 * and sets up its panels, then acts through buttons or controller calls. Checks made right after a
 * call, without a step, show that the HUD reacts at once to the controller; the timer and the
 * cursor are checked after frames have run.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Tests.Core;

namespace Sightline.Game.Tests.Hud;

public sealed class HudFlowTests
{
    [Fact]
    public void The_first_frame_shows_the_start_panel_with_the_game_length_and_zeroed_counters()
    {
        using var f = new HudFixture();
        f.Mode.Duration = 45f;
        // The panels are put in the opposite of the expected state, so the checks pass only if the
        // first frame really sets them.
        f.Hud.endGamePanel!.SetActive(true);
        f.Hud.countdownPanel!.SetActive(true);
        f.Hud.lineChartContainer!.SetActive(false);

        f.Host.Step();

        Assert.Same(f.Controller, f.Hud.gameController);
        Assert.True(HudFixture.Shown(f.Hud.startPanel));
        Assert.True(HudFixture.Shown(f.Hud.lineChartContainer));
        Assert.False(HudFixture.Shown(f.Hud.endGamePanel));
        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
        Assert.Equal("45.0s", f.Hud.timerText!.Value);
        Assert.Equal("0 0 0 0 0 0.0%", f.Counters);
    }

    [Fact]
    public void The_counters_follow_every_stats_update_and_the_timer_shows_the_remaining_time_each_frame()
    {
        using var f = new HudFixture(frameTime: 0.25f);
        f.Mode.Duration = 2f;
        f.Host.Step();
        // Starting on the controller skips the countdown, so the game clock runs from here: two
        // frames of 0.25 s leave 2 - 0.5 = 1.5 s.
        f.Controller.StartGame();
        f.Host.Step(2);
        Assert.Equal("1.5s", f.Hud.timerText!.Value);

        f.Controller.RegisterHit(87.6f);
        f.Controller.RegisterShot(true);
        f.Controller.RegisterKill();
        f.Controller.RegisterShot(false);
        f.Controller.RegisterShot(false);
        // One hit in three shots gives two misses and 1 / 3 = 33.3%. The score ends at 78, below
        // the hit's 87.6, whereas the restart test, which has no missed shot, shows its full 50.
        Assert.Equal("3 1 2 1 78 33.3%", f.Counters);

        // Past the configured length the label stops at zero, never negative.
        f.Host.Step(12);
        // 14 frames, or 3.5 s, have now passed in a game of 2 s.
        Assert.Equal("0.0s", f.Hud.timerText.Value);
    }

    [Fact]
    public void After_the_game_ends_the_timer_keeps_its_last_text()
    {
        using var f = new HudFixture(frameTime: 0.25f);
        f.Host.Step();
        f.Controller.StartGame();
        f.Host.Step(4);
        string last = f.Hud.timerText!.Value;
        // Four frames make one second, so the test mode's default length is 60 s. The exact value
        // also proves that the timer was running before the game ended.
        Assert.Equal("59.0s", last);

        f.Controller.EndGame();
        f.Host.Step(8);

        Assert.Equal(last, f.Hud.timerText.Value);
    }

    [Fact]
    public void Restart_from_the_results_clears_the_counters_before_a_new_countdown_and_stores_nothing_more()
    {
        using var f = new HudFixture();
        f.Host.Step();
        f.StartThroughCountdown();
        f.Controller.RegisterHit(50f);
        f.Controller.RegisterShot(true);
        f.Controller.RegisterKill();
        f.Controller.EndGame();
        Assert.True(HudFixture.Shown(f.Hud.endGamePanel));
        Assert.Equal("1 1 0 1 50 100.0%", f.Counters);

        f.Hud.restartButton!.OnClick.Invoke();

        // Read before another frame runs, so the button press itself must clear the counters, swap
        // the panels and show the first number.
        Assert.Equal("0 0 0 0 0 0.0%", f.Counters);
        Assert.False(HudFixture.Shown(f.Hud.endGamePanel));
        Assert.True(HudFixture.Shown(f.Hud.countdownPanel));
        Assert.Equal("3", f.Hud.countdownText!.Value);
        Assert.Equal(0f, f.Controller.averageReactionTime);
        // The one stored result belongs to the game that ended above; the restart must not store
        // it again or add an empty one.
        Assert.Single(f.Sink.Stored);

        f.Host.StepUntil(() => f.Controller.isGameActive, 200);
        Assert.Equal(2, f.Mode.Starts);
        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
        // One start sound for each of the two countdowns.
        Assert.Equal(2, f.Sounds.FindAll(s => s == "start").Count);
    }

    [Fact]
    public void A_game_start_from_anywhere_hides_every_panel_and_zeroes_the_counters()
    {
        using var f = new HudFixture();
        f.Host.Step();
        f.Hud.endGamePanel!.SetActive(true);
        f.Hud.countdownPanel!.SetActive(true);
        // A stale value that the start has to overwrite, just as it has to hide the two panels
        // switched on above.
        f.Hud.shotsText!.Value = "9";

        f.Controller.StartGame();

        Assert.False(HudFixture.Shown(f.Hud.startPanel));
        Assert.False(HudFixture.Shown(f.Hud.endGamePanel));
        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
        // The chart container is the exception: it stays visible during play.
        Assert.True(HudFixture.Shown(f.Hud.lineChartContainer));
        Assert.Equal("0", f.Hud.shotsText.Value);
    }

    [Fact]
    public void The_game_end_plays_its_sound_even_without_a_results_panel_and_then_does_nothing_more()
    {
        using var f = new HudFixture(configureHud: h =>
        {
            h.endGamePanel = null;
            // A minimum of 0 would match the score of this empty game, so a label that is still
            // blank proves the evaluation was skipped along with the missing panel.
            h.evaluationThresholds = [new(GameHUD.EvaluationLevel.God, "神", 0f)];
        });
        f.Host.Step();
        f.Controller.StartGame();
        f.Controller.EndGame();
        f.Host.Step();

        // The list must match exactly. No "start" appears, because that sound goes with the
        // countdown, which a direct StartGame skips.
        Assert.Equal(["end"], f.Sounds);
        Assert.Equal("", f.Hud.evaluationText!.Value);
    }

    [Fact]
    public void Without_a_controller_the_HUD_logs_the_error_and_still_shows_its_start_panel()
    {
        using var f = new HudFixture(withController: false);
        f.Host.Step();
        Assert.True(f.Host.LogContains("[GameHUD] Start() - gameController 为 null"));
        Assert.True(HudFixture.Shown(f.Hud.startPanel));

        f.Hud.StartGame();
        // Four seconds outlast a normal countdown, so a panel left standing by the missing
        // controller would be caught.
        f.Host.StepSeconds(4f);
        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
    }

    [Fact]
    public void Back_plays_the_confirm_sound_and_loads_the_lobby()
    {
        using var f = new HudFixture();
        // Gives scene index 0 something to load; the marker object is enough, since only the
        // switch of scenes is tested.
        f.Host.Host.Scenes.Register(0, "Lobby", static _ => new GameObject("LobbyMarker"));
        f.Host.Step();

        f.Hud.Back();
        f.Host.Step();

        Assert.Equal(0, f.Host.Host.Scenes.ActiveSceneIndex);
        // Loading the lobby removes the old scene, the HUD included, while the sound log lives on
        // in the fixture.
        Assert.True(f.Hud.IsDestroyed);
        Assert.Equal("confirm", f.Sounds[0]);
    }

    [Fact]
    public void A_destroyed_HUD_no_longer_hears_the_next_controller_even_when_its_own_went_first()
    {
        using var f = new HudFixture();
        f.Host.Step();
        // Controller first, HUD second, with a frame after each so that the destruction takes
        // effect. The HUD thus has to let go of the game events when its controller is already
        // gone.
        EngineObject.Destroy(f.Controller.GameObject);
        f.Host.Step();
        EngineObject.Destroy(f.Hud.GameObject);
        f.Host.Step();

        GameController next = GameScene.Build(f.Host);
        f.Host.Step();
        // A full short game on the new controller: a HUD still listening would play the end sound
        // or log an error when it touched its destroyed labels.
        next.StartGame();
        next.RegisterShot(false);
        next.EndGame();
        f.Host.Step();

        Assert.DoesNotContain("end", f.Sounds);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == Sightline.Engine.LogLevel.Error);
    }

    [Fact]
    public void Menus_free_the_cursor_and_a_desktop_game_locks_it()
    {
        using var f = new HudFixture();
        // Locked beforehand, so finding it free afterwards shows that the HUD released it while
        // the start panel is up.
        f.Host.Host.Cursor.LockState = CursorLockMode.Locked;
        f.Host.Step(2);
        Assert.Equal(CursorLockMode.None, f.Host.Host.Cursor.LockState);

        f.StartThroughCountdown();
        Assert.Equal(CursorLockMode.Locked, f.Host.Host.Cursor.LockState);

        f.Controller.EndGame();
        f.Host.Step();
        Assert.Equal(CursorLockMode.None, f.Host.Host.Cursor.LockState);
        Assert.True(f.Host.Host.Cursor.Visible);
    }
}
