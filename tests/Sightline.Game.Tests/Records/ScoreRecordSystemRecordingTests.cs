/*
 * Checks what recording a game does to a mode's statistics, which verdict it returns and what
 * listeners see. Most tests use a fresh store in a TestHost, play one or more games through the
 * Play helper and compare the verdict with the ModeStatistics of that mode. Two rules run through
 * them: a record must beat the old best strictly, and a game's accuracy counts for the verdict
 * from ten shots on. The remaining tests cover a mode without statistics, queries that record
 * nothing, and the two ways of clearing data.
 */
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;
using RecordType = Sightline.Game.Records.ScoreRecordSystem.RecordType;

namespace Sightline.Game.Tests.Records;

public sealed class ScoreRecordSystemRecordingTests
{
    [Fact]
    public void The_101st_game_drops_the_oldest_and_the_averages_cover_the_kept_hundred()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);

        // Scores 1..101 with accuracy = score % of 100 shots, so every figure of the kept games is known.
        for (int i = 1; i <= 101; i++) store.Play(score: i, shots: 100, hits: i == 101 ? 100 : i);

        ModeStatistics stats = store.GetStatistics(GameModeType.AimTrainer)!;
        // The total counts games ever played and goes on past the limit of the history, which
        // stays at 100 entries.
        Assert.Equal(101, stats.totalGamesPlayed);
        Assert.Equal(100, stats.history.Count);
        // The history runs from oldest to newest. Game 1 was dropped from the front, and game 101
        // stands at the end.
        Assert.Equal(2f, stats.history[0].score);
        Assert.Equal(101f, stats.history[^1].score);
        // Scores 2 to 101 add up to 5150, and divided by 100 kept games that is 51.5. Dividing by
        // the total of 101 would give a different figure.
        Assert.Equal(51.5f, stats.averageScore, 3);
        // Kept accuracies: 2..100 and 100 → (sum 2..100 + 100) / 100.
        Assert.Equal((5049f + 100f) / 100f, stats.averageAccuracy, 3);
        Assert.True(t.LogContains("[ScoreRecordSystem] 更新统计 - 模式: AimTrainer, 总记录数: 100"));
    }

    /// <summary>
    /// The last column is the best accuracy after the game. In the first row 8 of 9 is about 88.9
    /// %, which is no record with nine shots but still becomes the stored best. In the fourth row 5
    /// of 20 is 25 %, so the 50 % stays. The third row ties both bests and shows that a tie is not
    /// enough.
    /// </summary>
    public static TheoryData<string, float, int, int, RecordType, float> Verdicts => new()
    {
        // The best so far: score 100, 10 of 20 shots (50 %).
        { "9 shots: accuracy not considered", 50f, 9, 8, RecordType.None, 8f / 9f * 100f },
        { "10 shots: a better accuracy counts", 50f, 10, 9, RecordType.NewHighAccuracy, 90f },
        { "equal score is no record", 100f, 20, 10, RecordType.None, 50f },
        { "better score, worse accuracy", 101f, 20, 5, RecordType.NewHighScore, 50f },
        { "better score with 9 shots", 101f, 9, 9, RecordType.NewHighScore, 100f },
        { "both better", 101f, 10, 10, RecordType.Both, 100f },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_verdict_is_taken_against_the_bests_before_the_game(string because, float score, int shots, int hits,
        RecordType expected, float highestAccuracyAfter)
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        // Sets the bests that each row is measured against. Had the store updated them before
        // comparing, a better game would meet its own figures and no row could return a record.
        store.Play(score: 100f, shots: 20, hits: 10);

        RecordType verdict = store.Play(score, shots, hits);

        Assert.True(expected == verdict, because);
        ModeStatistics stats = store.GetStatistics(GameModeType.AimTrainer)!;
        // The best accuracy follows every game, whatever its shot count.
        Assert.Equal(highestAccuracyAfter, stats.highestAccuracy, 3);
        Assert.Equal(MathF.Max(100f, score), stats.highestScore);
        // A game without a record must not log the celebration line; for such a row the search is
        // for a line that names None.
        Assert.Equal(expected != RecordType.None, t.LogContains($"🎉 [ScoreRecordSystem] 新纪录！模式: AimTrainer, 类型: {expected}"));
    }

    /// <summary>
    /// The bests of an unplayed mode start at zero and the comparison is strict, so a first game
    /// with 0 points is no record. The second game hits with all three shots, yet its verdict is
    /// the score alone because three shots are below the limit for accuracy.
    /// </summary>
    [Fact]
    public void The_first_game_of_a_mode_is_a_score_record_only_above_zero()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);

        Assert.Equal(RecordType.None, store.Play(score: 0f, shots: 3, hits: 0, mode: GameModeType.MultiTarget));
        Assert.Equal(RecordType.NewHighScore, store.Play(score: 10f, shots: 3, hits: 3, mode: GameModeType.TrackingPractice));
    }

    /// <summary>
    /// Zero stands for a game in which no reaction was measured. Taken as a time, it would become
    /// the unbeatable fastest one and pull the average down.
    /// </summary>
    [Fact]
    public void Reaction_times_ignore_games_without_one()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        // Fetched once, before the first game. The store updates this object in place, so the
        // checks below see each game's effect.
        ModeStatistics stats = store.GetStatistics(GameModeType.AimTrainer)!;

        store.Play(score: 1f, avgReaction: 0f, fastestReaction: 0f);
        Assert.Equal((0f, 0f), (stats.fastestReactionTime, stats.averageReactionTime));

        store.Play(score: 1f, avgReaction: 0.6f, fastestReaction: 0.4f);
        store.Play(score: 1f, avgReaction: 0f, fastestReaction: 0f);
        Assert.Equal((0.4f, 0.6f), (stats.fastestReactionTime, stats.averageReactionTime));

        // Slower than the 0.4 already stored, so the fastest time must not simply follow the
        // latest game; the 0.3 after it does replace it.
        store.Play(score: 1f, avgReaction: 0.4f, fastestReaction: 0.5f);
        store.Play(score: 1f, avgReaction: 0.5f, fastestReaction: 0.3f);
        Assert.Equal(0.3f, stats.fastestReactionTime);
        // The average covers the three games that have a time: (0.6 + 0.4 + 0.5) / 3 = 0.5. Over
        // all five games it would be 0.3.
        Assert.Equal(0.5f, stats.averageReactionTime, 5);
    }

    /// <summary>
    /// Listeners hear of games without a record too and have to look at the type themselves, as the
    /// second game with its None shows.
    /// </summary>
    [Fact]
    public void OnNewRecord_follows_the_save_and_is_raised_for_every_game()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        var seen = new List<(GameModeType Mode, float Score, RecordType Type, bool Saved)>();
        // The Saved flag is worked out inside the handler, at the moment the event is raised.
        // Checked after Play returned, it could not tell a save before the event from one after
        // it.
        ScoreRecordSystem.OnNewRecord += (mode, record, type) =>
            seen.Add((mode, record.score, type, t.Host.Prefs.GetString("ScoreRecord_" + mode).Contains(record.playTimeString)
                && !t.Host.Prefs.HasUnsavedChanges));

        store.Play(score: 30f, mode: GameModeType.MultiTarget);
        store.Play(score: 20f, mode: GameModeType.MultiTarget);

        Assert.Equal([(GameModeType.MultiTarget, 30f, RecordType.NewHighScore, true), (GameModeType.MultiTarget, 20f, RecordType.None, true)], seen);
    }

    /// <summary>
    /// Taking the mode out of the dictionary brings about the case. Recording then logs a message
    /// and stops before it saves or raises the event, and the queries answer with null, zero or
    /// None instead of throwing.
    /// </summary>
    [Fact]
    public void A_mode_without_statistics_stores_nothing()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        store.modeStatistics.Remove(GameModeType.TrackingPractice);
        int raised = 0;
        ScoreRecordSystem.OnNewRecord += (_, _, _) => raised++;

        Assert.Equal(RecordType.None, store.Play(score: 50f, mode: GameModeType.TrackingPractice));

        Assert.Equal(0, raised);
        Assert.False(t.Host.Prefs.HasKey("ScoreRecord_TrackingPractice"));
        Assert.True(t.LogContains("[ScoreRecordSystem] 未找到模式 TrackingPractice 的统计数据"));
        Assert.Null(store.GetLastRecord(GameModeType.TrackingPractice));
        Assert.Equal(0f, store.GetHighestScore(GameModeType.TrackingPractice));
        Assert.Equal(RecordType.None, store.IsNewRecord(GameModeType.TrackingPractice, 1f, 1f));
    }

    /// <summary>
    /// The bests are 100 points and 50 %. IsNewRecord is given no shot count, so it cannot apply
    /// the ten-shot rule that recording uses.
    /// </summary>
    [Theory]
    [InlineData(101f, 40f, RecordType.NewHighScore)]
    [InlineData(100f, 51f, RecordType.NewHighAccuracy)]
    [InlineData(101f, 51f, RecordType.Both)]
    [InlineData(100f, 50f, RecordType.None)]
    public void IsNewRecord_compares_strictly_without_a_shot_rule(float score, float accuracy, RecordType expected)
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        store.Play(score: 100f, shots: 20, hits: 10);

        Assert.Equal(expected, store.IsNewRecord(GameModeType.AimTrainer, score, accuracy));
    }

    /// <summary>
    /// The two ways of clearing differ: ClearAllData keeps the fastest and average reaction times,
    /// while ClearModeData resets these as well.
    /// </summary>
    [Fact]
    public void Clearing_all_keeps_reaction_times_and_clearing_a_mode_resets_it()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);
        store.Play(score: 80f, shots: 10, hits: 5, avgReaction: 0.5f, fastestReaction: 0.25f);
        store.Play(score: 60f, shots: 10, hits: 5, mode: GameModeType.MultiTarget, avgReaction: 0.7f, fastestReaction: 0.35f);

        store.ClearAllData();

        ModeStatistics aim = store.GetStatistics(GameModeType.AimTrainer)!;
        Assert.Equal((0, 0f, 0f, 0f, 0f, 0), (aim.totalGamesPlayed, aim.highestScore, aim.highestAccuracy, aim.averageScore, aim.averageAccuracy, aim.history.Count));
        Assert.Equal((0.25f, 0.5f), (aim.fastestReactionTime, aim.averageReactionTime));
        Assert.Contains("\"fastestReactionTime\": 0.25", t.Host.Prefs.GetString("ScoreRecord_AimTrainer"));
        // This mode was never played, so its key exists because ClearAllData writes every mode and
        // not just the changed ones.
        Assert.Contains("\"history\": []", t.Host.Prefs.GetString("ScoreRecord_TrackingPractice"));

        // After ClearAllData this mode still holds 0.35 and 0.7, so the zeros below come from this
        // call.
        store.ClearModeData(GameModeType.MultiTarget);

        ModeStatistics multi = store.GetStatistics(GameModeType.MultiTarget)!;
        Assert.Equal((0f, 0f, GameModeType.MultiTarget), (multi.fastestReactionTime, multi.averageReactionTime, multi.modeType));
        // The comma belongs to the check: without it, a kept value such as 0.35 would match as
        // well.
        Assert.Contains("\"fastestReactionTime\": 0,", t.Host.Prefs.GetString("ScoreRecord_MultiTarget"));
        Assert.False(t.Host.Prefs.HasUnsavedChanges);
    }
}
