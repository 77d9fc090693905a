using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>
/// A line chart drawn as its own UI triangles: a fill under the line, horizontal grid bars, the
/// line as one quad per segment and a round dot per point, with time labels under the points
/// and value labels on the left as child <see cref="Text"/> objects.
/// <para>
/// Coordinates are in the chart's own space with the origin at the centre of its rectangle. The
/// plot is the rectangle less the four paddings. Geometry comes in this order, each part over the
/// one before: fill, grid, line, dots. The soft edges (<see cref="edgeSoftness"/>) of the grid
/// bars, the line segments and the dots follow all of that part's own shapes, so those keep
/// consecutive vertex numbers.
/// </para>
/// Labels are made in <c>LateUpdate</c> from what the last geometry build left pending, never
/// during the build, because objects may not be created while the UI rebuilds its geometry. So
/// labels appear one frame after the line they belong to.
/// </summary>
public sealed class SimpleLineChart : Graphic
{
    /// <summary>Rim vertices of a dot.</summary>
    public const int DotSegments = 12;

    /// <summary>Size of a time label's box, UI units.</summary>
    public static readonly Vector2 TimeLabelSize = new(60f, 20f);

    /// <summary>Size of a value label's box, UI units.</summary>
    public static readonly Vector2 ValueLabelSize = new(80f, 20f);

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    /// <summary>Values, left to right.</summary>
    public readonly List<float> dataPoints = new(128);

    /// <summary>One time label per point; empty strings are not shown.</summary>
    public readonly List<string> xLabels = new(128);

    public Color lineColor = new(0f, 1f, 0f, 1f);

    /// <summary>Line thickness, UI units.</summary>
    public float lineWidth = 3f;

    public bool showDots = true;

    /// <summary>Dot radius, UI units.</summary>
    public float dotSize = 5f;

    public Color dotColor = Color.White;
    public bool showFill = true;
    public Color fillColor = new(0f, 1f, 0f, 0.1f);

    /// <summary>Horizontal grid bars.</summary>
    public bool showGrid = true;

    public Color gridColor = new(1f, 1f, 1f, 0.2f);
    public float gridLineWidth = 1f;

    /// <summary>Grid intervals; bars drawn = <see cref="gridLineCount"/> + 1. Below 1 no grid is drawn.</summary>
    public int gridLineCount = 5;

    /// <summary>Time labels under the points.</summary>
    public bool showLabels = true;

    /// <summary>Style of the labels' font (the engine draws one bundled font).</summary>
    public FontStyle labelFont = FontStyle.Normal;

    public int labelFontSize = 12;
    public Color labelColor = Color.White;

    /// <summary>Vertical offset of the time labels from the plot bottom.</summary>
    public float labelYOffset = -20f;

    /// <summary>Value labels on the left.</summary>
    public bool showYLabels = true;

    /// <summary>Value intervals; labels = <see cref="yLabelCount"/> + 1. Below 1 no value labels are made.</summary>
    public int yLabelCount = 5;

    /// <summary>
    /// Horizontal offset of the value labels. Their right-aligned 80-wide boxes are centred half the
    /// left padding from the edge, so with no offset the numbers end 15 units inside the plot, over
    /// the first point; −20 ends them just left of the plot.
    /// </summary>
    public float yLabelXOffset = -20f;

    public float paddingLeft = 50f;
    public float paddingRight = 20f;
    public float paddingTop = 20f;
    public float paddingBottom = 40f;

    /// <summary>Take <see cref="minValue"/> and <see cref="maxValue"/> from the data at every build.</summary>
    public bool autoRange = true;

    public float minValue;
    public float maxValue = 100f;

    /// <summary>
    /// Width in screen pixels over which the line, the grid bars and the dots fade out at their
    /// edges, so they look anti-aliased on a window that draws triangles without smoothing; 0 draws
    /// hard edges only.
    /// </summary>
    public float edgeSoftness = 1f;

    /// <summary>The fill fades from <see cref="fillColor"/> at the plot top to transparent at the plot bottom.</summary>
    public bool fillFade = true;

    /// <summary>
    /// Smallest label size in screen pixels: on a canvas scaled down (a 1920 × 1080 reference on a
    /// 1280 × 720 window) the labels grow in UI units so they stay readable. 0 keeps <see cref="labelFontSize"/>.
    /// </summary>
    public float minLabelPixelSize = 11f;

    /// <summary>The time labels made at the last label update.</summary>
    public readonly List<Text> labelObjects = new(24);

    /// <summary>The value labels made at the last label update.</summary>
    public readonly List<Text> yLabelObjects = new(8);

    /// <summary>Labels must be rebuilt after the geometry.</summary>
    public bool needUpdateLabels;

    /// <summary>Point positions of the last geometry build, origin at the rectangle's centre.</summary>
    public readonly List<Vector2> pendingPositions = new(128);

    /// <summary>Plot width of the last geometry build.</summary>
    public float pendingChartWidth;

    /// <summary>Plot height of the last geometry build.</summary>
    public float pendingChartHeight;

    private Vector2 _pendingRectSize;
    private Vector2 _origin;
    private float _soft;
    private float _builtScale = float.NaN;
    private float[] _yTicks = new float[8];

    /// <summary>Shows <paramref name="newData"/>; <paramref name="newLabels"/>, when given, replaces the time labels. Rebuilds this frame.</summary>
    public void UpdateData(IReadOnlyList<float>? newData, IReadOnlyList<string>? newLabels = null)
    {
        dataPoints.Clear();
        if (newData is not null)
            for (int i = 0; i < newData.Count; i++) dataPoints.Add(newData[i]);
        if (newLabels is not null)
        {
            xLabels.Clear();
            for (int i = 0; i < newLabels.Count; i++) xLabels.Add(newLabels[i]);
        }
        SetVerticesDirty();
    }

    /// <summary>Empties the data and the labels and removes every label object; nothing is drawn until new data arrives.</summary>
    public void Clear()
    {
        dataPoints.Clear();
        xLabels.Clear();
        DestroyAll(labelObjects);
        DestroyAll(yLabelObjects);
        // A build earlier this frame may have left labels pending; they belong to the data just removed.
        needUpdateLabels = false;
        pendingPositions.Clear();
        SetVerticesDirty();
    }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        // The soft edges and the smallest label size are in screen pixels: a new canvas scale needs a rebuild.
        if (ReadScale() != _builtScale) SetVerticesDirty();
        if (!needUpdateLabels) return;
        if (showLabels) UpdateTimeLabels();
        if (showYLabels) UpdateValueLabels();
        needUpdateLabels = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        float scale = ReadScale();
        _builtScale = scale;
        int n = dataPoints.Count;
        if (n == 0) return;

        if (autoRange) TakeRangeFromData();

        Rect rect = RectTransform.Rect;
        _origin = rect.Center;
        _soft = edgeSoftness > 0f ? edgeSoftness / scale : 0f;
        float w = rect.Width, h = rect.Height;
        float left = -w / 2f + paddingLeft;
        float bottom = -h / 2f + paddingBottom;
        float plotWidth = w - paddingLeft - paddingRight;
        float plotHeight = h - paddingTop - paddingBottom;

        pendingPositions.Clear();
        float range = maxValue - minValue;
        for (int i = 0; i < n; i++)
        {
            float f = n == 1 ? 0.5f : (float)i / (n - 1);
            // An empty fixed range (only possible with autoRange off) has no scale; its points sit mid-plot.
            float v = range != 0f ? (dataPoints[i] - minValue) / range : 0.5f;
            pendingPositions.Add(new Vector2(left + plotWidth * f, bottom + plotHeight * v));
        }

        if (showFill && n >= 2) AddFill(vh, bottom, plotHeight);
        if (showGrid && gridLineCount >= 1) AddGrid(vh, left, bottom, plotWidth, plotHeight);
        if (n >= 2) AddLines(vh);
        if (showDots) AddDots(vh);

        if (showLabels || showYLabels)
        {
            pendingChartWidth = plotWidth;
            pendingChartHeight = plotHeight;
            _pendingRectSize = new Vector2(w, h);
            needUpdateLabels = true;
        }
    }

    private float ReadScale()
    {
        Canvas? canvas = Canvas;
        float k = canvas is null ? 1f : canvas.ScaleFactor;
        return k > 0f ? k : 1f;
    }

    private void TakeRangeFromData()
    {
        float lo = dataPoints[0], hi = dataPoints[0];
        for (int i = 1; i < dataPoints.Count; i++)
        {
            float v = dataPoints[i];
            if (v < lo) lo = v;
            if (v > hi) hi = v;
        }
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(lo), MathF.Abs(hi)), 8f * float.Epsilon);
        if (MathF.Abs(hi - lo) < tolerance)
        {
            lo -= 1f;
            hi += 1f;
        }
        minValue = lo;
        maxValue = hi;
    }

    private void AddFill(VertexHelper vh, float bottom, float plotHeight)
    {
        for (int i = 0; i + 1 < pendingPositions.Count; i++)
        {
            Vector2 p = pendingPositions[i], q = pendingPositions[i + 1];
            int k = vh.CurrentVertCount;
            Vert(vh, new Vector2(p.X, bottom), FillAt(0f, plotHeight));
            Vert(vh, p, FillAt(p.Y - bottom, plotHeight));
            Vert(vh, q, FillAt(q.Y - bottom, plotHeight));
            Vert(vh, new Vector2(q.X, bottom), FillAt(0f, plotHeight));
            vh.AddTriangle(k, k + 1, k + 2);
            vh.AddTriangle(k, k + 2, k + 3);
        }
    }

    /// <summary>
    /// The fill colour at a height above the plot bottom. The fade is one vertical gradient over the
    /// whole plot (clear at the bottom, full at the top), not one per column: an alpha that is a
    /// linear function of y interpolates the same across every triangle, so no seams show at the points.
    /// </summary>
    private Color32 FillAt(float height, float plotHeight)
    {
        if (!fillFade || !(plotHeight > 0f)) return fillColor;
        return fillColor.WithAlpha(fillColor.A * Math.Clamp(height / plotHeight, 0f, 1f));
    }

    private void AddGrid(VertexHelper vh, float left, float bottom, float plotWidth, float plotHeight)
    {
        Color32 color = gridColor;
        float t = gridLineWidth / 2f;
        float x0 = left, x1 = left + plotWidth;
        for (int j = 0; j <= gridLineCount; j++)
        {
            float y = bottom + (float)j / gridLineCount * plotHeight;
            Vert(vh, new Vector2(x0, y - t), color);
            Vert(vh, new Vector2(x0, y + t), color);
            Vert(vh, new Vector2(x1, y - t), color);
            Vert(vh, new Vector2(x1, y + t), color);
            int m = vh.CurrentVertCount;
            vh.AddTriangle(m - 4, m - 3, m - 2);
            vh.AddTriangle(m - 3, m - 1, m - 2);
        }
        if (_soft <= 0f) return;
        Vector2 up = new(0f, 1f);
        for (int j = 0; j <= gridLineCount; j++)
        {
            float y = bottom + (float)j / gridLineCount * plotHeight;
            AddFringe(vh, new Vector2(x0, y + t), new Vector2(x1, y + t), up, color);
            AddFringe(vh, new Vector2(x0, y - t), new Vector2(x1, y - t), -up, color);
        }
    }

    private void AddLines(VertexHelper vh)
    {
        Color32 color = lineColor;
        int segments = pendingPositions.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector2 p = pendingPositions[i], q = pendingPositions[i + 1];
            Vector2 normal = SegmentNormal(p, q) * (lineWidth / 2f);
            int k = vh.CurrentVertCount;
            Vert(vh, p - normal, color);
            Vert(vh, p + normal, color);
            Vert(vh, q - normal, color);
            Vert(vh, q + normal, color);
            vh.AddTriangle(k, k + 1, k + 2);
            vh.AddTriangle(k + 1, k + 3, k + 2);
        }
        if (_soft > 0f)
        {
            for (int i = 0; i < segments; i++)
            {
                Vector2 p = pendingPositions[i], q = pendingPositions[i + 1];
                Vector2 unit = SegmentNormal(p, q);
                Vector2 normal = unit * (lineWidth / 2f);
                AddFringe(vh, p + normal, q + normal, unit, color);
                AddFringe(vh, p - normal, q - normal, -unit, color);
            }
        }
        // Without dots over them, the bends would show the notch between two straight quads.
        if (!showDots)
            for (int i = 1; i < segments; i++) AddDisc(vh, pendingPositions[i], lineWidth / 2f, color);
    }

    private void AddDots(VertexHelper vh)
    {
        Color32 color = dotColor;
        int first = vh.CurrentVertCount;
        for (int i = 0; i < pendingPositions.Count; i++) AddDisc(vh, pendingPositions[i], dotSize, color, fringe: false);
        if (_soft <= 0f) return;
        for (int i = 0; i < pendingPositions.Count; i++) AddDiscFringe(vh, first + i * (DotSegments + 1), pendingPositions[i], dotSize, color);
    }

    /// <summary>A fan of a centre and <see cref="DotSegments"/> rim vertices, then (optionally) its soft rim.</summary>
    private void AddDisc(VertexHelper vh, Vector2 c, float radius, Color32 color, bool fringe = true)
    {
        int centre = vh.CurrentVertCount;
        Vert(vh, c, color);
        for (int i = 0; i < DotSegments; i++)
            Vert(vh, c + radius * RimDirection(i), color);
        for (int i = 0; i < DotSegments; i++)
            vh.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % DotSegments);
        if (fringe && _soft > 0f) AddDiscFringe(vh, centre, c, radius, color);
    }

    /// <summary>A ring from the rim of the disc whose centre vertex is <paramref name="centre"/> out to transparent.</summary>
    private void AddDiscFringe(VertexHelper vh, int centre, Vector2 c, float radius, Color32 color)
    {
        Color32 clear = new(color.R, color.G, color.B, 0);
        int outer = vh.CurrentVertCount;
        for (int i = 0; i < DotSegments; i++)
            Vert(vh, c + (radius + _soft) * RimDirection(i), clear);
        for (int i = 0; i < DotSegments; i++)
        {
            int next = (i + 1) % DotSegments;
            vh.AddTriangle(centre + 1 + i, outer + i, centre + 1 + next);
            vh.AddTriangle(centre + 1 + next, outer + i, outer + next);
        }
    }

    /// <summary>A strip along the edge a–b, fading from <paramref name="color"/> to transparent over the soft width toward <paramref name="outward"/>.</summary>
    private void AddFringe(VertexHelper vh, Vector2 a, Vector2 b, Vector2 outward, Color32 color)
    {
        Color32 clear = new(color.R, color.G, color.B, 0);
        Vector2 o = outward * _soft;
        int k = vh.CurrentVertCount;
        Vert(vh, a, color);
        Vert(vh, a + o, clear);
        Vert(vh, b, color);
        Vert(vh, b + o, clear);
        vh.AddTriangle(k, k + 1, k + 2);
        vh.AddTriangle(k + 1, k + 3, k + 2);
    }

    /// <summary>The left-hand unit normal of p → q; a zero-length segment (a plot of no width) gets the upward one, not NaN.</summary>
    private static Vector2 SegmentNormal(Vector2 p, Vector2 q)
    {
        Vector2 d = q - p;
        float length = d.Length();
        if (!(length > 0f)) return new Vector2(0f, 1f);
        d /= length;
        return new Vector2(-d.Y, d.X);
    }

    private static Vector2 RimDirection(int i)
    {
        float theta = (float)i / DotSegments * 2f * MathF.PI;
        return new Vector2(MathF.Cos(theta), MathF.Sin(theta));
    }

    private void Vert(VertexHelper vh, Vector2 position, Color32 color) => vh.AddVert(position + _origin, color);

    private void UpdateTimeLabels()
    {
        DestroyAll(labelObjects);
        int n = pendingPositions.Count;
        if (xLabels.Count == 0 || n == 0) return;
        float y = -_pendingRectSize.Y / 2f + paddingBottom + labelYOffset;
        for (int i = 0; i < n; i++)
        {
            if (!TimeLabelThinning.IsLabelled(i, n) || i >= xLabels.Count) continue;
            string text = xLabels[i];
            if (string.IsNullOrEmpty(text)) continue;
            labelObjects.Add(CreateLabel("Label_" + i.ToString(CultureInfo.InvariantCulture), text, TextAnchor.MiddleCenter,
                TimeLabelSize, new Vector2(pendingPositions[i].X, y)));
        }
    }

    private void UpdateValueLabels()
    {
        DestroyAll(yLabelObjects);
        if (yLabelCount < 1) return;
        float x = yLabelXOffset + paddingLeft / 2f - _pendingRectSize.X / 2f;
        float bottom = -_pendingRectSize.Y / 2f + paddingBottom;
        if (_yTicks.Length < yLabelCount + 1) _yTicks = new float[yLabelCount + 1];
        for (int k = 0; k <= yLabelCount; k++) _yTicks[k] = minValue + (float)k / yLabelCount * (maxValue - minValue);
        // Whole labels while they differ; a narrow range (scores 9 to 11) gets the decimals it needs.
        int decimals = AxisValueLabels.DecimalsToTellApart(_yTicks.AsSpan(0, yLabelCount + 1), MidpointRounding.ToEven);
        for (int k = 0; k <= yLabelCount; k++)
        {
            float f = (float)k / yLabelCount;
            string text = AxisValueLabels.Format(_yTicks[k], decimals, MidpointRounding.ToEven);
            yLabelObjects.Add(CreateLabel("YLabel_" + k.ToString(CultureInfo.InvariantCulture), text, TextAnchor.MiddleRight,
                ValueLabelSize, new Vector2(x, bottom + f * pendingChartHeight)));
        }
    }

    private Text CreateLabel(string name, string text, TextAnchor alignment, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Place(s_centre, s_centre, s_centre, position, size);
        float fontSize = MathF.Max(labelFontSize, minLabelPixelSize > 0f ? minLabelPixelSize / _builtScale : 0f);
        Text t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.FontStyle = labelFont;
        t.Color = labelColor;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    private static void DestroyAll(List<Text> labels)
    {
        for (int i = 0; i < labels.Count; i++)
            if (labels[i] != null) Destroy(labels[i].GameObject);
        labels.Clear();
    }
}
