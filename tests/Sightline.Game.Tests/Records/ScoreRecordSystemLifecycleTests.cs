/*
 * Covers the life of the score store as the one shared instance and as the sink that
 * GameController sends finished games to. The tests create and destroy stores in a TestHost, step
 * a frame so that removals are carried out, and then read ScoreRecordSystem.Instance and
 * GameController.ResultSink. One test plays whole games through the controller, to show that a
 * result reaches the store and comes back as the previous game of the next one. The last test
 * covers how a record reads its own play time.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Tests.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Records;

public sealed class ScoreRecordSystemLifecycleTests
{
    [Fact]
    public void The_first_store_is_the_instance_and_the_sink_a_second_one_removes_its_object()
    {
        using var t = new TestHost();
        ScoreRecordSystem first = RecordStore.Create(t);
        ScoreRecordSystem second = RecordStore.Create(t);
        t.Step();

        Assert.Same(first, ScoreRecordSystem.Instance);
        Assert.Same(first, GameController.ResultSink);
        Assert.True(second.GameObject.IsDestroyed);

        // Survives a scene load.
        t.LoadScene(1, "Range", _ => { });
        t.Step();
        Assert.Same(first, ScoreRecordSystem.Instance);

        // Destroying the owner must clear both static references, or the controller would go on
        // sending results to a dead component.
        EngineObject.Destroy(first.GameObject);
        t.Step();
        Assert.Null(ScoreRecordSystem.Instance);
        Assert.Null(GameController.ResultSink);
    }

    /// <summary>
    /// The store gives up the sink on destruction if it is still the one registered. Clearing it
    /// without that check would cut off the component that took over.
    /// </summary>
    [Fact]
    public void A_destroyed_store_leaves_a_sink_that_another_component_set()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        var other = new FakeResultSink();
        GameController.ResultSink = other;

        EngineObject.Destroy(store.GameObject);
        t.Step();

        Assert.Same(other, GameController.ResultSink);
    }

    [Fact]
    public void A_new_host_starts_without_a_store_or_listeners()
    {
        int raised = 0;
        using (var t = new TestHost())
        {
            RecordStore.Create(t);
            // This handler is never unsubscribed. The count must stay at zero after the game in
            // the second host, which shows that listeners do not carry over from one host to the
            // next.
            ScoreRecordSystem.OnNewRecord += (_, _, _) => raised++;
        }
        using var t2 = new TestHost();
        // The static properties are read before anything is built in the new host, so it is made
        // current first.
        t2.Host.MakeCurrent();
        Assert.Null(ScoreRecordSystem.Instance);
        Assert.Null(GameController.ResultSink);

        RecordStore.Create(t2).Play(score: 5f);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_finished_game_reaches_the_store_and_the_next_game_ends_with_it_as_the_previous_one()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        GameController gc = GameScene.Build(t, c => c.currentModeType = GameModeType.MultiTarget);
        var previous = new List<GameRecord?>();
        // The event passes the game before the one that just ended. It is therefore null for the
        // first game, although that game is in the store by the time the test looks.
        GameController.OnGameEnd += r => previous.Add(r);

        gc.StartGame();
        gc.RegisterHit(30f);
        gc.RegisterShot(true);
        gc.RegisterShot(false);
        t.Step(30);
        gc.EndGame();

        GameRecord stored = store.GetLastRecord(GameModeType.MultiTarget)!;
        // The hit gives 30 points and the missed shot takes 5 away, which leaves 25. One hit in
        // two shots is 50 %, and 30 frames make the half second checked below.
        Assert.Equal((25f, 2, 1, 1, 50f), (stored.score, stored.shots, stored.hits, stored.misses, stored.accuracy));
        Assert.Equal(0.5f, stored.duration, 3);
        Assert.Null(Assert.Single(previous));
        Assert.True(t.LogContains("🎉 恭喜！创造了新纪录: NewHighScore"));

        gc.StartGame();
        gc.EndGame();

        // The second game ends with the very object the store kept for the first, not with a copy.
        Assert.Same(stored, previous[1]);
        // A game below the best returns no verdict, so the controller has nothing to celebrate.
        Assert.Single(t.LogLines, l => l.StartsWith("🎉 恭喜", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three cases: a valid date, no date and text that is no date. The store is created first
    /// because a record without a date asks the store's clock for the time.
    /// </summary>
    [Fact]
    public void GetPlayTime_reads_the_stored_moment_and_degrades_for_bad_text()
    {
        using var t = new TestHost();
        RecordStore.Create(t);

        var record = new GameRecord();
        record.SetPlayTime(RecordStore.FixedNow);
        // Compared in UTC, so the result does not depend on the time zone of the machine running
        // the test.
        Assert.Equal(RecordStore.FixedNow.UtcDateTime, record.playTime.ToUniversalTime());
        Assert.Equal(record.playTime, record.GetPlayTime());

        // No date at all: "now" of the store's clock.
        Assert.Equal(RecordStore.FixedNow.LocalDateTime, new GameRecord().GetPlayTime());

        // Bad text must not throw. It reads as the earliest possible time and leaves one warning
        // that quotes the text.
        var damaged = new GameRecord { playTimeString = "gestern" };
        Assert.Equal(DateTime.MinValue, damaged.GetPlayTime());
        LogEntry warning = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("[GameRecord] ", warning.Text);
        Assert.Contains("gestern", warning.Text);
    }
}
