using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Charts;

/// <summary>
/// Feeds a <see cref="SimpleLineChart"/> from the game controller's score history: on every
/// <see cref="GameController.OnScoreHistoryUpdated"/> it keeps copies of both lists, takes the
/// latest <see cref="maxDataPoints"/> events, writes their thinned time labels and hands both to
/// the chart. The chart is thus complete whenever the results open.
/// <para>
/// While the chart is hidden (it lives on the results panel, closed during play) the data is
/// only cached and the chart is rebuilt once, when it is next shown: labels and geometry for
/// every shot of a game nobody is looking at would churn memory on every shot.
/// </para>
/// </summary>
public sealed class LineChartManager : Behaviour
{
    /// <summary>The chart fed (scene configuration).</summary>
    public SimpleLineChart? lineChart;

    /// <summary>Most recent points shown.</summary>
    public int maxDataPoints = 100;

    /// <summary>React to the controller's event.</summary>
    public bool autoUpdate = true;

    /// <summary>Copy of the last delivered time list, seconds since the start of the game.</summary>
    public readonly List<float> cachedTimeData = new(256);

    /// <summary>Copy of the last delivered score list.</summary>
    public readonly List<float> cachedScoreData = new(256);

    private static readonly List<float> s_empty = new(0);
    private static readonly List<string> s_emptyLabels = new(0);

    private readonly List<float> _times = new(128);
    private readonly List<float> _scores = new(128);
    private GameController.ScoreHistoryEvent? _handler;
    private bool _chartStale;

    protected override void Start()
    {
        if (GameController.Instance != null)
        {
            _handler = OnScoreHistoryUpdated;
            GameController.OnScoreHistoryUpdated += _handler;
        }
        if (lineChart != null) lineChart.UpdateData(s_empty, s_emptyLabels);
    }

    protected override void OnDestroy()
    {
        // Unsubscribe whenever subscribed, even if the controller went first (a scene unload
        // destroys in any order): the class-wide event would otherwise keep this object alive.
        if (_handler is null) return;
        GameController.OnScoreHistoryUpdated -= _handler;
        _handler = null;
    }

    /// <summary>Redraws the chart from the controller's current history, also with <see cref="autoUpdate"/> off.</summary>
    public void RefreshChart()
    {
        GameController? controller = GameController.Instance;
        if (controller == null || lineChart == null) return;
        Store(controller.timeHistory, controller.singleShotScores);
    }

    /// <summary>Empties the chart and both caches.</summary>
    public void ClearChart()
    {
        if (lineChart != null) lineChart.Clear();
        cachedTimeData.Clear();
        cachedScoreData.Clear();
    }

    private void OnScoreHistoryUpdated(ScoreHistorySnapshot timeData, ScoreHistorySnapshot scoreData)
    {
        if (!autoUpdate || lineChart == null) return;
        Store(timeData, scoreData);
    }

    // Generic over the list type, so the controller's history views (values) are read without boxing.
    private void Store<TList>(TList? timeData, TList? scoreData) where TList : IReadOnlyList<float>
    {
        CopyInto(timeData, cachedTimeData);
        CopyInto(scoreData, cachedScoreData);
        UpdateChart();
    }

    private static void CopyInto<TList>(TList? source, List<float> target) where TList : IReadOnlyList<float>
    {
        target.Clear();
        if (source is null) return;
        for (int i = 0; i < source.Count; i++) target.Add(source[i]);
    }

    protected override void LateUpdate()
    {
        if (_chartStale && lineChart != null && lineChart.GameObject.ActiveInHierarchy) UpdateChart();
    }

    private void UpdateChart()
    {
        if (lineChart != null && !lineChart.GameObject.ActiveInHierarchy)
        {
            _chartStale = true;
            return;
        }
        _chartStale = false;
        if (cachedTimeData.Count == 0 || cachedScoreData.Count == 0 || lineChart == null) return;
        // Each list is cut from its own end: lists of unequal length must not index past the shorter one.
        TakeLast(cachedTimeData, _times);
        TakeLast(cachedScoreData, _scores);
        lineChart.UpdateData(_scores, GenerateTimeLabels(_times));
    }

    private void TakeLast(List<float> source, List<float> target)
    {
        target.Clear();
        int keep = Math.Max(0, maxDataPoints);
        int start = source.Count > keep ? source.Count - keep : 0;
        for (int i = start; i < source.Count; i++) target.Add(source[i]);
    }

    private static List<string> GenerateTimeLabels(List<float> timeData)
    {
        int n = timeData.Count;
        var labels = new List<string>(n);
        for (int i = 0; i < n; i++)
            labels.Add(TimeLabelThinning.IsLabelled(i, n) ? timeData[i].ToString("F1", CultureInfo.InvariantCulture) + "s" : "");
        return labels;
    }
}
