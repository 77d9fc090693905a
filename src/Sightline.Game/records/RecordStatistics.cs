using System.Globalization;
using Sightline.Engine;

namespace Sightline.Game.Records;

/// <summary>
/// The statistics side of the record store: the new-record verdict for a finished game and the
/// update of a mode's aggregates and capped history. Pure functions of the statistics and the
/// record, apart from the one log line of an update.
/// </summary>
internal static class RecordStatistics
{
    /// <summary>
    /// The verdict against the statistics before the game: a strictly higher score is a new best
    /// score; below <see cref="ScoreRecordSystem.MinShotsForAccuracyRecord"/> shots accuracy is not
    /// considered, otherwise a strictly higher accuracy is a new best accuracy.
    /// </summary>
    public static ScoreRecordSystem.RecordType Decide(ModeStatistics stats, GameRecord record)
    {
        bool newScore = record.score > stats.highestScore;
        if (record.shots < ScoreRecordSystem.MinShotsForAccuracyRecord)
            return newScore ? ScoreRecordSystem.RecordType.NewHighScore : ScoreRecordSystem.RecordType.None;
        bool newAccuracy = record.accuracy > stats.highestAccuracy;
        return (newScore, newAccuracy) switch
        {
            (true, true) => ScoreRecordSystem.RecordType.Both,
            (true, false) => ScoreRecordSystem.RecordType.NewHighScore,
            (false, true) => ScoreRecordSystem.RecordType.NewHighAccuracy,
            _ => ScoreRecordSystem.RecordType.None,
        };
    }

    /// <summary>
    /// Counts the game, raises the bests, takes a smaller non-zero fastest reaction time, appends the
    /// record (dropping the oldest beyond <paramref name="historyCap"/>) and recomputes the averages.
    /// </summary>
    public static void Apply(ModeStatistics stats, GameRecord record, int historyCap, Log log)
    {
        // A stored count at the top of the range would wrap negative and read as damage next time.
        if (stats.totalGamesPlayed < int.MaxValue) stats.totalGamesPlayed++;
        stats.highestScore = MathF.Max(stats.highestScore, record.score);
        // The best accuracy follows every game; only the record verdict has the shot-count rule.
        stats.highestAccuracy = MathF.Max(stats.highestAccuracy, record.accuracy);
        if (record.fastestReactionTime > 0f && (stats.fastestReactionTime == 0f || record.fastestReactionTime < stats.fastestReactionTime))
            stats.fastestReactionTime = record.fastestReactionTime;

        stats.history.Add(record);
        int cap = Math.Max(0, historyCap);
        if (stats.history.Count > cap) stats.history.RemoveRange(0, stats.history.Count - cap);

        UpdateAverages(stats);
        log.Info(string.Format(CultureInfo.InvariantCulture, "[ScoreRecordSystem] 更新统计 - 模式: {0}, 总记录数: {1}", record.modeType, stats.history.Count));
    }

    /// <summary>
    /// Mean score and accuracy over the history, and the mean of the average reaction times that
    /// are above 0 (0 when there is none); an empty history sets all three to 0.
    /// </summary>
    public static void UpdateAverages(ModeStatistics stats)
    {
        List<GameRecord> history = stats.history;
        if (history.Count == 0)
        {
            stats.averageScore = 0f;
            stats.averageAccuracy = 0f;
            stats.averageReactionTime = 0f;
            return;
        }
        float scoreSum = 0f, accuracySum = 0f, reactionSum = 0f;
        int reactionCount = 0;
        for (int i = 0; i < history.Count; i++)
        {
            GameRecord r = history[i];
            scoreSum += r.score;
            accuracySum += r.accuracy;
            if (r.averageReactionTime > 0f)
            {
                reactionSum += r.averageReactionTime;
                reactionCount++;
            }
        }
        stats.averageScore = scoreSum / history.Count;
        stats.averageAccuracy = accuracySum / history.Count;
        stats.averageReactionTime = reactionCount > 0 ? reactionSum / reactionCount : 0f;
    }
}
