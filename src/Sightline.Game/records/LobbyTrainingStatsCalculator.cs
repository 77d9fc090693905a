using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Core;
using PeriodStats = Sightline.Game.Records.LobbyTrainingStats.PeriodStats;
using TimeDimensionType = Sightline.Game.Records.LobbyTrainingStats.TimeDimensionType;
using TimeRange = Sightline.Game.Records.LobbyTrainingStats.TimeRange;
using TrendChartData = Sightline.Game.Records.LobbyTrainingStats.TrendChartData;

namespace Sightline.Game.Records;

/// <summary>
/// The arithmetic of the lobby statistics, apart from any scene: period ranges in local time
/// (weeks start on Monday), the sums of all modes' stored games over a period, the previous
/// period, the trend buckets and the radar values. It reads the games through a lookup of each
/// mode's statistics, so only the games still in a mode's capped history count.
/// </summary>
public sealed class LobbyTrainingStatsCalculator
{
    public const int DayTrendBuckets = 7;
    public const int WeekTrendBuckets = 8;
    public const int MonthTrendBuckets = 6;

    /// <summary>Radar axis 2 reaches 0 at this average reaction time, seconds.</summary>
    public const float RadarSlowestReaction = 5f;

    /// <summary>Radar axis 4 is full at this much training, seconds.</summary>
    public const float RadarFullTrainingTime = 3600f;

    private static readonly GameModeType[] s_modes = Enum.GetValues<GameModeType>();

    private readonly Func<GameModeType, ModeStatistics?> _statistics;

    /// <param name="statistics">The stored statistics of a mode, or null when there are none.</param>
    public LobbyTrainingStatsCalculator(Func<GameModeType, ModeStatistics?> statistics) =>
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));

    /// <summary>The day, Monday-based week or calendar month that contains <paramref name="date"/>.</summary>
    public static TimeRange GetTimeRange(DateTime date, TimeDimensionType dimension)
    {
        DateTime midnight = date.Date;
        switch (dimension)
        {
            case TimeDimensionType.Week:
                // DayOfWeek counts from Sunday = 0; shifting by 6 makes Monday 0 and Sunday 6.
                DateTime monday = midnight.AddDays(-(((int)date.DayOfWeek + 6) % 7));
                return new TimeRange(monday, monday.AddDays(7));
            case TimeDimensionType.Month:
                var first = new DateTime(date.Year, date.Month, 1, 0, 0, 0, date.Kind);
                return new TimeRange(first, first.AddMonths(1));
            default:
                return new TimeRange(midnight, midnight.AddDays(1));
        }
    }

    /// <summary>
    /// A date in the previous period of the same kind: a day or seven days back, or one calendar
    /// month back with the day limited to that month's length (31 March gives the end of February).
    /// </summary>
    public static DateTime GetLastPeriodDate(DateTime date, TimeDimensionType dimension) => dimension switch
    {
        TimeDimensionType.Week => date.AddDays(-7),
        TimeDimensionType.Month => date.AddMonths(-1),
        _ => date.AddDays(-1),
    };

    /// <summary>The games of every mode played in the period that contains <paramref name="date"/>.</summary>
    public PeriodStats GetPeriodStats(DateTime date, TimeDimensionType dimension)
    {
        TimeRange range = GetTimeRange(date, dimension);
        var stats = new PeriodStats();
        for (int m = 0; m < s_modes.Length; m++)
        {
            List<GameRecord>? history = _statistics(s_modes[m])?.history;
            if (history is null) continue;
            for (int i = 0; i < history.Count; i++)
            {
                GameRecord? record = history[i];
                if (record is null || !range.Contains(record.GetPlayTime())) continue;
                Add(stats, record);
            }
        }
        Derive(stats);
        return stats;
    }

    /// <summary>Buckets shown by the trend of a period kind: 7 days, 8 weeks or 6 months.</summary>
    public static int GetTrendBucketCount(TimeDimensionType dimension) => dimension switch
    {
        TimeDimensionType.Week => WeekTrendBuckets,
        TimeDimensionType.Month => MonthTrendBuckets,
        _ => DayTrendBuckets,
    };

    /// <summary>
    /// The date of a trend bucket: today's midnight moved by reverseIndex − (bucketCount − 1)
    /// periods, so reverseIndex = bucketCount − 1 is the current period and 0 the oldest.
    /// </summary>
    public static DateTime GetTrendBucketDate(DateTime now, TimeDimensionType dimension, int reverseIndex, int bucketCount)
    {
        int offset = reverseIndex - (bucketCount - 1);
        DateTime today = now.Date;
        return dimension switch
        {
            TimeDimensionType.Week => today.AddDays(7 * offset),
            TimeDimensionType.Month => today.AddMonths(offset),
            _ => today.AddDays(offset),
        };
    }

    /// <summary>"M/d" of the day, "M/d" of the Monday that starts the week, or "yy/MM" of the month.</summary>
    public static string GetTrendLabel(DateTime bucketDate, TimeDimensionType dimension) => dimension switch
    {
        TimeDimensionType.Week => GetTimeRange(bucketDate, TimeDimensionType.Week).Start.ToString("M/d", CultureInfo.InvariantCulture),
        TimeDimensionType.Month => bucketDate.ToString("yy/MM", CultureInfo.InvariantCulture),
        _ => bucketDate.ToString("M/d", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Every statistic for the last 7 days, 8 weeks or 6 months up to <paramref name="now"/>,
    /// newest bucket first (element 0 is the current period).
    /// </summary>
    public TrendChartData BuildTrendChartData(DateTime now, TimeDimensionType dimension)
    {
        var data = new TrendChartData();
        int count = GetTrendBucketCount(dimension);
        for (int reverseIndex = count - 1; reverseIndex >= 0; reverseIndex--)
        {
            DateTime bucketDate = GetTrendBucketDate(now, dimension, reverseIndex, count);
            PeriodStats stats = GetPeriodStats(bucketDate, dimension);
            data.Labels.Add(GetTrendLabel(bucketDate, dimension));
            data.TrainingTimeMinutes.Add(stats.totalTrainingTime / 60f);
            data.AvgScores.Add(stats.averageScore);
            data.AccuracyScores.Add(Math.Clamp(stats.accuracy, 0f, 100f));
            data.Hits.Add(stats.totalHits);
            data.Shots.Add(stats.totalShots);
            data.ReactionScores.Add(stats.averageReactionTime);
            data.FastestReactionScores.Add(stats.fastestReactionTime);
            data.HeadshotRates.Add(Math.Clamp(stats.headshotRate, 0f, 100f));
            data.Kills.Add(stats.totalKills);
        }
        return data;
    }

    /// <summary>
    /// The five radar values of a period, in the order accuracy, reaction, precision, duration,
    /// headshot. Only reaction and duration are limited to 0–1; a period without reaction data
    /// scores a full reaction axis.
    /// </summary>
    public static float[] GetRadarValues(PeriodStats stats) =>
    [
        stats.accuracy / 100f,
        Mathf.Clamp01((RadarSlowestReaction - stats.averageReactionTime) / RadarSlowestReaction),
        stats.totalShots < 1 ? 0f : (float)stats.totalHits / stats.totalShots,
        Mathf.Clamp01(stats.totalTrainingTime / RadarFullTrainingTime),
        stats.headshotRate / 100f,
    ];

    private static void Add(PeriodStats stats, GameRecord record)
    {
        stats.totalTrainingTime += record.duration;
        stats.totalScore += record.score;
        stats.totalShots += record.shots;
        stats.totalHits += record.hits;
        stats.totalHeadshots += record.headshots;
        stats.totalKills += record.kills;
        stats.gameCount++;
        if (record.fastestReactionTime > 0f && (stats.fastestReactionTime <= 0f || record.fastestReactionTime < stats.fastestReactionTime))
            stats.fastestReactionTime = record.fastestReactionTime;
        if (record.averageReactionTime > 0f)
        {
            stats.totalReactionTime += record.averageReactionTime;
            stats.reactionTimeCount++;
        }
    }

    private static void Derive(PeriodStats stats)
    {
        stats.accuracy = stats.totalShots > 0 ? (float)stats.totalHits / stats.totalShots * 100f : 0f;
        stats.averageReactionTime = stats.reactionTimeCount > 0 ? stats.totalReactionTime / stats.reactionTimeCount : 0f;
        stats.headshotRate = stats.totalHits > 0 ? (float)stats.totalHeadshots / stats.totalHits * 100f : 0f;
        stats.averageScore = stats.gameCount > 0 ? stats.totalScore / stats.gameCount : 0f;
    }
}
