/*
 * Checks the controller's counters, score, history and reaction times, together with the events
 * each registration raises. A test starts a game, calls the Register methods as a weapon or target
 * would, and compares the controller's fields with the lines an EventJournal collected. Hits and
 * shots are reported separately: RegisterHit adds the hit, its score and a history entry, while
 * RegisterShot adds the shot and handles a miss. Accuracy divides the two counts, so its value
 * between the calls depends on which came first. Outside a running game the registrations have no
 * effect.
 */
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class GameControllerScoringTests
{
    [Fact]
    public void StartGame_clears_the_game_raises_start_then_starts_the_mode_once()
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();
        var order = new List<string>();
        gc.Mode().Journal = order;
        GameController.OnGameStart += () => order.Add("event.start");

        // This first game gives the counters and lists something to clear, so the second start
        // cannot pass on values that were zero anyway.
        gc.StartGame();
        gc.RegisterHit(10f);
        gc.RegisterHeadshot();
        gc.RegisterKill();
        gc.RegisterShot(false);
        gc.RecordReactionTime(0.4f);
        gc.EndGame();
        // Four frames of 0.25 s move the clock to 1 s, which the second game must take as its
        // start time.
        host.Step(4);
        // Drops the lines of the first game, so the next check sees only the second start, which
        // raises no stats event.
        journal.Take();

        gc.StartGame();
        Assert.Equal(["start"], journal.Take());
        Assert.Equal(["event.start", "mode.start", "mode.end", "event.start", "mode.start"], order);
        Assert.True(gc.isGameActive);
        Assert.Equal((0, 0, 0, 0f, 0, 0f, 0), (gc.totalShots, gc.totalHits, gc.totalMisses, gc.totalScore, gc.totalHeadshots, gc.headshotRate, gc.totalKills));
        Assert.Empty(gc.timeHistory);
        Assert.Empty(gc.singleShotScores);
        Assert.Equal(1f, gc.gameStartTime);
        // Reaction times survive StartGame; ResetGame is what clears them between games.
        Assert.Equal([0.4f], gc.reactionTimes);
        Assert.Equal(0.4f, gc.fastestReactionTime);

        // Starting while a game runs is ignored: no event is raised and the mode's start count
        // stays at 2.
        gc.StartGame();
        Assert.Empty(journal.Lines);
        Assert.Equal(2, gc.Mode().Starts);
    }

    /// <summary>
    /// In the first row 3 - 5 would be -2, so the score stops at 0 while the history still records
    /// -5. A negative penalty counts as none and must not add to the score.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0f, -5f, true)]     // clamped at 0, the history keeps the full penalty
    [InlineData(5f, 12f, 7f, -5f, true)]
    [InlineData(0f, 3f, 3f, 0f, false)]     // no penalty: no deduction, no event, an entry of 0
    [InlineData(-2f, 3f, 3f, 0f, false)]
    public void A_miss_costs_the_penalty_and_adds_a_history_entry(float penalty, float scoreBefore, float scoreAfter, float entry, bool subtractRaised)
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host, c => c.missPenalty = penalty);
        gc.StartGame();
        // Sets the score before the miss and writes the first history entry at 0 s. The two frames
        // after it put the miss at 0.5 s.
        gc.RegisterHit(scoreBefore);
        host.Step(2);
        // Created after the hit, so it holds only what the miss raises.
        var journal = new EventJournal();

        gc.RegisterShot(false);

        var expected = new List<string>();
        if (subtractRaised) expected.Add($"subtracted {penalty}");
        expected.Add("history 2");
        // One hit was registered without a shot of its own, so the miss is the only shot and
        // accuracy reads 1 / 1 = 100 percent.
        expected.Add($"stats 1 1 1 {scoreAfter} 100 0");
        Assert.Equal(expected, journal.Lines);
        Assert.Equal(scoreAfter, gc.totalScore);
        Assert.Equal(1, gc.totalMisses);
        Assert.Equal([scoreBefore, entry], gc.singleShotScores);
        Assert.Equal([0f, 0.5f], gc.timeHistory);
    }

    [Fact]
    public void A_reported_hit_shot_counts_the_shot_only_and_raises_only_stats()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();
        var journal = new EventJournal();

        // The true flag only says that the shot hit something. The hit and its score come from
        // RegisterHit, so the hit count stays 0.
        gc.RegisterShot(true);

        Assert.Equal(["stats 1 0 0 0 0 0"], journal.Lines);
        Assert.Equal((1, 0, 0, 0f), (gc.totalShots, gc.totalHits, gc.totalMisses, gc.totalScore));
        Assert.Empty(gc.singleShotScores);
        Assert.Empty(gc.timeHistory);
    }

    [Fact]
    public void A_hit_is_scored_before_its_shot_is_reported()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();
        var journal = new EventJournal();

        gc.RegisterHit(25f);
        gc.RegisterShot(true);

        // The first stats line shows accuracy 0, because a hit is known but no shot yet. Reporting
        // the shot then makes it 1 / 1 = 100.
        Assert.Equal(["history 1", "added 25", "stats 0 1 0 25 0 0", "stats 1 1 0 25 100 0"], journal.Lines);
    }

    [Fact]
    public void Score_history_is_sent_as_fresh_copies()
    {
        using var host = new TestHost(frameTime: 0.25f);
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();
        gc.StartGame();

        gc.RegisterHit(10f);
        host.Step();
        gc.RegisterShot(false);

        Assert.Equal(2, journal.Histories.Count);
        (IReadOnlyList<float> firstTimes, IReadOnlyList<float> firstScores) = journal.Histories[0];
        // Read after the second event, so a single entry here proves that the first delivery did
        // not grow with the controller's own list.
        Assert.Equal([10f], firstScores);
        Assert.Equal([0f], firstTimes);
        Assert.Equal([10f, -5f], journal.Histories[1].Scores);
        Assert.Equal([0f, 0.25f], journal.Histories[1].Times);
        Assert.NotSame(gc.singleShotScores, journal.Histories[1].Scores);
        Assert.NotSame(gc.timeHistory, journal.Histories[1].Times);
        // Both lists grow together, so the entries at one index always describe the same event.
        Assert.Equal(gc.timeHistory.Count, gc.singleShotScores.Count);
    }

    [Fact]
    public void A_kept_history_never_changes_through_hundreds_more_events_and_a_new_game()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();
        gc.StartGame();
        gc.RegisterHit(7f);
        IReadOnlyList<float> kept = journal.Histories[^1].Scores;

        // With the first hit this makes 601 history events. The one at index 600 therefore holds
        // 601 scores and ends with the last value of the loop, 599.
        for (int i = 0; i < 600; i++) gc.RegisterHit(i); // grows past the first buffer
        gc.ResetGame();
        gc.StartGame();
        gc.RegisterHit(99f);

        // Neither the 600 later hits nor the reset and the new game may touch the list that was
        // handed out first.
        Assert.Equal([7f], kept);
        Assert.Equal(601, journal.Histories[600].Scores.Count);
        Assert.Equal(599f, journal.Histories[600].Scores[600]);
        Assert.Equal([99f], journal.Histories[^1].Scores);
    }

    [Fact]
    public void Headshot_rate_follows_every_scored_hit()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();

        gc.RegisterHeadshot(); // no hit yet: no division, rate 0
        Assert.Equal(0f, gc.headshotRate);

        // The reset removes the headshot registered without a hit, so the rate below starts from
        // clean counts.
        gc.ResetGame();
        gc.StartGame();
        gc.RegisterHit(10f);
        gc.RegisterHeadshot();
        Assert.Equal(100f, gc.headshotRate);
        // The rate is worked out again on each hit and not only on headshots: 1 headshot in 10
        // hits falls from 100 to 10 percent.
        for (int i = 0; i < 9; i++) gc.RegisterHit(5f);

        Assert.Equal(10f, gc.headshotRate, 4);
        Assert.Equal(1, gc.totalHeadshots);
    }

    [Fact]
    public void Reaction_times_keep_the_mean_and_the_fastest()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();

        // The first time must be taken as the fastest although the field starts at 0. A plain
        // minimum would stay at 0 for good.
        gc.RecordReactionTime(0.5f);
        Assert.Equal(0.5f, gc.fastestReactionTime);
        gc.RecordReactionTime(0.8f);
        Assert.Equal(0.5f, gc.fastestReactionTime);
        gc.RecordReactionTime(0.2f);

        Assert.Equal(0.2f, gc.fastestReactionTime);
        // (0.5 + 0.8 + 0.2) / 3 = 0.5, compared to 5 decimals because these floats are not exact.
        Assert.Equal(0.5f, gc.averageReactionTime, 5);
        Assert.Equal([0.5f, 0.8f, 0.2f], gc.reactionTimes);
    }

    [Fact]
    public void Kills_count_and_report_the_stats()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();
        var journal = new EventJournal();

        // Each kill raises one stats event, and neither score nor hits move with it.
        gc.RegisterKill();
        gc.RegisterKill();

        Assert.Equal(["stats 0 0 0 0 0 1", "stats 0 0 0 0 0 2"], journal.Lines);
        Assert.Equal(2, gc.totalKills);
    }

    [Fact]
    public void Registrations_outside_a_game_change_nothing_and_raise_nothing()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        var journal = new EventJournal();

        // Calls each registration once, and is used both before the first game and after a
        // finished one.
        void RegisterEverything()
        {
            gc.RegisterShot(false);
            gc.RegisterShot(true);
            gc.RegisterHit(10f);
            gc.RegisterKill();
            gc.RegisterHeadshot();
            gc.RecordReactionTime(0.3f);
        }

        RegisterEverything();
        Assert.Empty(journal.Lines);
        Assert.Equal((0, 0, 0, 0f, 0, 0, 0f), (gc.totalShots, gc.totalHits, gc.totalMisses, gc.totalScore, gc.totalKills, gc.totalHeadshots, gc.fastestReactionTime));
        Assert.Empty(gc.reactionTimes);

        gc.StartGame();
        gc.RegisterHit(10f);
        gc.EndGame();
        // Clears the lines of the finished game, so anything found below must come from the late
        // registrations.
        journal.Take();
        RegisterEverything();

        Assert.Empty(journal.Lines);
        // The finished game's one hit and 10 points stay readable after EndGame, and the late
        // calls add nothing to them.
        Assert.Equal((0, 1, 0, 10f, 0, 0), (gc.totalShots, gc.totalHits, gc.totalMisses, gc.totalScore, gc.totalKills, gc.totalHeadshots));
        Assert.Empty(gc.reactionTimes);
        Assert.Single(gc.singleShotScores);
    }

    [Fact]
    public void Accuracy_is_zero_without_shots()
    {
        using var host = new TestHost();
        GameController gc = GameScene.Build(host);
        gc.StartGame();
        // With no shots there is nothing to divide by, so the result is defined as 0.
        Assert.Equal(0f, gc.GetAccuracy());

        gc.RegisterHit(1f);
        gc.RegisterShot(true);
        gc.RegisterShot(false);
        gc.RegisterShot(false);
        gc.RegisterShot(false);
        // 1 hit in 4 shots gives 25 percent.
        Assert.Equal(25f, gc.GetAccuracy());
    }
}
