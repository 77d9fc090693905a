using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Charts;
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Widgets;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Records;

/// <summary>
/// The lobby's statistics page: the nine stat cards for the selected day, week or month of all
/// modes' stored games, each with its change against the previous period of the same kind, and
/// the trend of one statistic over the last 7 days, 8 weeks or 6 months. Nothing is stored: every
/// display recomputes every figure from the histories that <see cref="ScoreRecordSystem"/> holds,
/// through <see cref="LobbyTrainingStatsCalculator"/>. The selected period also feeds the radar's
/// five skill values.
/// <para>
/// "Now" is read once per display from <see cref="Clock"/> (the record store's clock by default,
/// so the page and the stamps of the games agree) and taken as local time, like the games' dates.
/// Tapping a card selects the statistic of the trend; the trend reuses the data of the last
/// display and recomputes nothing.
/// </para>
/// </summary>
public sealed partial class LobbyTrainingStats : GameBehaviour
{
    public const string DayCaption = "较昨天";
    public const string WeekCaption = "较上周";
    public const string MonthCaption = "较上月";

    /// <summary>Fill colour alpha under the trend line.</summary>
    public const float TrendFillAlpha = 0.14f;

    private const int CardCount = 9;

    /// <summary>The trend colours of the nine statistics, in <see cref="TrendDataType"/> order.</summary>
    private static readonly Color[] s_seriesColors =
    [
        new(0.86f, 0.67f, 0.18f),
        new(0.4f, 0.8f, 0.4f),
        new(1f, 0.4f, 0.4f),
        new(0.4f, 0.4f, 1f),
        new(1f, 0.6f, 0.2f),
        new(0.22f, 0.72f, 1f),
        new(0.8f, 0.4f, 1f),
        new(1f, 0.4f, 0.8f),
        new(0.6f, 0.8f, 0.2f),
    ];

    private static readonly string[] s_seriesFormats = ["F1", "F0", "F1", "F0", "F0", "F3", "F3", "F1", "F0"];

    private static readonly string[] s_seriesNames =
    [
        "Training Time", "Avg Score", "Accuracy", "Hits", "Shots", "Avg Reaction", "Fastest Reaction", "Headshot Rate", "Kills",
    ];

    public TimeDimensionType timeDimension = TimeDimensionType.Day;

    public DataItem? trainingTimeDataItem;
    public DataItem? avgScoreDataItem;
    public DataItem? accuracyDataItem;
    public DataItem? hitsDataItem;
    public DataItem? shotsDataItem;
    public DataItem? avgReactionTimeDataItem;
    public DataItem? fastestReactionTimeDataItem;
    public DataItem? headshotRateDataItem;
    public DataItem? killsDataItem;

    /// <summary>Compute the previous period and show each card's change against it.</summary>
    public bool showComparison = true;

    /// <summary>Five skill values of the selected period; may be absent.</summary>
    public RadarChart? radarChart;

    /// <summary>Axis names of the radar, in the order of <see cref="LobbyTrainingStatsCalculator.GetRadarValues"/>.</summary>
    public string[] radarLabels = ["Accuracy", "Reaction", "Precision", "Duration", "Headshot"];

    public bool showRadarChart = true;

    /// <summary>Set in the scene, or found among the page's descendants or created on its first frame.</summary>
    public TrainingTrendChart? trendChart;

    public bool showTrendChart = true;

    /// <summary>The statistic the trend shows; changed by a card tap.</summary>
    public TrendDataType currentTrendDataType = TrendDataType.TrainingTime;

    /// <summary>The trend data of the last display; replaced on every display.</summary>
    public TrendChartData? cachedTrendData;

    private readonly LobbyTrainingStatsCalculator _calculator = new(static mode =>
    {
        ScoreRecordSystem? store = ScoreRecordSystem.Instance;
        return store != null ? store.GetStatistics(mode) : null;
    });

    private bool _cardsRegistered;

    /// <summary>"Now" with its offset; read once per display. Set it before the first frame to fix the date.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => ScoreRecordSystem.CurrentTime();

    protected override void Start()
    {
        EnsureTrendChart();
        if (showRadarChart && radarChart != null) radarChart.SetLabels(radarLabels);
        RegisterDataItemClickEvents();
        DisplayPeriodStats();
    }

    protected override void OnDestroy()
    {
        // The cards may be kept by the scene longer than this page; they must not call back into it.
        if (!_cardsRegistered) return;
        for (int i = 0; i < CardCount; i++)
        {
            DataItem? card = CardOf((TrendDataType)i);
            if (card != null) card.OnTrendDataClicked -= OnTrendDataClicked;
        }
        _cardsRegistered = false;
    }

    /// <summary>Tab "day": click sound, the day's figures, captions "较昨天".</summary>
    public void SetTimeDimensionDay() => SelectTab(TimeDimensionType.Day, DayCaption);

    /// <summary>Tab "week": click sound, the week's figures, captions "较上周".</summary>
    public void SetTimeDimensionWeek() => SelectTab(TimeDimensionType.Week, WeekCaption);

    /// <summary>Tab "month": click sound, the month's figures, captions "较上月".</summary>
    public void SetTimeDimensionMonth() => SelectTab(TimeDimensionType.Month, MonthCaption);

    /// <summary>Click sound, then the figures of <paramref name="dimension"/>; the captions stay as they are.</summary>
    public void SetTimeDimension(TimeDimensionType dimension)
    {
        PlayClick();
        timeDimension = dimension;
        DisplayPeriodStats();
    }

    /// <summary>Recomputes every figure from the stored games.</summary>
    public void RefreshStats() => DisplayPeriodStats();

    /// <summary>The platform's leaderboard of the selected lobby mode; without a leaderboard service a warning.</summary>
    public void OpenLeaderboard()
    {
        ILeaderboardViews? service = LeaderboardViews.Current;
        if (service is null)
        {
            Host.Log.Warning("[LobbyTrainingStats] PlatformLeaderboardService 未找到");
            return;
        }
        service.OpenCurrentModeLeaderboard();
    }

    /// <summary>The platform's leaderboard of <paramref name="modeType"/>; nothing without a leaderboard service.</summary>
    public void OpenLeaderboardForMode(GameModeType modeType) => LeaderboardViews.Current?.OpenLeaderboardForMode(modeType);

    /// <summary>
    /// A card tap: selects the statistic of the trend and redraws it from the cached data (nothing
    /// is recomputed). The legend and tooltip take the card's name, or the statistic's fallback
    /// name when the card has none, so the legend is never blank.
    /// </summary>
    public void OnTrendDataClicked(TrendDataType dataType, string primarySeriesName)
    {
        currentTrendDataType = dataType;
        if (trendChart == null) return;
        trendChart.primarySeriesName = string.IsNullOrEmpty(primarySeriesName) ? GetDataTypeName(dataType) : primarySeriesName;
        UpdateTrendChartWithCurrentType();
    }

    /// <summary>The lobby text of a statistic: its card's <see cref="DataItem.dataName"/>, else the English name.</summary>
    public string GetDataTypeName(TrendDataType dataType)
    {
        DataItem? card = CardOf(dataType);
        if (card != null && !string.IsNullOrEmpty(card.dataName)) return card.dataName;
        int i = (int)dataType;
        return i >= 0 && i < s_seriesNames.Length ? s_seriesNames[i] : dataType.ToString();
    }

    /// <summary>The number format of a statistic; "F2" for a value outside the nine.</summary>
    public static string GetDataTypeFormat(TrendDataType dataType)
    {
        int i = (int)dataType;
        return i >= 0 && i < s_seriesFormats.Length ? s_seriesFormats[i] : "F2";
    }

    /// <summary>The opaque trend colour of a statistic; white for a value outside the nine.</summary>
    public static Color GetDataTypeColor(TrendDataType dataType)
    {
        int i = (int)dataType;
        return i >= 0 && i < s_seriesColors.Length ? s_seriesColors[i] : Color.White;
    }

    /// <summary>The card that stands for a statistic, or null.</summary>
    public DataItem? CardOf(TrendDataType dataType) => dataType switch
    {
        TrendDataType.TrainingTime => trainingTimeDataItem,
        TrendDataType.AvgScore => avgScoreDataItem,
        TrendDataType.Accuracy => accuracyDataItem,
        TrendDataType.Hits => hitsDataItem,
        TrendDataType.Shots => shotsDataItem,
        TrendDataType.AvgReactionTime => avgReactionTimeDataItem,
        TrendDataType.FastestReactionTime => fastestReactionTimeDataItem,
        TrendDataType.HeadshotRate => headshotRateDataItem,
        TrendDataType.Kills => killsDataItem,
        _ => null,
    };

    internal void DisplayPeriodStats()
    {
        DateTime now = Clock().LocalDateTime;
        PeriodStats current = _calculator.GetPeriodStats(now, timeDimension);
        PeriodStats? previous = showComparison
            ? _calculator.GetPeriodStats(LobbyTrainingStatsCalculator.GetLastPeriodDate(now, timeDimension), timeDimension)
            : null;
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[LobbyTrainingStats] {0}: 局数 {1}, 命中 {2}, 射击 {3}, 训练时长 {4:F1}s",
            timeDimension, current.gameCount, current.totalHits, current.totalShots, current.totalTrainingTime));
        UpdateDataItems(current, previous);
        if (showRadarChart && radarChart != null) UpdateRadarChart(current);
        if (showTrendChart && trendChart != null)
        {
            cachedTrendData = _calculator.BuildTrendChartData(now, timeDimension);
            UpdateTrendChartWithCurrentType();
        }
    }

    internal void UpdateRadarChart(PeriodStats stats)
    {
        // The radar keeps the array it is given, so every display hands it a new one.
        if (radarChart != null) radarChart.SetValues(LobbyTrainingStatsCalculator.GetRadarValues(stats));
    }

    /// <summary>Shows the cached trend of <see cref="currentTrendDataType"/> in its colour and format.</summary>
    internal void UpdateTrendChartWithCurrentType()
    {
        if (trendChart == null || cachedTrendData is null || cachedTrendData.Labels.Count == 0) return;
        List<float>? series = cachedTrendData.SeriesOf(currentTrendDataType);
        if (series is null) return;
        Color color = GetDataTypeColor(currentTrendDataType);
        trendChart.primaryColor = color.WithAlpha(1f);
        trendChart.primaryFillColor = color.WithAlpha(TrendFillAlpha);
        trendChart.primaryLabelColor = color.WithAlpha(1f);
        // SetData copies the lists, so the cache stays as it was for the next tap.
        trendChart.SetData(cachedTrendData.Labels, series, GetDataTypeName(currentTrendDataType), GetDataTypeFormat(currentTrendDataType));
    }

    /// <summary>
    /// Without a configured trend chart (and with the trend on): the first one on this object or its
    /// descendants, inactive ones included, or a new child over the lower right of the page. A
    /// created chart takes no pointer hits, so it shows no tooltips.
    /// </summary>
    internal void EnsureTrendChart()
    {
        if (trendChart != null || !showTrendChart) return;
        trendChart = GetComponentInChildren<TrainingTrendChart>(includeInactive: true);
        if (trendChart != null) return;
        RectTransform rt = UiBuilder.CreateRect(this, "TrainingTrendChart");
        rt.AnchorMin = new Vector2(0.48f, 0.03f);
        rt.AnchorMax = new Vector2(0.98f, 0.42f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        trendChart = rt.GameObject.AddComponent<TrainingTrendChart>();
        // After the chart is enabled: its OnEnable turns hit-testing on.
        trendChart.RaycastTarget = false;
    }

    internal void UpdateDataItems(PeriodStats current, PeriodStats? lastPeriod)
    {
        PeriodStats? last = lastPeriod is { HasData: true } ? lastPeriod : null;
        UpdateCard(trainingTimeDataItem, current.totalTrainingTime / 60f, last?.totalTrainingTime / 60f, "min", "F1", false);
        UpdateCard(avgScoreDataItem, current.averageScore, last?.averageScore, "pts", "F0", false);
        UpdateCard(accuracyDataItem, current.accuracy, last?.accuracy, "%", "F1", false);
        UpdateCard(hitsDataItem, current.totalHits, last?.totalHits, "", "F0", false);
        UpdateCard(shotsDataItem, current.totalShots, last?.totalShots, "", "F0", false);
        UpdateCard(avgReactionTimeDataItem, current.averageReactionTime,
            last is { reactionTimeCount: > 0 } ? last.averageReactionTime : null, "s", "F3", true);
        UpdateCard(fastestReactionTimeDataItem, current.fastestReactionTime,
            last is { fastestReactionTime: > 0f } ? last.fastestReactionTime : null, "s", "F3", true);
        UpdateCard(headshotRateDataItem, current.headshotRate, last is { totalHits: > 0 } ? last.headshotRate : null, "%", "F1", false);
        UpdateCard(killsDataItem, current.totalKills, last?.totalKills, "", "F0", false);
    }

    internal static void UpdateCard(DataItem? item, float currentValue, float? lastValue, string unit, string format, bool isLowerBetter)
    {
        if (item != null) item.InitData(currentValue, lastValue, unit, format, isLowerBetter);
    }

    /// <summary>Sets every card's type (<see cref="TrendDataType"/> order) and listens to its taps; once.</summary>
    internal void RegisterDataItemClickEvents()
    {
        if (_cardsRegistered) return;
        _cardsRegistered = true;
        for (int i = 0; i < CardCount; i++)
        {
            DataItem? card = CardOf((TrendDataType)i);
            if (card == null) continue;
            card.dataType = (TrendDataType)i;
            card.OnTrendDataClicked += OnTrendDataClicked;
        }
    }

    private void SelectTab(TimeDimensionType dimension, string caption)
    {
        SetTimeDimension(dimension);
        SetUnitText(caption);
    }

    private void SetUnitText(string caption)
    {
        for (int i = 0; i < CardCount; i++) SetUnit(CardOf((TrendDataType)i), caption);
    }

    private static void SetUnit(DataItem? card, string caption)
    {
        if (card != null && card.unitText != null) card.unitText.Value = caption;
    }

    private static void PlayClick()
    {
        FXAudioManager? audio = FXAudioManager.Instance;
        if (audio != null) audio.PlayUIClickSound();
    }
}
