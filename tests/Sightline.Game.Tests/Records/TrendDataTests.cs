/*
 * Checks how LobbyTrainingStatsCalculator groups stored games into day, week and month buckets for
 * the trend chart. Each test fills a Histories object, takes its Calculator and passes "now" as an
 * argument, so no clock is involved. The chart lists start with the newest bucket, while
 * GetTrendBucketDate counts its index from the oldest.
 */
using Sightline.Game.Core;
using Sightline.Game.Records;
using static Sightline.Game.Tests.Records.Histories;
using TimeDimensionType = Sightline.Game.Records.LobbyTrainingStats.TimeDimensionType;
using TrendChartData = Sightline.Game.Records.LobbyTrainingStats.TrendChartData;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Records;

public sealed class TrendDataTests
{
    /// <summary>
    /// The rows cross a month end (3/1 to 2/28) and a year end (25/01 to 24/12), and their lengths
    /// fix the bucket counts: 7 days, 8 weeks, 6 months.
    /// </summary>
    public static TheoryData<TimeDimensionType, DateTime, string[]> Labels => new()
    {
        { TimeDimensionType.Day, At(2025, 3, 2, 9), ["3/2", "3/1", "2/28", "2/27", "2/26", "2/25", "2/24"] },
        // Wednesday 19 March: every week is labelled with its Monday.
        { TimeDimensionType.Week, At(2025, 3, 19, 9), ["3/17", "3/10", "3/3", "2/24", "2/17", "2/10", "2/3", "1/27"] },
        { TimeDimensionType.Month, At(2025, 3, 31, 9), ["25/03", "25/02", "25/01", "24/12", "24/11", "24/10"] },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Buckets_run_newest_first_with_their_labels(TimeDimensionType dimension, DateTime now, string[] expected)
    {
        // An empty Histories returns null for each mode, so this also covers a player without any
        // statistics.
        TrendChartData data = new Histories().Calculator.BuildTrendChartData(now, dimension);

        Assert.Equal(expected, data.Labels);
        Assert.Equal(expected.Length, LobbyTrainingStatsCalculator.GetTrendBucketCount(dimension));
        // With no games every list has one zero per bucket.
        for (int type = 0; type <= (int)TrendDataType.Kills; type++)
            Assert.Equal(new float[expected.Length], data.SeriesOf((TrendDataType)type)!);
    }

    /// <summary>
    /// With 6 buckets, index 5 is today and index 0 is five months back. Months are counted from
    /// today in one step: 31 March less one month is cut to 28 February, yet less five months is 31
    /// October, which stepping through February would have turned into the 28th.
    /// </summary>
    [Fact]
    public void The_bucket_date_steps_back_whole_periods_from_todays_midnight()
    {
        DateTime now = At(2025, 3, 31, 17, 45);
        Assert.Equal(At(2025, 3, 31, 0), LobbyTrainingStatsCalculator.GetTrendBucketDate(now, TimeDimensionType.Month, 5, 6));
        Assert.Equal(At(2025, 2, 28, 0), LobbyTrainingStatsCalculator.GetTrendBucketDate(now, TimeDimensionType.Month, 4, 6));
        Assert.Equal(At(2024, 10, 31, 0), LobbyTrainingStatsCalculator.GetTrendBucketDate(now, TimeDimensionType.Month, 0, 6));
        Assert.Equal(At(2025, 2, 10, 0), LobbyTrainingStatsCalculator.GetTrendBucketDate(now, TimeDimensionType.Week, 0, 8));
        Assert.Equal(At(2025, 3, 25, 0), LobbyTrainingStatsCalculator.GetTrendBucketDate(now, TimeDimensionType.Day, 0, 7));
    }

    /// <summary>
    /// The games sit on the week's edges: Monday 00:00 belongs to the new week, Sunday 23:59 to the
    /// old one. The game on 23 March is later than "now" and still counts. Each game has another
    /// mode, so the buckets must add up across modes.
    /// </summary>
    [Fact]
    public void Each_bucket_covers_its_whole_week_and_limits_the_rates_to_100()
    {
        // Now is Wednesday 19 March; bucket 0 is the week of 17 March, bucket 1 the week of 10 March.
        Histories h = new Histories()
            .Game(At(2025, 3, 23, 23, 59), score: 50f, duration: 120f, shots: 10, hits: 14, headshots: 30, kills: 3,
                avgReaction: 0.4f, fastestReaction: 0.2f)
            .Game(At(2025, 3, 17, 0, 0), GameModeType.TrackingPractice, score: 150f, duration: 60f, shots: 10, hits: 8, headshots: 0, kills: 1)
            .Game(At(2025, 3, 16, 23, 59), GameModeType.MultiTarget, score: 10f, duration: 30f, shots: 4, hits: 2, headshots: 1, kills: 2,
                avgReaction: 0.9f, fastestReaction: 0.6f);

        TrendChartData data = h.Calculator.BuildTrendChartData(At(2025, 3, 19, 9), TimeDimensionType.Week);

        // Durations are summed in seconds and shown in minutes: (120 + 60) / 60 = 3 and 30 / 60 =
        // 0.5.
        Assert.Equal([3f, 0.5f], data.TrainingTimeMinutes[..2]);
        Assert.Equal([100f, 10f], data.AvgScores[..2]);
        // Stored records with 22 hits of 20 shots and 30 headshots of 22 hits: 110 % and 136 %, limited to 100.
        Assert.Equal([100f, 50f], data.AccuracyScores[..2]);
        Assert.Equal([22f, 2f], data.Hits[..2]);
        Assert.Equal([20f, 4f], data.Shots[..2]);
        // The tracking game has a reaction time of 0, which counts as not measured. Otherwise the
        // average would be 0.2 and the fastest time 0.
        Assert.Equal([0.4f, 0.9f], data.ReactionScores[..2]);
        Assert.Equal([0.2f, 0.6f], data.FastestReactionScores[..2]);
        Assert.Equal([100f, 50f], data.HeadshotRates[..2]);
        Assert.Equal([4f, 2f], data.Kills[..2]);
        // Two of the eight weeks have games, so six zeros remain.
        Assert.All(new[] { data.Kills, data.Shots, data.AvgScores }, list => Assert.Equal(new float[6], list[2..]));
    }

    [Fact]
    public void Accuracy_above_100_is_limited_only_in_the_trend()
    {
        Histories h = new Histories().Game(At(2025, 3, 19), shots: 10, hits: 12, headshots: 0);
        LobbyTrainingStatsCalculator calc = h.Calculator;

        // 12 hits of 10 shots give 120 %, which the period figures keep and the trend cuts to 100.
        Assert.Equal(120f, calc.GetPeriodStats(At(2025, 3, 19), TimeDimensionType.Day).accuracy, 4);
        Assert.Equal(100f, calc.BuildTrendChartData(At(2025, 3, 19), TimeDimensionType.Day).AccuracyScores[0]);
    }
}
