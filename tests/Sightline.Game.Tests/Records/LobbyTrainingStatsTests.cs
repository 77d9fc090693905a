/*
 * Checks the figures, changes, captions and card taps of the lobby's statistics page. Each test
 * fills a record store through StatsPage with games at chosen times and then displays the page, by
 * stepping the first frame, refreshing or setting a period. The page sets the current period
 * against the one before it, and Shown returns a card's value with its change, or null when the
 * change is hidden. The page's clock is set by the test, so day, week and month borders stay
 * fixed.
 */
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Tests.Audio;
using Sightline.Game.Widgets;
using static Sightline.Game.Tests.Records.Histories;
using TimeDimensionType = Sightline.Game.Records.LobbyTrainingStats.TimeDimensionType;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Records;

public sealed class LobbyTrainingStatsTests
{
    private static readonly DateTime s_today = At(2025, 3, 19, 18);

    /// <summary>
    /// Games at 00:00 today and 23:59 yesterday sit on either side of midnight, so a border that is
    /// one step off moves a game into the wrong day and changes nearly every card.
    /// </summary>
    private static StatsPage TodayAndYesterday(Action<LobbyTrainingStats>? configure = null)
    {
        var page = new StatsPage(s_today, configure: configure);
        page.Game(At(2025, 3, 19, 9), GameModeType.AimTrainer, score: 100f, duration: 60f, shots: 40, hits: 30, kills: 30,
                avgReaction: 0.5f, fastestReaction: 0.3f)
            .Game(At(2025, 3, 19, 0, 0), GameModeType.TrackingPractice, score: 200f, duration: 90f, shots: 60, hits: 45, headshots: 9, kills: 5)
            // Yesterday, without reaction data.
            .Game(At(2025, 3, 18, 23, 59), GameModeType.MultiTarget, score: 120f, duration: 120f, shots: 50, hits: 25, kills: 10);
        page.T.Step();
        return page;
    }

    /// <summary>
    /// Today's two games are added up before rates are formed: 60 + 90 s = 2.5 min, 75 of 100 shots
    /// = 75%, and 9 headshots of 75 hits = 12%. The score is the mean per game, (100 + 200) / 2 =
    /// 150. The changes are today minus yesterday, for instance 150 - 120 = +30. The reaction stays
    /// at 0.500 because the second game has no reaction data and is left out of the mean.
    /// </summary>
    public static TheoryData<TrendDataType, string, string?> TodayCards => new()
    {
        { TrendDataType.TrainingTime, "2.5min", "+0.5" },
        { TrendDataType.AvgScore, "150pts", "+30" },
        { TrendDataType.Accuracy, "75.0%", "+25.0" },
        { TrendDataType.Hits, "75", "+50" },
        { TrendDataType.Shots, "100", "+50" },
        // Yesterday had no reaction data, so these two changes are hidden.
        { TrendDataType.AvgReactionTime, "0.500s", null },
        { TrendDataType.FastestReactionTime, "0.300s", null },
        { TrendDataType.HeadshotRate, "12.0%", "+12.0" },
        { TrendDataType.Kills, "35", "+25" },
    };

    [Theory]
    [MemberData(nameof(TodayCards))]
    public void The_first_frame_fills_every_card_with_today_against_yesterday(TrendDataType type, string value, string? change)
    {
        using StatsPage page = TodayAndYesterday();
        Assert.Equal((value, change), page.Shown(type));
    }

    [Fact]
    public void A_slower_reaction_than_the_previous_period_is_worse()
    {
        using var page = new StatsPage(s_today);
        page.Game(At(2025, 3, 19), avgReaction: 0.35f, fastestReaction: 0.25f, shots: 1, hits: 1)
            .Game(At(2025, 3, 18), avgReaction: 0.3f, fastestReaction: 0.2f, shots: 1, hits: 1);
        page.T.Step();

        Assert.Equal(("0.350s", "+0.050"), page.Shown(TrendDataType.AvgReactionTime));
        // For reaction times less is better, so the +0.050 above counts as a loss and a rise takes
        // the colour that a fall has on other cards.
        Assert.Equal(DataItem.WorseColor, page.Card(TrendDataType.FastestReactionTime).scoreDiffText!.Color);
    }

    [Fact]
    public void Without_games_every_card_shows_zero_and_no_change()
    {
        using var page = new StatsPage(s_today);
        page.T.Step();

        // Listed in the order of the enum values, because the loop casts its index to the type.
        // Each text keeps its unit and decimals at zero.
        string[] zeros = ["0.0min", "0pts", "0.0%", "0", "0", "0.000s", "0.000s", "0.0%", "0"];
        for (int i = 0; i < zeros.Length; i++) Assert.Equal((zeros[i], (string?)null), page.Shown((TrendDataType)i));
        // The days are laid out from the clock and not from the games, so an empty store still
        // gives seven labels.
        Assert.Equal(["3/19", "3/18", "3/17", "3/16", "3/15", "3/14", "3/13"], page.Page.cachedTrendData!.Labels);
    }

    [Fact]
    public void Without_comparison_the_changes_stay_hidden()
    {
        using StatsPage page = TodayAndYesterday(p => p.showComparison = false);
        for (int i = 0; i <= (int)TrendDataType.Kills; i++) Assert.Null(page.Shown((TrendDataType)i).Change);
        Assert.Equal("2.5min", page.Shown(TrendDataType.TrainingTime).Value);
    }

    [Fact]
    public void The_tabs_switch_the_period_and_the_captions_and_play_the_click()
    {
        // The Hits card is built without a caption label, so every caption change below also has
        // to get past a card that has none.
        using var page = new StatsPage(At(2025, 3, 31, 20), cardWithoutCaption: TrendDataType.Hits);
        var voices = new VoiceLog(page.T.Host);
        page.T.Build(() => new GameObject("FX").AddComponent<FXAudioManager>(m => m.uiClickSound = TestClips.Tone("click", 0.05f)));
        // Today is Monday 31 March: Sunday 30 March is yesterday and last week, Monday 24 March last
        // week only, 1 March this month only, 28 February last month.
        page.Game(At(2025, 3, 31, 8), shots: 10, duration: 60f)
            .Game(At(2025, 3, 30, 23, 59), shots: 20, duration: 60f)
            .Game(At(2025, 3, 24, 0, 0), shots: 5, duration: 60f)
            .Game(At(2025, 3, 1, 0, 0), shots: 40, duration: 60f)
            .Game(At(2025, 2, 28, 23, 59), shots: 100, duration: 60f);
        page.T.Step();
        // Today's 10 shots against yesterday's 20.
        Assert.Equal(("10", "-10"), page.Shown(TrendDataType.Shots));

        // The tab's method plays the click and changes the captions as well as the period;
        // SetTimeDimension further down only does the last of these.
        page.Page.SetTimeDimensionWeek();
        page.T.Step();
        Assert.Single(voices.Of("click"));
        Assert.Equal(TimeDimensionType.Week, page.Page.timeDimension);
        // This week has only today's 10 shots. Last week, 24 to 30 March, has 5 + 20 = 25, hence
        // -15.
        Assert.Equal(("10", "-15"), page.Shown(TrendDataType.Shots));
        Assert.Equal(LobbyTrainingStats.WeekCaption, page.Card(TrendDataType.Shots).unitText!.Value);
        Assert.Null(page.Card(TrendDataType.Hits).unitText);

        page.Page.SetTimeDimension(TimeDimensionType.Month);
        // March has 10 + 20 + 5 + 40 = 75 shots against 100 in February.
        Assert.Equal(("75", "-25"), page.Shown(TrendDataType.Shots));
        Assert.Equal(("4.0min", "+3.0"), page.Shown(TrendDataType.TrainingTime));
        // Still the week's caption, because the direct call changes the figures and leaves the
        // captions to the tab methods.
        Assert.Equal(LobbyTrainingStats.WeekCaption, page.Card(TrendDataType.Kills).unitText!.Value);
        // The month view charts six months instead of seven days, newest first and with the year
        // in the label, since the span crosses into 2024.
        Assert.Equal(["25/03", "25/02", "25/01", "24/12", "24/11", "24/10"], page.Page.cachedTrendData!.Labels);

        page.Page.SetTimeDimensionMonth();
        Assert.Equal(LobbyTrainingStats.MonthCaption, page.Card(TrendDataType.Kills).unitText!.Value);
        page.Page.SetTimeDimensionDay();
        Assert.Equal(LobbyTrainingStats.DayCaption, page.Card(TrendDataType.TrainingTime).unitText!.Value);
        Assert.Equal(("10", "-10"), page.Shown(TrendDataType.Shots));
    }

    [Fact]
    public void Refresh_reads_the_store_and_the_clock_again()
    {
        using StatsPage page = TodayAndYesterday();
        page.Game(At(2025, 3, 19, 17), shots: 900);
        // Adding a game does not update the page by itself; the old sum stays until a refresh.
        Assert.Equal("100", page.Shown(TrendDataType.Shots).Value);

        page.Page.RefreshStats();
        Assert.Equal("1000", page.Shown(TrendDataType.Shots).Value);

        page.Now = At(2025, 3, 20, 7);
        page.Page.RefreshStats();
        // After midnight the same games belong to yesterday: 0 today minus 1000.
        Assert.Equal(("0", "-1000"), page.Shown(TrendDataType.Shots));
    }

    [Fact]
    public void Only_the_games_still_in_a_modes_history_count()
    {
        // The cap is set before any game is added, so it already applies as the history grows.
        using var page = new StatsPage(s_today, configureStore: s => s.maxHistoryPerMode = 3);
        for (int day = 1; day <= 5; day++) page.Game(At(2025, 3, day), shots: day);
        page.Page.SetTimeDimension(TimeDimensionType.Month);

        // Games of 1 and 2 March were dropped by the cap: 3 + 4 + 5 shots remain.
        Assert.Equal("12", page.Shown(TrendDataType.Shots).Value);
    }

    [Fact]
    public void Without_a_record_store_every_figure_is_zero()
    {
        using StatsPage page = TodayAndYesterday();
        EngineObject.Destroy(page.Store.GameObject);
        // The step lets the destruction take effect, so the refresh meets a page without a store.
        // Both periods are then zero and no change is shown.
        page.T.Step();

        page.Page.RefreshStats();
        Assert.Equal(("0", (string?)null), page.Shown(TrendDataType.Shots));
    }

    [Fact]
    public void Cards_get_their_types_and_a_tap_selects_the_trend_statistic()
    {
        // One card is left out so that wiring the cards and looking them up must cope with a gap.
        using var page = new StatsPage(s_today, missingCard: TrendDataType.Accuracy);
        page.T.Step();

        for (int i = 0; i <= (int)TrendDataType.Kills; i++)
        {
            DataItem? card = page.Page.CardOf((TrendDataType)i);
            if (card != null) Assert.Equal((TrendDataType)i, card.dataType);
        }

        page.Card(TrendDataType.Shots).Click();
        Assert.Equal(TrendDataType.Shots, page.Page.currentTrendDataType);

        // Once the page is gone its cards no longer call into it.
        EngineObject.Destroy(page.Page.GameObject);
        page.T.Step();
        page.Card(TrendDataType.Kills).Click();
        // The destroyed page object can still be read here; Shots instead of Kills shows that the
        // tap no longer reached it.
        Assert.Equal(TrendDataType.Shots, page.Page.currentTrendDataType);
    }

    /// <summary>
    /// The last row is a number the enum does not define. It falls through to the default format
    /// and white, and its name is the number itself, as ToString gives it.
    /// </summary>
    public static TheoryData<TrendDataType, string, string, float, float, float> SeriesStyles => new()
    {
        { TrendDataType.TrainingTime, "F1", "Training Time", 0.86f, 0.67f, 0.18f },
        { TrendDataType.Shots, "F0", "Shots", 1f, 0.6f, 0.2f },
        { TrendDataType.AvgReactionTime, "F3", "Avg Reaction", 0.22f, 0.72f, 1f },
        { TrendDataType.HeadshotRate, "F1", "Headshot Rate", 1f, 0.4f, 0.8f },
        { (TrendDataType)9, "F2", "9", 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(SeriesStyles))]
    public void Each_statistic_has_its_format_colour_and_fallback_name(TrendDataType type, string format, string name, float r, float g, float b)
    {
        // The names of the cards used in the rows are emptied below, because a card's own name
        // would otherwise hide the fallback under test.
        using var page = new StatsPage(s_today, missingCard: TrendDataType.Accuracy);
        foreach (DataItem? card in new[] { page.Page.trainingTimeDataItem, page.Page.shotsDataItem, page.Page.avgReactionTimeDataItem, page.Page.headshotRateDataItem })
            card!.dataName = "";

        Assert.Equal(format, LobbyTrainingStats.GetDataTypeFormat(type));
        Assert.Equal(new Color(r, g, b), LobbyTrainingStats.GetDataTypeColor(type));
        Assert.Equal(name, page.Page.GetDataTypeName(type));
    }

    [Fact]
    public void A_cards_own_name_comes_before_the_fallback()
    {
        using var page = new StatsPage(s_today, missingCard: TrendDataType.Accuracy);
        Assert.Equal("卡4", page.Page.GetDataTypeName(TrendDataType.Shots));
        // With no card there is no name to read, so the lookup must end in the fallback and not in
        // a null reference.
        Assert.Equal("Accuracy", page.Page.GetDataTypeName(TrendDataType.Accuracy));
    }
}
