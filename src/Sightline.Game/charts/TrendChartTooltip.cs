using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>
/// The trend chart's tooltip: it takes the scene's panel (an image with a text inside) into use,
/// fills it with the label and value of the point nearest to the pointer (within
/// <see cref="TrainingTrendChart.TooltipMaxDistance"/> local units), and places it above that
/// point, held inside its parent. It only shows and hides the panel, never destroys it. Log lines
/// carry the chart's name, as the chart is what the player touches.
/// </summary>
internal sealed class TrendChartTooltip
{
    private readonly TrainingTrendChart _chart;
    private readonly List<Vector2> _positions = new(16);

    public TrendChartTooltip(TrainingTrendChart chart) => _chart = chart;

    /// <summary>The panel in use (the scene's once set up).</summary>
    public GameObject? Panel;

    public Text? Text;
    public Image? Image;

    /// <summary>Point whose content the panel shows; −1 = none.</summary>
    public int CurrentPointIndex = -1;

    /// <summary>Takes the scene's panel into use, hidden, with its image and its first text (inactive ones included).</summary>
    public void TakePanel()
    {
        if (_chart.customTooltipPanel == null)
        {
            _chart.Host.Log.Warning("[TrainingTrendChart] customTooltipPanel is not set. Please assign a tooltip panel in Inspector.");
            return;
        }
        _chart.Host.Log.Info("[TrainingTrendChart] Using custom tooltipPanel");
        Panel = _chart.customTooltipPanel;
        Panel.SetActive(false);
        Image = Panel.GetComponent<Image>();
        Text = Panel.GetComponentInChildren<Text>(includeInactive: true);
        _chart.Host.Log.Info("[TrainingTrendChart] TooltipPanel configured successfully: " + Panel.Name);
    }

    public void Release()
    {
        if (Panel != null)
        {
            Panel.SetActive(false);
            _chart.Host.Log.Info("[TrainingTrendChart] Hidden custom tooltipPanel (not destroyed)");
        }
        Panel = null;
        Text = null;
        Image = null;
        CurrentPointIndex = -1;
    }

    /// <summary>
    /// Fills the tooltip for point <paramref name="index"/>: its X label and a line break (when it
    /// has one), then the series name and value in <see cref="TrainingTrendChart.valueFormat"/> in <see cref="TrainingTrendChart.primaryColor"/>.
    /// </summary>
    public void UpdateContent(int index)
    {
        if (index < 0 || index >= _chart.primaryValues.Count) return;
        string text = "";
        if (index < _chart.xLabels.Count) text = _chart.xLabels[index] + "\n";
        text += "<color=#" + _chart.primaryColor.ToHexRgb() + ">" + _chart.primarySeriesName + ": "
            + _chart.primaryValues[index].ToString(_chart.valueFormat, CultureInfo.InvariantCulture) + "</color>";
        if (Text != null) Text.Value = text;
        RectTransform? panelRect = Panel != null ? Panel.GetComponent<RectTransform>() : null;
        if (panelRect != null) panelRect.SizeDelta = _chart.tooltipSize;
    }

    public void Hide()
    {
        if (Panel != null) Panel.SetActive(false);
        CurrentPointIndex = -1;
    }

    /// <summary>Shows the tooltip for the point nearest to a screen position, or hides it when none is within 100 units.</summary>
    public void Show(Vector2 screenPosition)
    {
        _chart.Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[TrainingTrendChart] ShowTooltip called, tooltipPanel={0}, primaryValues.Count={1}", PanelName, _chart.primaryValues.Count));
        if (Panel == null || _chart.primaryValues.Count == 0)
        {
            _chart.Host.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[TrainingTrendChart] Cannot show tooltip: tooltipPanel={0}, primaryValues.Count={1}", PanelName, _chart.primaryValues.Count));
            return;
        }

        IUiCamera? camera = ConversionCamera();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_chart.RectTransform, screenPosition, camera, out Vector2 local))
        {
            _chart.Host.Log.Warning("[TrainingTrendChart] Failed to convert screen point to local point");
            return;
        }

        Rect rect = _chart.ChartRect;
        _chart.Host.Log.Info("[TrainingTrendChart] Local point: " + FormatVector(local) + ", ChartRect: " + FormatRect(rect));
        _chart.ComputePositions(rect, _positions);
        _chart.Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] PrimaryPositions count: {0}", _positions.Count));
        for (int i = 0; i < _positions.Count; i++)
            _chart.Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Position[{0}]: {1}", i, FormatVector(_positions[i])));

        int closest = FindClosestPoint(_positions, local, out float minDistance);
        _chart.Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Closest index: {0}, minDistance: {1}", closest, minDistance));
        if (minDistance > TrainingTrendChart.TooltipMaxDistance)
        {
            _chart.Host.Log.Info("[TrainingTrendChart] Distance too far, hiding tooltip");
            Hide();
            return;
        }

        if (closest != CurrentPointIndex)
        {
            CurrentPointIndex = closest;
            _chart.Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Updating tooltip content for index {0}", closest));
            UpdateContent(closest);
        }
        Panel.SetActive(true);
        Place(_positions[closest], camera);
    }

    /// <summary>Index of the point nearest to <paramref name="p"/> (the lower index on a tie); −1 for none.</summary>
    public static int FindClosestPoint(List<Vector2> points, Vector2 p, out float distance)
    {
        int best = -1;
        distance = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector2.Distance(points[i], p);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Puts the panel 40 units above the point, in its parent's space, held 60 units inside the
    /// parent's left and right edges and 25 inside its bottom and top.
    /// </summary>
    private void Place(Vector2 localPoint, IUiCamera? camera)
    {
        if (Panel == null) return;
        RectTransform? panel = Panel.GetComponent<RectTransform>();
        RectTransform? parent = panel?.ParentRect;
        if (panel == null || parent == null)
        {
            _chart.Host.Log.Warning("[TrainingTrendChart] Tooltip panel's parent is not a UI rectangle");
            return;
        }

        Vector3 world = LocalToWorld(localPoint);
        Vector2 screen = WorldToScreen(world, camera);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, camera, out Vector2 inParent)) return;

        Rect pr = parent.Rect;
        inParent.Y += 40f;
        inParent.X = Math.Clamp(inParent.X, pr.XMin + 60f, MathF.Max(pr.XMin + 60f, pr.XMax - 60f));
        inParent.Y = Math.Clamp(inParent.Y, pr.YMin + 25f, MathF.Max(pr.YMin + 25f, pr.YMax - 25f));

        // The point is in the parent's own space (origin at its pivot); the anchored position is
        // measured from the panel's anchor reference point, which is the parent's pivot only when
        // the panel is anchored there — convert so any anchoring lands on the same spot.
        Vector2 reference = pr.Min + pr.Size * Vector2.Lerp(panel.AnchorMin, panel.AnchorMax, panel.Pivot);
        panel.AnchoredPosition = inParent - reference;
        _chart.Host.Log.Info("[TrainingTrendChart] Tooltip position: " + FormatVector(inParent));
    }

    private Vector3 LocalToWorld(Vector2 local)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        _chart.RectTransform.GetWorldCorners(corners);
        Rect r = _chart.RectTransform.Rect;
        float u = r.Width != 0f ? (local.X - r.XMin) / r.Width : 0f;
        float v = r.Height != 0f ? (local.Y - r.YMin) / r.Height : 0f;
        // The placement is affine, so the corners give it exactly: bottom-left + u·right + v·up.
        return corners[0] + (corners[3] - corners[0]) * u + (corners[1] - corners[0]) * v;
    }

    private Vector2 WorldToScreen(Vector3 world, IUiCamera? camera)
    {
        Canvas? canvas = _chart.Canvas;
        if (camera is null && canvas != null && canvas.RenderMode == RenderMode.WorldSpace && _chart.Host.Ui.WorldToScreen is { } project)
        {
            Vector3 s = project(world);
            return new Vector2(s.X, s.Y);
        }
        return RectTransformUtility.WorldToScreenPoint(camera, world);
    }

    /// <summary>No camera for a screen-overlay canvas; the canvas's camera for camera-space and world-space ones.</summary>
    private IUiCamera? ConversionCamera()
    {
        Canvas? canvas = _chart.Canvas;
        if (canvas == null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay) return null;
        return canvas.WorldCamera;
    }

    private string PanelName => Panel != null ? Panel.Name : "null";

    internal static string FormatVector(Vector2 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);

    private static string FormatRect(Rect r) =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", r.X, r.Y, r.Width, r.Height);
}
