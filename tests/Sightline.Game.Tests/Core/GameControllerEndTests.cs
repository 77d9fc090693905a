/*
 * Checks how a game ends: what the controller hands to the record store, what it passes to the end
 * event and what it logs. Most tests put a sink in GameController.ResultSink, play or simply start
 * a game, and then compare the sink's stored records with the lines and records an EventJournal
 * collected. The sink is shared through a static property, so each test sets it after creating its
 * host. Both EndGame and ResetGame can store a running game, and the tests hold them to one record
 * per game.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class GameControllerEndTests
{
    /// <summary>
    /// Plays 6 frames and leaves the game running. At a frame time of 0.25 s that is 1.5 s. The
    /// score is 40 + 20 - 5 for the miss = 55, with 2 hits in 3 shots, reaction times averaging
    /// 0.375 s, and 1 headshot in 2 hits = 50 percent. RegisterHit adds hits and score while
    /// RegisterShot adds shots and misses, so a shot that hits needs both calls.
    /// </summary>
    private static void PlayShortGame(TestHost host, GameController gc)
    {
        gc.StartGame();
        host.Step(4);
        gc.RecordReactionTime(0.5f);
        gc.RegisterHit(40f);
        gc.RegisterShot(true);
        gc.RegisterHeadshot();
        gc.RegisterKill();
        gc.RecordReactionTime(0.25f);
        gc.RegisterHit(20f);
        gc.RegisterShot(true);
        gc.RegisterShot(false);
        host.Step(2);
    }

    [Fact]
    public void EndGame_stores_the_game_then_reports_the_previous_one_then_stops_the_mode()
    {
        using var host = new TestHost(frameTime: 0.25f);
        var order = new List<string>();
        var sink = new FakeResultSink { Journal = order, Verdict = "NewHighScore" };
        GameController.ResultSink = sink;
        GameController gc = GameScene.Build(host, c => c.currentModeType = GameModeType.TrackingPractice);
        // Mode, sink and end event write to the same list, so it shows their order relative to
        // each other.
        gc.Mode().Journal = order;
        var journal = new EventJournal();
        GameController.OnGameEnd += _ => order.Add("event.end");
        GameRecord earlier = new() { modeType = GameModeType.TrackingPractice, score = 7f };
        // A record of another mode sits in the store too, so the lookup has to go by mode and not
        // just take whatever is there.
        sink.Stored.Add(new GameRecord { modeType = GameModeType.AimTrainer });
        sink.Stored.Add(earlier);

        PlayShortGame(host, gc);
        gc.EndGame();

        Assert.False(gc.isGameActive);
        Assert.Equal(["mode.start", "sink.record", "event.end", "mode.end"], order);
        // The sink searches from the newest record back, so the previous record must be fetched
        // before the finished game is stored. Asked afterwards, it would return the finished game
        // itself.
        Assert.Same(earlier, Assert.Single(journal.EndRecords));
        GameRecord stored = sink.Stored[^1];
        Assert.Equal(
            (GameModeType.TrackingPractice, 55f, 3, 2, 1, 1.5f, 0.375f, 0.25f, 1, 50f, 1),
            (stored.modeType, stored.score, stored.shots, stored.hits, stored.misses, stored.duration,
             stored.averageReactionTime, stored.fastestReactionTime, stored.headshots, stored.headshotRate, stored.kills));
        // The whole log is compared, so the congratulation must come before the summary and
        // nothing else may be written. The rate is 2 / 3 = 66.7 percent.
        Assert.Equal(["🎉 恭喜！创造了新纪录: NewHighScore", "游戏结束！总分: 55, 命中率: 66.7%"], host.LogLines.ToList());

        // A second game reports the first one as its previous game.
        gc.ResetGame();
        PlayShortGame(host, gc);
        gc.EndGame();
        Assert.Same(stored, journal.EndRecords[^1]);
    }

    [Fact]
    public void Without_a_record_store_the_game_still_ends_with_no_previous_record()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();

        gc.StartGame();
        gc.EndGame();

        // The end event is still raised once, with null in place of a previous record.
        Assert.Equal([null], journal.EndRecords);
        Assert.Equal(1, gc.Mode().Ends);
        LogEntry warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("[GameController] ScoreRecordSystem 未找到，无法记录分数", warning.Text);
        Assert.Contains("游戏结束！总分: 0, 命中率: 0.0%", host.LogLines);
    }

    [Fact]
    public void A_destroyed_record_store_counts_as_absent()
    {
        using var host = new TestHost();
        // This sink is an engine component, so it can be destroyed while the static property still
        // refers to it.
        DestroyableSink sink = host.Build(() => new GameObject("Records").AddComponent<DestroyableSink>());
        GameController.ResultSink = sink;
        GameController gc = GameScene.Build(host);
        EngineObject.Destroy(sink.GameObject);
        host.Step();

        gc.StartGame();
        gc.EndGame();

        // The counter covers both sink methods, so 0 means the destroyed store was neither asked
        // for a record nor given one.
        Assert.Equal(0, sink.Calls);
        Assert.Null(GameController.ResultSink);
        Assert.True(host.LogContains("ScoreRecordSystem 未找到"));
    }

    [Fact]
    public void A_game_without_a_new_record_logs_no_congratulation()
    {
        using var host = new TestHost();
        // A null verdict means no new record. The game is still stored, and only the summary line
        // is logged.
        var sink = new FakeResultSink { Verdict = null };
        GameController.ResultSink = sink;
        GameController gc = GameScene.Build(host);

        gc.StartGame();
        gc.EndGame();

        Assert.Single(sink.Stored);
        Assert.Equal(["游戏结束！总分: 0, 命中率: 0.0%"], host.LogLines.ToList());
    }

    [Fact]
    public void EndGame_when_idle_stores_and_raises_nothing()
    {
        using var host = new TestHost();
        var sink = new FakeResultSink();
        GameController.ResultSink = sink;
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();

        // The calls before the start and after the first end find no running game, so one stored
        // record, one event and one mode end remain from four calls.
        gc.EndGame();
        gc.StartGame();
        gc.EndGame();
        gc.EndGame();

        Assert.Single(sink.Stored);
        Assert.Single(journal.EndRecords);
        Assert.Equal(1, gc.Mode().Ends);
    }

    [Fact]
    public void ResetGame_stores_a_running_game_once_and_clears_everything()
    {
        using var host = new TestHost(frameTime: 0.25f);
        var sink = new FakeResultSink();
        GameController.ResultSink = sink;
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();

        PlayShortGame(host, gc);
        // The game is still running here, so ResetGame has to end and store it before it clears
        // the counters. The zeroed stats must therefore be the last line raised.
        gc.ResetGame();
        Assert.Single(sink.Stored);
        Assert.Equal("stats 0 0 0 0 0 0", journal.Lines[^1]);

        // After a finished game: nothing more is stored, the zeros are reported again.
        journal.Take();
        gc.ResetGame();
        Assert.Single(sink.Stored);
        Assert.Equal(["stats 0 0 0 0 0 0"], journal.Lines);
        Assert.Equal((0, 0, 0, 0f, 0f, 0f, 0, 0f, 0), (gc.totalShots, gc.totalHits, gc.totalMisses, gc.totalScore,
            gc.averageReactionTime, gc.fastestReactionTime, gc.totalHeadshots, gc.headshotRate, gc.totalKills));
        Assert.Empty(gc.reactionTimes);
        Assert.Empty(gc.timeHistory);
        Assert.Empty(gc.singleShotScores);
    }

    [Fact]
    public void A_whole_game_with_no_subscribers_and_no_mode_runs_without_fault()
    {
        using var host = new TestHost(frameTime: 0.25f);
        // Without a mode there is no configured length, so total and remaining time read 0, while
        // scoring works as usual and still reaches 55.
        GameController gc = GameScene.Build(host, withMode: false);

        PlayShortGame(host, gc);
        Assert.Equal(0f, gc.GetTotalGameDuration());
        Assert.Equal(0f, gc.GetRemainingTime());
        gc.EndGame();
        gc.ResetGame();

        Assert.Contains("游戏结束！总分: 55, 命中率: 66.7%", host.LogLines);
        Assert.Equal(0, gc.totalShots);
    }

    /// <summary>
    /// Both a Behaviour and a sink, so the engine controls its lifetime. Its methods only count
    /// calls and answer null.
    /// </summary>
    private sealed class DestroyableSink : Behaviour, IGameResultSink
    {
        public int Calls;

        public GameRecord? GetLastRecord(GameModeType modeType)
        {
            Calls++;
            return null;
        }

        public string? RecordGameResult(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
            float avgReactionTime, float fastestReactionTime, int headshots, float headshotRate, int kills)
        {
            Calls++;
            return null;
        }
    }
}
