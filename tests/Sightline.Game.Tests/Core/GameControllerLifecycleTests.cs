/*
 * Covers the controller's life around a game: the single instance, clean static state for each
 * host, the delayed debug start, and pausing. The tests build controllers through GameScene and
 * move time by stepping the host. Pausing sets the time scale to 0, so host steps go on while game
 * time stands still, and the expected values count only the unpaused seconds. Destruction takes
 * effect during a step, which is why tests step before they check what is gone.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class GameControllerLifecycleTests
{
    [Fact]
    public void A_second_controller_destroys_its_whole_object_and_the_first_stays_in_charge()
    {
        using var host = new TestHost();
        GameController first = GameScene.Build(host);
        // Debug mode gives the duplicate a start of its own to schedule, so the test can also show
        // that its destruction cancels it.
        GameController second = GameScene.Build(host, c => c.debugMode = true);
        GameObject secondObject = second.GameObject;

        host.Step();

        Assert.Same(first, GameController.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.Mode().IsDestroyed);
        // Two seconds go well past the one-second debug delay.
        host.StepSeconds(2f);
        Assert.False(first.isGameActive); // the duplicate's debug start died with it
    }

    [Fact]
    public void Destroying_the_instance_restores_the_time_scale_and_leaves_no_instance()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        // Leaves the time scale at 0, so that the destruction has something to restore.
        gc.PauseGame();

        EngineObject.Destroy(gc.GameObject);
        host.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameController.Instance);
        // A controller built now must become the instance and survive its first frame, not be
        // treated as a duplicate of the destroyed one.
        GameController next = GameScene.Build(host);
        host.Step();
        Assert.Same(next, GameController.Instance);
        Assert.False(next.GameObject.IsDestroyed);
    }

    [Fact]
    public void Two_hosts_in_a_row_start_clean()
    {
        int firstHostStarts = 0;
        // The block disposes the first host before the second is created. Instance, sink and
        // subscribers are all reached through static members, so each could otherwise carry over.
        using (var a = new TestHost())
        {
            GameController.ResultSink = new FakeResultSink();
            GameScene.Build(a);
            GameController.OnGameStart += () => firstHostStarts++;
            Assert.NotNull(GameController.Instance);
        }

        using var b = new TestHost();
        Assert.Null(GameController.Instance);
        Assert.Null(GameController.ResultSink);
        GameController gc = GameScene.Build(b);
        var journal = new EventJournal();
        gc.StartGame();

        // The handler added under the first host must stay silent when a game starts under the
        // second.
        Assert.Equal(0, firstHostStarts);
        Assert.Equal(["start"], journal.Lines);
        Assert.Same(gc, GameController.Instance);
    }

    [Fact]
    public void Events_unsubscribe_per_handler()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        int kept = 0, dropped = 0;
        // Held in variables because unsubscribing needs the same delegate again; writing the
        // lambda a second time would create a different one.
        GameController.ScoreEvent keep = _ => kept++;
        GameController.ScoreEvent drop = _ => dropped++;
        GameController.OnScoreAdded += keep;
        GameController.OnScoreAdded += drop;
        GameController.OnScoreAdded -= drop;

        gc.StartGame();
        gc.RegisterHit(1f);

        Assert.Equal((1, 0), (kept, dropped));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_start_comes_one_game_second_after_the_first_frame_only_in_debug_mode(bool debugMode)
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host, c => c.debugMode = debugMode);
        var journal = new EventJournal();

        host.Step();       // first frame: Start schedules the call at game time 0.25 + 1
        host.Step(3);      // 1.0 s
        Assert.False(gc.isGameActive);

        // The fifth frame reaches 5 * 0.25 = 1.25 s, the scheduled moment. Without debug mode the
        // same frame must start nothing.
        host.Step();       // 1.25 s
        Assert.Equal(debugMode, gc.isGameActive);
        Assert.Equal(debugMode ? ["start"] : [], journal.Lines);
        Assert.Equal(debugMode ? 1 : 0, gc.Mode().Starts);
        if (debugMode) Assert.Equal(1.25f, gc.gameStartTime);
    }

    [Fact]
    public void The_debug_start_waits_out_a_pause()
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host, c => c.debugMode = true);
        // The first frame must run before the pause, because it is the one that schedules the
        // start for game time 1.25 s.
        host.Step();
        gc.PauseGame();
        host.StepSeconds(5f);
        Assert.False(gc.isGameActive);

        gc.ResumeGame();
        // Four more frames of 0.25 s bring the game time from 0.25 to 1.25 s. The five paused
        // seconds added nothing.
        host.StepSeconds(1f);
        Assert.True(gc.isGameActive);
    }

    [Fact]
    public void Pause_freezes_the_game_clock_and_the_remaining_time()
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host);
        gc.Mode().Duration = 30f;
        Assert.Equal(0f, gc.GetRemainingTime()); // idle
        Assert.Equal(30f, gc.GetTotalGameDuration());

        gc.StartGame();
        host.StepSeconds(10f);
        // 30 - 10 = 20 s remain.
        Assert.Equal(20f, gc.GetRemainingTime());

        gc.PauseGame();
        // A repeated pause must change nothing, and neither must the repeated resume further down.
        gc.PauseGame();
        Assert.True(gc.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        host.StepSeconds(7f);
        Assert.Equal(20f, gc.GetRemainingTime());
        Assert.Equal(10f, gc.GetGameDuration());
        gc.RegisterShot(false); // a miss during the pause is stamped at the frozen time
        Assert.Equal(10f, gc.timeHistory[^1]);

        gc.ResumeGame();
        gc.ResumeGame();
        Assert.False(gc.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(5f);
        // 10 s before the pause plus 5 s after it make 15 s played of 30. The 7 paused seconds are
        // left out.
        Assert.Equal(15f, gc.GetRemainingTime());

        // This brings the played time to 55 s, well past the 30 s length.
        host.StepSeconds(40f);
        Assert.Equal(0f, gc.GetRemainingTime()); // never below 0; the mode, not the controller, ends the game
        Assert.True(gc.isGameActive);
        gc.EndGame();
        Assert.Equal(0f, gc.GetRemainingTime());
    }

    [Fact]
    public void Pause_and_resume_work_while_idle()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);

        gc.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        gc.ResumeGame();

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gc.isGameActive);
    }
}
