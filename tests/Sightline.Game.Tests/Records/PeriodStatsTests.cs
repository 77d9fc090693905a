/*
 * Checks the arithmetic behind the statistics page without the page: period borders, the step back
 * to the previous period, sums and rates, and the radar values. Histories builds per-mode game
 * lists in memory and offers a calculator over them. The calculator turns a date and a period into
 * a range, adds up the games inside it across the modes and derives the rates from the sums. The
 * radar values are then computed from that result alone.
 */
using Sightline.Game.Core;
using Sightline.Game.Records;
using static Sightline.Game.Tests.Records.Histories;
using PeriodStats = Sightline.Game.Records.LobbyTrainingStats.PeriodStats;
using TimeDimensionType = Sightline.Game.Records.LobbyTrainingStats.TimeDimensionType;

namespace Sightline.Game.Tests.Records;

public sealed class PeriodStatsTests
{
    /// <summary>
    /// Each row gives a moment, then the first midnight inside its period and the first midnight
    /// after it. Weeks start on Monday: Sunday 23 March 2025 goes back six days to the 17th, and 1
    /// January 2025 belongs to a week that began on 30 December.
    /// </summary>
    public static TheoryData<string, DateTime, TimeDimensionType, DateTime, DateTime> Ranges => new()
    {
        { "day", At(2025, 3, 19, 23, 59), TimeDimensionType.Day, At(2025, 3, 19, 0), At(2025, 3, 20, 0) },
        { "Sunday 23:59 belongs to the week from Monday six days earlier", At(2025, 3, 23, 23, 59), TimeDimensionType.Week, At(2025, 3, 17, 0), At(2025, 3, 24, 0) },
        { "Monday 00:00 starts a new week", At(2025, 3, 24, 0), TimeDimensionType.Week, At(2025, 3, 24, 0), At(2025, 3, 31, 0) },
        { "a week across a month and a year", At(2025, 1, 1), TimeDimensionType.Week, At(2024, 12, 30, 0), At(2025, 1, 6, 0) },
        { "the last day of a month", At(2025, 3, 31, 23, 59), TimeDimensionType.Month, At(2025, 3, 1, 0), At(2025, 4, 1, 0) },
        { "December ends at the next year", At(2024, 12, 15), TimeDimensionType.Month, At(2024, 12, 1, 0), At(2025, 1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_period_runs_from_its_first_midnight_to_the_next_periods(string because, DateTime date, TimeDimensionType dimension,
        DateTime start, DateTime end)
    {
        LobbyTrainingStats.TimeRange range = LobbyTrainingStatsCalculator.GetTimeRange(date, dimension);
        Assert.True((start, end) == (range.Start, range.End), $"{because}: {range.Start:O} – {range.End:O}");
        Assert.True(range.Contains(start));
        // The end is excluded, so a game at exactly midnight falls in the later period only and is
        // not counted twice.
        Assert.False(range.Contains(end));
    }

    /// <summary>
    /// The time of day is kept. The two rows from 31 March differ only in the year: 2024 is a leap
    /// year, so its step back ends on the 29th.
    /// </summary>
    public static TheoryData<DateTime, TimeDimensionType, DateTime> PreviousDates => new()
    {
        { At(2025, 3, 1, 8), TimeDimensionType.Day, At(2025, 2, 28, 8) },
        { At(2025, 3, 3, 8), TimeDimensionType.Week, At(2025, 2, 24, 8) },
        // One calendar month back from the 31st is the last day of February, not a day in March.
        { At(2025, 3, 31, 8), TimeDimensionType.Month, At(2025, 2, 28, 8) },
        { At(2024, 3, 31, 8), TimeDimensionType.Month, At(2024, 2, 29, 8) },
        { At(2025, 1, 15, 8), TimeDimensionType.Month, At(2024, 12, 15, 8) },
    };

    [Theory]
    [MemberData(nameof(PreviousDates))]
    public void The_previous_period_is_a_day_a_week_or_a_calendar_month_back(DateTime now, TimeDimensionType dimension, DateTime expected) =>
        Assert.Equal(expected, LobbyTrainingStatsCalculator.GetLastPeriodDate(now, dimension));

    [Fact]
    public void A_period_sums_every_modes_games_inside_it_and_derives_the_rates()
    {
        Histories h = new Histories()
            .Game(At(2025, 3, 23, 23, 59), GameModeType.AimTrainer, score: 100f, duration: 60f, shots: 40, hits: 30, headshots: 0,
                kills: 30, avgReaction: 0.5f, fastestReaction: 0.30f)
            .Game(At(2025, 3, 17, 0, 0), GameModeType.MultiTarget, score: 200f, duration: 90f, shots: 60, hits: 45, headshots: 0,
                kills: 45, avgReaction: 0.7f, fastestReaction: 0.25f)
            // No reaction data: counts as a game but not in the reaction average or the fastest.
            .Game(At(2025, 3, 20), GameModeType.TrackingPractice, score: 30f, duration: 30f, shots: 20, hits: 25, headshots: 10, kills: 2)
            // Outside the week on both sides.
            .Game(At(2025, 3, 24, 0, 0), GameModeType.AimTrainer, score: 999f, shots: 999, hits: 999, fastestReaction: 0.01f)
            .Game(At(2025, 3, 16, 23, 59), GameModeType.MultiTarget, score: 999f, shots: 999, hits: 999, fastestReaction: 0.01f);

        // Any day of the week gives the same range; Wednesday the 19th covers Monday 00:00 up to
        // the next Monday. Two of the games lie on the first and last minute of it, two others
        // just outside.
        PeriodStats week = h.Calculator.GetPeriodStats(At(2025, 3, 19), TimeDimensionType.Week);

        Assert.Equal(3, week.gameCount);
        Assert.Equal(180f, week.totalTrainingTime);
        Assert.Equal((120, 100, 10, 77), (week.totalShots, week.totalHits, week.totalHeadshots, week.totalKills));
        Assert.Equal(330f, week.totalScore);
        // The total score is divided by every game, 330 / 3, including the one without reaction
        // data.
        Assert.Equal(110f, week.averageScore, 4);
        // Accuracy is a percentage from the summed shots and hits, not a mean of each game's own
        // rate.
        Assert.Equal(100f / 120f * 100f, week.accuracy, 4);
        // Headshots are measured against hits, 10 / 100, not against the 120 shots.
        Assert.Equal(10f, week.headshotRate, 4);
        Assert.Equal(2, week.reactionTimeCount);
        // Each game with reaction data weighs the same: (0.5 + 0.7) / 2 = 0.6. Weighting by shots
        // would give 0.62.
        Assert.Equal(0.6f, week.averageReactionTime, 5);
        // Neither the 0.01 outside the week nor the missing time of the third game may win as the
        // fastest.
        Assert.Equal(0.25f, week.fastestReactionTime);
    }

    [Fact]
    public void An_empty_period_or_missing_histories_give_zeros_and_no_comparison()
    {
        var h = new Histories();
        // A mode may have no list at all and a list may hold a null entry; both are skipped.
        h.Mode(GameModeType.MultiTarget).history = null!;
        h.Mode(GameModeType.TrackingPractice).history.Add(null!);
        h.Game(At(2025, 2, 28, 23, 59));

        PeriodStats march = h.Calculator.GetPeriodStats(At(2025, 3, 1), TimeDimensionType.Month);

        Assert.Equal((0, 0f, 0, 0), (march.gameCount, march.totalTrainingTime, march.totalShots, march.reactionTimeCount));
        // Every rate has a zero divisor here, so each must be given as 0 and not as NaN.
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (march.accuracy, march.headshotRate, march.averageScore, march.averageReactionTime, march.fastestReactionTime));
        Assert.False(march.HasData);
        // The February game was in the store all along, so March is empty because of its range and
        // not because nothing was recorded.
        Assert.True(h.Calculator.GetPeriodStats(At(2025, 2, 1), TimeDimensionType.Month).HasData);
    }

    [Fact]
    public void A_damaged_play_time_counts_in_no_period()
    {
        var h = new Histories();
        h.Game(At(2025, 3, 1));
        // The text is not a date. The game was valid until this line, so the count of 0 comes from
        // the unreadable time alone.
        h.Mode(GameModeType.AimTrainer).history[0].playTimeString = "gestern";

        Assert.Equal(0, h.Calculator.GetPeriodStats(At(2025, 3, 1), TimeDimensionType.Month).gameCount);
    }

    /// <summary>
    /// The values run accuracy, reaction, precision, duration, headshots. Duration is the share of
    /// an hour, held at 1: 900 s gives 0.25 and 5400 s gives 1, not 1.5. Slower reactions score
    /// lower and stop at 0, as with 7 s. Five hits from four shots pass through as 1.25.
    /// </summary>
    public static TheoryData<string, Histories, float[]> Radars => new()
    {
        { "no games: a full reaction axis, the rest 0", new Histories(), [0f, 1f, 0f, 0f, 0f] },
        {
            "a fast, accurate hour and a half",
            new Histories().Game(At(2025, 3, 1), duration: 5400f, shots: 10, hits: 8, headshots: 2, avgReaction: 1f),
            [0.8f, 0.8f, 0.8f, 1f, 0.25f]
        },
        {
            "more hits than shots and a slow reaction",
            new Histories().Game(At(2025, 3, 1), duration: 900f, shots: 4, hits: 5, headshots: 5, avgReaction: 7f),
            [1.25f, 0f, 1.25f, 0.25f, 1f]
        },
    };

    [Theory]
    [MemberData(nameof(Radars))]
    public void Radar_values_limit_only_reaction_and_duration(string because, Histories h, float[] expected)
    {
        float[] values = LobbyTrainingStatsCalculator.GetRadarValues(h.Calculator.GetPeriodStats(At(2025, 3, 1), TimeDimensionType.Day));
        // The lengths are compared first, so a missing axis fails with the row's description
        // instead of an index error in the loop.
        Assert.True(expected.Length == values.Length, because);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 4);
    }
}
