/*
 * Checks how the statistics page finds or creates its trend chart and feeds it and the radar
 * chart. The page computes one set of trend figures per display and caches it; a card tap only
 * picks another series from that cache, while a refresh or a change of period computes anew.
 * TwoDays supplies the shared history, and its single step runs the first display. Changes a test
 * needs before that display go in through the configure callback; later ones act on the live page.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Core;
using Sightline.Game.Records;
using static Sightline.Game.Tests.Records.Histories;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Records;

public sealed class LobbyTrainingChartsTests
{
    private static readonly DateTime s_today = At(2025, 3, 19, 18);

    /// <summary>
    /// The games are recorded before the step, so the first display already contains them. Today
    /// has 2 minutes and 40 shots, 17 March half a minute and 12 shots, and the empty day between
    /// them shows that gaps are kept as zeros.
    /// </summary>
    private static StatsPage TwoDays(Action<LobbyTrainingStats>? configure = null)
    {
        var page = new StatsPage(s_today, configure: configure);
        page.Game(At(2025, 3, 19, 9), score: 100f, duration: 120f, shots: 40, hits: 30, kills: 3)
            .Game(At(2025, 3, 17, 9), GameModeType.MultiTarget, score: 50f, duration: 30f, shots: 12, hits: 6, kills: 1);
        page.T.Step();
        return page;
    }

    [Fact]
    public void Without_a_chart_the_page_creates_one_over_its_lower_right_that_takes_no_pointer()
    {
        using StatsPage page = TwoDays();

        TrainingTrendChart chart = page.Page.trendChart!;
        Assert.NotNull(chart);
        Assert.Equal("TrainingTrendChart", chart.GameObject.Name);
        Assert.Same(page.Page.Transform, chart.Transform.Parent);
        RectTransform rt = chart.RectTransform;
        Assert.Equal((new Vector2(0.48f, 0.03f), new Vector2(0.98f, 0.42f)), (rt.AnchorMin, rt.AnchorMax));
        // With zero offsets the anchors alone set the size: half the page's width and 39% of its
        // height, whatever the resolution.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rt.OffsetMin, rt.OffsetMax));
        // The chart overlaps the page, so it must let pointer clicks through to what lies beneath
        // it.
        Assert.False(chart.RaycastTarget);
    }

    [Fact]
    public void An_inactive_chart_below_the_page_is_used_and_none_is_made_when_the_trend_is_off()
    {
        TrainingTrendChart? own = null;
        using (StatsPage page = TwoDays(p =>
        {
            RectTransform holder = UiBuilder.CreateRect(p, "Holder");
            // The chart sits one level below the page under an inactive holder, so a search
            // limited to direct children or active objects would miss it and create a second one.
            own = UiBuilder.CreateRect(holder, "MyTrend").GameObject.AddComponent<TrainingTrendChart>();
            holder.GameObject.SetActive(false);
        }))
        {
            Assert.Same(own, page.Page.trendChart);
            Assert.Equal(7, own!.xLabels.Count);
        }

        using StatsPage off = TwoDays(p => p.showTrendChart = false);
        // With the trend off neither a chart nor cached figures exist, yet a tap must still record
        // the chosen statistic without failing on the missing chart.
        Assert.Null(off.Page.trendChart);
        Assert.Null(off.Page.cachedTrendData);
        off.Card(TrendDataType.Hits).Click();
        Assert.Equal(TrendDataType.Hits, off.Page.currentTrendDataType);
    }

    [Fact]
    public void The_chart_shows_training_minutes_per_day_newest_on_the_left()
    {
        using StatsPage page = TwoDays();
        TrainingTrendChart chart = page.Page.trendChart!;

        Assert.Equal(["3/19", "3/18", "3/17", "3/16", "3/15", "3/14", "3/13"], chart.xLabels);
        // Seconds become minutes, 120 / 60 = 2 and 30 / 60 = 0.5, at the positions of 3/19 and
        // 3/17 in the labels.
        Assert.Equal([2f, 0f, 0.5f, 0f, 0f, 0f, 0f], chart.primaryValues);
        Assert.Equal("F1", chart.valueFormat);
        Assert.Equal(new Color(0.86f, 0.67f, 0.18f, 1f), chart.primaryColor);
        // The fill is the line colour with its alpha lowered to 0.14.
        Assert.Equal(new Color(0.86f, 0.67f, 0.18f, 0.14f), chart.primaryFillColor);
    }

    [Fact]
    public void A_card_tap_shows_its_statistic_from_the_cached_data()
    {
        using StatsPage page = TwoDays();
        TrainingTrendChart chart = page.Page.trendChart!;
        // The title label is attached after the first display, so its text can only come from the
        // tap.
        chart.titleName = page.T.Build(() => UiBuilder.Label(chart, "", name: "Title"));
        LobbyTrainingStats.TrendChartData cached = page.Page.cachedTrendData!;

        // A game after the display is not in the cached data a tap reuses.
        page.Game(At(2025, 3, 19, 17), shots: 1000);
        page.Card(TrendDataType.Shots).Click();

        Assert.Equal(TrendDataType.Shots, page.Page.currentTrendDataType);
        Assert.Same(cached, page.Page.cachedTrendData);
        // 40 and not 1040: the tap did not read the store again.
        Assert.Equal([40f, 0f, 12f, 0f, 0f, 0f, 0f], chart.primaryValues);
        Assert.Equal("F0", chart.valueFormat);
        Assert.Equal((new Color(1f, 0.6f, 0.2f, 1f), new Color(1f, 0.6f, 0.2f, 0.14f), new Color(1f, 0.6f, 0.2f, 1f)),
            (chart.primaryColor, chart.primaryFillColor, chart.primaryLabelColor));
        // The series and the title both take the card's own name.
        Assert.Equal(("卡4", "卡4"), (chart.primarySeriesName, chart.titleName.Value));

        // The cache is not changed by the chart, so the next tap shows the same figures.
        chart.primaryValues[0] = -1f;
        // The chart must hold its own array. If it shared the cached one, the -1 written above
        // would still be there after this tap.
        page.Card(TrendDataType.Shots).Click();
        Assert.Equal(40f, chart.primaryValues[0]);

        // A new display recomputes the figures and keeps the series name the tap set.
        page.Page.RefreshStats();
        // 40 + 1000 shots, now that the store is read again.
        Assert.Equal(1040f, chart.primaryValues[0]);
        Assert.Equal("卡4", chart.primarySeriesName);
    }

    [Fact]
    public void A_tap_on_a_card_without_a_name_names_the_series_by_its_statistic()
    {
        using StatsPage page = TwoDays();
        // An empty name counts as no name, so the built-in name of the statistic is used.
        page.Card(TrendDataType.Kills).dataName = "";

        page.Card(TrendDataType.Kills).Click();

        Assert.Equal("Kills", page.Page.trendChart!.primarySeriesName);
        Assert.Equal([3f, 0f, 1f, 0f, 0f, 0f, 0f], page.Page.trendChart.primaryValues);
    }

    [Fact]
    public void The_radar_gets_its_axis_names_at_start_and_the_periods_skills_on_every_display()
    {
        RadarChart? radar = null;
        using StatsPage page = TwoDays(p => radar = p.radarChart = UiBuilder.CreateRect(p, "Radar").GameObject.AddComponent<RadarChart>());

        Assert.Equal("Accuracy|Reaction|Precision|Duration|Headshot", string.Join("|", radar!.labels!));
        // Today: 30 of 40 shots, 2 minutes, no reaction data, no headshots.
        Assert.Equal([0.75f, 1f, 0.75f, 2f / 60f, 0f], radar.values);

        page.Page.SetTimeDimension(LobbyTrainingStats.TimeDimensionType.Week);
        // The week from Monday 17 March takes in both games: 30 + 6 hits of 40 + 12 shots, and 2.5
        // minutes measured against a full hour.
        Assert.Equal([36f / 52f, 1f, 36f / 52f, 2.5f / 60f, 0f], radar.values);

        page.Page.showRadarChart = false;
        page.Page.SetTimeDimension(LobbyTrainingStats.TimeDimensionType.Day);
        // With the radar off the display leaves the old values alone: the week's 36 / 52 remains
        // although today alone would give 0.75.
        Assert.Equal(36f / 52f, radar.values[0]);
    }
}
