using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Charts;

/// <summary>What the chart drew: vertices in the chart's own space (origin at its rectangle's centre, y up) and triangles.</summary>
internal sealed record ChartMesh(List<Vector2> Positions, List<Color32> Colors, List<int> Indices)
{
    public int VertexCount => Positions.Count;

    public (int, int, int) Triangle(int t) => (Indices[3 * t], Indices[3 * t + 1], Indices[3 * t + 2]);

    /// <summary>Index of the first triangle that uses vertex <paramref name="v"/> as its first corner, or −1.</summary>
    public int TriangleStartingAt(int v)
    {
        for (int t = 0; t < Indices.Count / 3; t++)
            if (Indices[3 * t] == v) return t;
        return -1;
    }
}

/// <summary>
/// A 600 × 300 chart at the centre of a 1920 × 1080 screen canvas with a fixed scale and no
/// scaler. By default the soft edges and the fill fade are off, so the triangles are exactly the
/// plain fill, grid, line and dot geometry.
/// </summary>
internal sealed class ChartScene : IDisposable
{
    public const float Width = 600f, Height = 300f;

    public readonly TestHost Host;
    public readonly Canvas Canvas;
    public readonly SimpleLineChart Chart;

    public ChartScene(Action<SimpleLineChart>? configure = null, float scale = 1f, Vector2? pivot = null)
    {
        Host = new TestHost();
        (Canvas, Chart) = Host.Build(() =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>(c => c.ScaleFactor = scale);
            var go = new GameObject("Chart", root.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pivot ?? new Vector2(0.5f, 0.5f),
                Vector2.Zero, new Vector2(Width, Height));
            SimpleLineChart chart = go.AddComponent<SimpleLineChart>(c =>
            {
                c.edgeSoftness = 0f;
                c.fillFade = false;
                configure?.Invoke(c);
            });
            return (canvas, chart);
        });
    }

    public float Scale => Canvas.ScaleFactor;

    /// <summary>Gives the chart data and runs the frame that builds it and the one that makes its labels.</summary>
    public void Show(float[] values, string[]? labels = null)
    {
        Chart.UpdateData(values, labels);
        Host.Step(2);
    }

    /// <summary>The chart's triangles as the UI would draw them this frame.</summary>
    public ChartMesh Mesh()
    {
        var list = new UiDrawList();
        Host.Host.Ui.BuildDrawList(list);
        // Screen position of the chart's rectangle centre (y down); the chart's own space has y up.
        float cx = Host.Host.Screen.Width * 0.5f, cy = Host.Host.Screen.Height * 0.5f;
        Rect rect = Chart.RectTransform.Rect;
        var positions = new List<Vector2>(list.Vertices.Count);
        var colors = new List<Color32>(list.Vertices.Count);
        foreach (UiVertex v in list.Vertices)
        {
            // The rectangle sits with its pivot at the screen centre; shift so the origin is the rectangle's centre.
            var local = new Vector2((v.Position.X - cx) / Scale, (cy - v.Position.Y) / Scale);
            positions.Add(local - rect.Center);
            colors.Add(v.Color);
        }
        return new ChartMesh(positions, colors, new List<int>(list.Indices));
    }

    /// <summary>The live label objects of a list as (name, text, anchored position).</summary>
    public static List<(string Name, string Text, Vector2 Position)> Describe(List<Text> labels)
    {
        var result = new List<(string, string, Vector2)>();
        foreach (Text t in labels)
            if (t != null) result.Add((t.GameObject.Name, t.Value, t.RectTransform.AnchoredPosition));
        return result;
    }

    /// <summary>Label objects still in the scene under the chart.</summary>
    public int LiveChildLabels() => Chart.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Count;

    public void Dispose() => Host.Dispose();
}

/// <summary>A training scene's controller and a chart fed by a manager, as the HUD sets them up.</summary>
internal sealed class ManagedChartScene : IDisposable
{
    public readonly TestHost Host;
    public readonly GameController Controller;
    public readonly LineChartManager Manager;
    public readonly SimpleLineChart Chart;

    public ManagedChartScene(Action<LineChartManager>? configure = null, bool withController = true)
    {
        Host = new TestHost();
        (Controller, Manager, Chart) = Host.Build(() =>
        {
            GameController gc = withController ? new GameObject("GameController").AddComponent<GameController>() : null!;
            var root = new GameObject("Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var go = new GameObject("Chart", root.Transform);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(800f, 300f);
            SimpleLineChart chart = go.AddComponent<SimpleLineChart>();
            LineChartManager manager = new GameObject("LineChartManager").AddComponent<LineChartManager>(m =>
            {
                m.lineChart = chart;
                configure?.Invoke(m);
            });
            return (gc, manager, chart);
        });
        Host.Step();
    }

    /// <summary>Starts a game and scores <paramref name="count"/> hits of <paramref name="score"/> one frame apart.</summary>
    public void Hits(int count, Func<int, float>? score = null)
    {
        if (!Controller.isGameActive) Controller.StartGame();
        for (int i = 0; i < count; i++)
        {
            Host.Step();
            Controller.RegisterHit(score?.Invoke(i) ?? 10f);
        }
    }

    public void Dispose() => Host.Dispose();
}
