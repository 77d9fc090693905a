using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Charts;

/// <summary>
/// A trend chart 400 × 200 (centred pivot) in the middle of a screen canvas at scale 1, with a
/// tooltip panel (background image and a text inside) as a sibling, as the lobby builds it.
/// Local (0, 0) of the chart is screen (960, 540); its plot area is (−148, −64, 330, 128).
/// </summary>
internal sealed class TrendChartRig : IDisposable
{
    public static readonly Rect PlotArea = new(-148f, -64f, 330f, 128f);

    public TrendChartRig(bool withPanel = true, Vector2? size = null)
    {
        T = new TestHost();
        (Chart, Panel, Area) = T.Build(() =>
        {
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            Canvas canvas = canvasObject.AddComponent<Canvas>();
            RectTransform area = UiBuilder.CreateRect(canvas, "Area").Fill();
            RectTransform rt = UiBuilder.CreateRect(area, "Chart");
            rt.SizeDelta = size ?? new Vector2(400f, 200f);
            GameObject? panel = null;
            if (withPanel)
            {
                Image background = UiBuilder.Image(area, new Color(0f, 0f, 0f, 0.8f), "Tooltip");
                background.RaycastTarget = false;
                UiBuilder.Label(background, "", name: "TooltipText");
                panel = background.GameObject;
            }
            TrainingTrendChart chart = rt.GameObject.AddComponent<TrainingTrendChart>(c => c.customTooltipPanel = panel);
            return (chart, panel, area);
        });
        T.Step();
    }

    public TestHost T { get; }
    public TrainingTrendChart Chart { get; }
    public GameObject? Panel { get; }
    public RectTransform Area { get; }

    /// <summary>The screen point over a point in the chart's local space.</summary>
    public Vector2 Screen(Vector2 local)
    {
        Vector3 pivot = Chart.RectTransform.Position;
        return new Vector2(pivot.X + local.X, pivot.Y + local.Y);
    }

    public List<Vector2> Points()
    {
        var list = new List<Vector2>();
        Chart.GetPointPositions(list);
        return list;
    }

    public VertexHelper Geometry()
    {
        var vh = new VertexHelper();
        Chart.BuildGeometry(vh);
        return vh;
    }

    public void PressAt(Vector2 local)
    {
        Vector2 s = Screen(local);
        T.SetMousePosition(s.X, s.Y);
        T.MouseButton(0, true);
        T.Step();
    }

    public void MoveTo(Vector2 local)
    {
        Vector2 s = Screen(local);
        T.SetMousePosition(s.X, s.Y);
        T.Step();
    }

    public void Release()
    {
        T.MouseButton(0, false);
        T.Step();
    }

    public int LogCount(string fragment) => T.LogLines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => T.Dispose();
}
