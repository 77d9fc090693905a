using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>
/// The lobby's trend of one statistic over a few periods: a line chart drawn as the graphic's own
/// triangles (grid, soft fill under the line, the line as thin quads, a dot per point) inside the
/// plot area — the rectangle inset by the four paddings. Child text labels carry the X labels,
/// the Y values of the horizontal grid lines and a two-entry legend; they are pooled and rebuilt
/// after the per-frame updates when <see cref="labelsDirty"/> is set.
/// <para>
/// While a pointer is down on the chart the scene's tooltip panel shows the label and value of
/// the nearest point (within 100 units) and follows the pointer (<see cref="TrendChartTooltip"/>).
/// The panel belongs to the scene: the chart only shows and hides it, never destroys it. The
/// labels live in pools (<see cref="ChartLabelPool"/>).
/// </para>
/// <para>
/// Local space is the graphic's own (relative to its pivot, y up). Label children are anchored at
/// the chart's pivot with a centred pivot, so a label's anchored position is its centre in that space.
/// </para>
/// </summary>
public sealed class TrainingTrendChart : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler,
    IInitializePotentialDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A pointer farther than this from every point hides the tooltip (local units).</summary>
    public const float TooltipMaxDistance = 100f;

    /// <summary>Default size the tooltip panel takes when its content is filled.</summary>
    public static readonly Vector2 TooltipSize = new(120f, 35f);

    /// <summary>Size the tooltip panel takes when its content is filled (larger for larger tooltip text).</summary>
    public Vector2 tooltipSize = TooltipSize;

    /// <summary>Rim vertices of a dot.</summary>
    public const int DotSegments = 12;

    public List<string> xLabels = new();
    public List<float> primaryValues = new();

    /// <summary>Series name in the legend and the tooltip.</summary>
    public string primarySeriesName = "TrainingTime";

    /// <summary>Colour swatch next to the title (scene-supplied; may be empty).</summary>
    public RawImage? colorBlock;

    /// <summary>Shows the name passed to <see cref="SetData(IReadOnlyList{string}?, IReadOnlyList{float}?, string)"/> (scene-supplied; may be empty).</summary>
    public Text? titleName;

    /// <summary>Number format of tooltip values.</summary>
    public string valueFormat = "F2";

    /// <summary>Line and dot colour.</summary>
    public Color primaryColor = new(0.86f, 0.67f, 0.18f, 1f);

    /// <summary>At least 1.</summary>
    public float lineWidth = 3f;
    public bool showDots = true;

    /// <summary>At least 1.</summary>
    public float dotRadius = 4f;
    public bool showPrimaryFill = true;
    public Color primaryFillColor = new(0.86f, 0.67f, 0.18f, 0.14f);
    public bool showGrid = true;
    public Color gridColor = new(1f, 1f, 1f, 0.14f);

    /// <summary>Intervals between the horizontal grid lines; at least 1.</summary>
    public int horizontalGridCount = 4;

    /// <summary>At least 8.</summary>
    public int labelFontSize = 12;

    /// <summary>X and Y label colour.</summary>
    public Color labelColor = new(0.9f, 0.9f, 0.9f, 0.9f);

    /// <summary>Legend series-name colour.</summary>
    public Color primaryLabelColor = new(0.86f, 0.67f, 0.18f, 1f);
    public bool showLegend = true;

    /// <summary>Legend title text.</summary>
    public string title = "Trend";

    public float paddingLeft = 52f;
    public float paddingRight = 18f;
    public float paddingTop = 36f;
    public float paddingBottom = 36f;

    /// <summary>Distance of the X labels below the plot area.</summary>
    public float xLabelOffset = 18f;

    /// <summary>Distance of the Y labels left of the plot area.</summary>
    public float yLabelOffset = 6f;

    /// <summary>Value at the bottom edge of the plot area.</summary>
    public float minValue;

    /// <summary>Value at the top edge; at least <see cref="minValue"/> + 1 when drawn.</summary>
    public float maxValue = 100f;

    /// <summary>Compute the range from the data on <c>SetData</c>.</summary>
    public bool autoCalculateRange = true;

    /// <summary>Headroom above the data, as a fraction of the data range.</summary>
    public float maxRangePadding = 0.1f;

    /// <summary>Headroom below the data, as a fraction of the data range.</summary>
    public float minRangePadding = 0.05f;

    public List<Text> xLabelObjects = new();
    public List<Text> yLabelObjects = new();
    public List<Text> legendObjects = new();

    /// <summary>The labels must be rebuilt (after the next per-frame updates).</summary>
    public bool labelsDirty = true;
    public bool showTooltip = true;

    /// <summary>The tooltip panel the scene supplies: an object with a background image and a text inside.</summary>
    public GameObject? customTooltipPanel;

    /// <summary>The panel in use (the custom one once set up).</summary>
    public GameObject? tooltipPanel
    {
        get => _tooltip.Panel;
        set => _tooltip.Panel = value;
    }

    public Text? tooltipText
    {
        get => _tooltip.Text;
        set => _tooltip.Text = value;
    }

    public Image? tooltipImage
    {
        get => _tooltip.Image;
        set => _tooltip.Image = value;
    }

    /// <summary>A pointer is down on the chart.</summary>
    public bool isPointing;

    /// <summary>Point whose content the tooltip shows; −1 = none.</summary>
    public int currentPointIndex
    {
        get => _tooltip.CurrentPointIndex;
        set => _tooltip.CurrentPointIndex = value;
    }

    /// <summary>Always false: the chart never makes a panel of its own, so it never destroys one.</summary>
    public bool isAutoCreatedTooltip => false;

    private readonly TrendChartTooltip _tooltip;
    private readonly List<Vector2> _positions = new(16);
    private float[] _yTicks = new float[8];
    private Vector2 _labelledSize = new(float.NaN, float.NaN);

    public TrainingTrendChart() => _tooltip = new TrendChartTooltip(this);

    /// <summary>
    /// The plot area: the local rectangle inset by the paddings (x = xMin + left, y = yMin + bottom).
    /// </summary>
    public Rect ChartRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            return new Rect(r.XMin + paddingLeft, r.YMin + paddingBottom,
                r.Width - paddingLeft - paddingRight, r.Height - paddingTop - paddingBottom);
        }
    }

    // ---- data ---------------------------------------------------------------------------------

    /// <summary>
    /// Copies the labels and values (absent lists become empty), runs the auto range when it is on
    /// and there is a value, stores <paramref name="format"/>, then colours the swatch and names the
    /// title (<see cref="SetColor"/> with <see cref="primaryColor"/>) and asks for a full redraw.
    /// </summary>
    public void SetData(IReadOnlyList<string>? labels, IReadOnlyList<float>? primary, string primaryName, string format)
    {
        valueFormat = format;
        SetData(labels, primary, primaryName);
    }

    /// <summary>As the four-argument overload, keeping <see cref="valueFormat"/>.</summary>
    public void SetData(IReadOnlyList<string>? labels, IReadOnlyList<float>? primary, string primaryName)
    {
        xLabels.Clear();
        if (labels != null)
            for (int i = 0; i < labels.Count; i++) xLabels.Add(labels[i]);
        primaryValues.Clear();
        if (primary != null)
            for (int i = 0; i < primary.Count; i++) primaryValues.Add(primary[i]);
        if (autoCalculateRange && primaryValues.Count > 0) CalculateAutoRange();
        // New data: the next tooltip shows rebuild their content even for the same index.
        currentPointIndex = -1;
        SetColor(primaryColor, primaryName);
        MarkDirty();
    }

    /// <summary>Colours the swatch and sets the title text (each when present).</summary>
    public void SetColor(Color color, string name)
    {
        if (colorBlock != null) colorBlock.Color = color;
        if (titleName != null) titleName.Value = name;
    }

    /// <summary>Empties the series and asks for a redraw.</summary>
    public void Clear()
    {
        xLabels.Clear();
        primaryValues.Clear();
        currentPointIndex = -1;
        MarkDirty();
    }

    /// <summary>Asks for the labels and the geometry to be rebuilt.</summary>
    public void MarkDirty()
    {
        labelsDirty = true;
        SetAllDirty();
    }

    /// <summary>
    /// Fits <see cref="minValue"/> / <see cref="maxValue"/> to the data with the paddings as
    /// headroom; a flat series gets a pad of max(|value| × 0.2, 10), and a range narrower than 1 is
    /// widened to 1 about its middle. The lower bound never goes below 0. Nothing for an empty series.
    /// </summary>
    public void CalculateAutoRange()
    {
        if (primaryValues.Count == 0) return;
        float dataMin = primaryValues[0], dataMax = primaryValues[0];
        for (int i = 1; i < primaryValues.Count; i++)
        {
            float v = primaryValues[i];
            if (v < dataMin) dataMin = v;
            if (v > dataMax) dataMax = v;
        }

        if (Approximately(dataMin, dataMax))
        {
            float pad = MathF.Max(MathF.Abs(dataMin) * 0.2f, 10f);
            maxValue = dataMin + pad * (1f + maxRangePadding);
            minValue = MathF.Max(0f, dataMin - pad * (1f + minRangePadding));
        }
        else
        {
            float range = dataMax - dataMin;
            // Formed from a tenth of the range so that the default paddings give the same floats
            // as "range × 0.05" and "range × 0.1" written out.
            float tenth = range * 0.1f;
            minValue = MathF.Max(0f, dataMin - tenth * (minRangePadding / 0.1f));
            maxValue = dataMax + tenth * (maxRangePadding / 0.1f);
            if (maxValue - minValue < 1f)
            {
                float mid = (maxValue + minValue) / 2f;
                maxValue = mid + 0.5f;
                minValue = MathF.Max(0f, mid - 0.5f);
            }
        }

        Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[TrainingTrendChart] Auto range calculated: min={0:F2}, max={1:F2}, dataMin={2:F2}, dataMax={3:F2}",
            minValue, maxValue, dataMin, dataMax));
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // ---- geometry -----------------------------------------------------------------------------

    /// <summary>Raises each setting to its lower bound (written back).</summary>
    private void NormalizeConfig()
    {
        if (lineWidth < 1f) lineWidth = 1f;
        if (horizontalGridCount < 1) horizontalGridCount = 1;
        if (labelFontSize < 8) labelFontSize = 8;
        if (dotRadius < 1f) dotRadius = 1f;
        if (maxValue < minValue + 1f) maxValue = minValue + 1f;
    }

    /// <summary>Builds into <paramref name="vh"/> the triangles the UI rebuild makes (for tools and tests).</summary>
    internal void BuildGeometry(VertexHelper vh) => OnPopulateMesh(vh);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        NormalizeConfig();
        Rect rect = ChartRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            labelsDirty = true;
            return;
        }

        if (showGrid)
        {
            Color32 grid = gridColor;
            for (int i = 0; i <= horizontalGridCount; i++)
            {
                float y = rect.Y + rect.Height * ((float)i / horizontalGridCount);
                ChartGeometry.AddLine(vh, new Vector2(rect.XMin, y), new Vector2(rect.XMax, y), 1f, grid);
            }
            int m = Math.Max(1, primaryValues.Count - 1);
            for (int j = 0; j <= m; j++)
            {
                float x = rect.X + rect.Width * ((float)j / m);
                ChartGeometry.AddLine(vh, new Vector2(x, rect.YMin), new Vector2(x, rect.YMax), 1f, grid);
            }
        }

        if (primaryValues.Count > 0)
        {
            ComputePositions(rect, _positions);
            if (showPrimaryFill && _positions.Count >= 2) AddFill(vh, _positions, rect.Y, primaryFillColor);
            Color32 line = primaryColor;
            for (int i = 0; i + 1 < _positions.Count; i++) ChartGeometry.AddLine(vh, _positions[i], _positions[i + 1], lineWidth, line);
            if (showDots)
                for (int i = 0; i < _positions.Count; i++) AddDot(vh, _positions[i], dotRadius, line);
        }

        labelsDirty = true;
    }

    /// <summary>
    /// Point i of n at x = left + width × (n = 1 ? 0.5 : i / (n − 1)), y = bottom + height × the value's
    /// place in the range, limited to the plot area.
    /// </summary>
    internal void ComputePositions(Rect rect, List<Vector2> into)
    {
        into.Clear();
        int n = primaryValues.Count;
        float span = MathF.Max(0.001f, maxValue - minValue);
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0.5f : (float)i / (n - 1);
            float v = Math.Clamp((primaryValues[i] - minValue) / span, 0f, 1f);
            into.Add(new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height * v));
        }
    }

    /// <summary>The points' positions in local space, as drawn now (for tests and tools).</summary>
    public void GetPointPositions(List<Vector2> into) => ComputePositions(ChartRect, into);

    /// <summary>The area under the line: one quad per segment, down to the bottom of the plot area.</summary>
    private static void AddFill(VertexHelper vh, List<Vector2> points, float bottom, Color32 color)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector2 p = points[i], q = points[i + 1];
            int start = vh.CurrentVertCount;
            vh.AddVert(new Vector2(p.X, bottom), color);
            vh.AddVert(p, color);
            vh.AddVert(q, color);
            vh.AddVert(new Vector2(q.X, bottom), color);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start, start + 2, start + 3);
        }
    }

    /// <summary>A dot: a centre and 12 rim vertices from angle 0 counter-clockwise, as a fan.</summary>
    private static void AddDot(VertexHelper vh, Vector2 centre, float radius, Color32 color)
    {
        int c = vh.CurrentVertCount;
        vh.AddVert(centre, color);
        for (int k = 0; k < DotSegments; k++)
        {
            float theta = (float)k / DotSegments * MathF.PI * 2f;
            vh.AddVert(centre + radius * new Vector2(MathF.Cos(theta), MathF.Sin(theta)), color);
        }
        for (int k = 1; k < DotSegments; k++) vh.AddTriangle(c, c + k, c + k + 1);
        vh.AddTriangle(c, c + DotSegments, c + 1);
    }

    // ---- labels -------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        // A resize shows in the labels in the same frame, not only after the geometry rebuild.
        Vector2 size = RectTransform.Rect.Size;
        if (size != _labelledSize)
        {
            _labelledSize = size;
            MarkDirty();
        }
        if (!labelsDirty) return;
        labelsDirty = false;
        RebuildLabels();
    }

    private void RebuildLabels()
    {
        NormalizeConfig();
        Rect rect = ChartRect;
        Rect whole = RectTransform.Rect;
        int n = primaryValues.Count;
        ComputePositions(rect, _positions);

        EnsurePool(xLabelObjects, n, "XLabel");
        for (int i = 0; i < xLabelObjects.Count; i++)
        {
            Text label = xLabelObjects[i];
            bool show = i < n && i < xLabels.Count;
            label.GameObject.SetActive(show);
            if (!show) continue;
            Configure(label, labelFontSize, labelColor, TextAnchor.MiddleCenter, xLabels[i],
                new Vector2(60f, 20f), new Vector2(_positions[i].X, rect.Y - xLabelOffset));
        }

        int yCount = horizontalGridCount + 1;
        if (_yTicks.Length < yCount) _yTicks = new float[yCount];
        for (int i = 0; i < yCount; i++) _yTicks[i] = minValue + (maxValue - minValue) * ((float)i / horizontalGridCount);
        int decimals = AxisValueLabels.DecimalsToTellApart(_yTicks.AsSpan(0, yCount), MidpointRounding.ToEven);
        EnsurePool(yLabelObjects, yCount, "YLabel");
        for (int i = 0; i < yLabelObjects.Count; i++)
        {
            Text label = yLabelObjects[i];
            bool show = i < yCount;
            label.GameObject.SetActive(show);
            if (!show) continue;
            float t = (float)i / horizontalGridCount;
            Configure(label, labelFontSize, labelColor, TextAnchor.MiddleRight,
                AxisValueLabels.Format(_yTicks[i], decimals, MidpointRounding.ToEven),
                new Vector2(44f, 20f), new Vector2(rect.X - yLabelOffset - 18f, rect.Y + rect.Height * t));
        }

        int legendCount = showLegend ? 2 : 0;
        EnsurePool(legendObjects, legendCount, "Legend");
        for (int i = 0; i < legendObjects.Count; i++) legendObjects[i].GameObject.SetActive(i < legendCount);
        if (legendCount == 2)
        {
            float y = whole.YMax - 14f;
            Configure(legendObjects[0], labelFontSize + 1, Color.White, TextAnchor.MiddleLeft, title,
                new Vector2(120f, 24f), new Vector2(rect.X, y));
            Configure(legendObjects[1], labelFontSize, primaryLabelColor, TextAnchor.MiddleLeft, primarySeriesName,
                new Vector2(80f, 20f), new Vector2(rect.XMax - 44f, y));
        }
    }

    /// <summary>
    /// An axis value as the nearest integer (halves to even), without decimals: the form of every
    /// Y label while whole numbers tell the grid lines apart (see <see cref="AxisValueLabels"/>).
    /// </summary>
    public static string FormatAxisValue(float value) => AxisValueLabels.Format(value, 0, MidpointRounding.ToEven);

    private void EnsurePool(List<Text> pool, int count, string prefix) => ChartLabelPool.Ensure(this, pool, count, prefix);

    private void Configure(Text label, int fontSize, Color color, TextAnchor alignment, string text, Vector2 size, Vector2 position) =>
        ChartLabelPool.Configure(this, label, fontSize, color, alignment, text, size, position);

    private void DestroyTextPool(List<Text> pool)
    {
        if (pool.Count > 0)
            Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] DestroyTextPool called, pool.Count={0}", pool.Count));
        else return;
        ChartLabelPool.DestroyAll(pool);
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] DestroyTextPool completed, pool.Count={0}", pool.Count));
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        RaycastTarget = true;
        DestroyTextPool(xLabelObjects);
        DestroyTextPool(yLabelObjects);
        DestroyTextPool(legendObjects);
        Host.Log.Info("[TrainingTrendChart] OnEnable called");
        if (showTooltip) CreateTooltipPanel();
        if (tooltipPanel != null) Host.Log.Info("[TrainingTrendChart] TooltipPanel created successfully");
        else Host.Log.Warning("[TrainingTrendChart] TooltipPanel is still null after CreateTooltipPanel");
        MarkDirty();
    }

    protected override void OnDisable()
    {
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[TrainingTrendChart] OnDisable, xLabelObjects.Count={0}, yLabelObjects.Count={1}, legendObjects.Count={2}",
            xLabelObjects.Count, yLabelObjects.Count, legendObjects.Count));
        DestroyTextPool(xLabelObjects);
        DestroyTextPool(yLabelObjects);
        DestroyTextPool(legendObjects);
        ReleaseTooltipPanel();
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[TrainingTrendChart] After cleanup, xLabelObjects.Count={0}, yLabelObjects.Count={1}, legendObjects.Count={2}",
            xLabelObjects.Count, yLabelObjects.Count, legendObjects.Count));
        isPointing = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        DestroyTextPool(xLabelObjects);
        DestroyTextPool(yLabelObjects);
        DestroyTextPool(legendObjects);
        ReleaseTooltipPanel();
    }

    // ---- tooltip ------------------------------------------------------------------------------

    /// <summary>Takes the scene's panel into use, hidden, with its image and its first text (inactive ones included).</summary>
    public void CreateTooltipPanel() => _tooltip.TakePanel();

    /// <summary>
    /// Fills the tooltip for point <paramref name="index"/>: its X label and a line break (when it
    /// has one), then the series name and value in <see cref="valueFormat"/> in <see cref="primaryColor"/>.
    /// </summary>
    public void UpdateTooltipContent(int index) => _tooltip.UpdateContent(index);

    public void HideTooltip() => _tooltip.Hide();

    /// <summary>Shows the tooltip for the point nearest to a screen position, or hides it when none is within 100 units.</summary>
    public void ShowTooltip(Vector2 screenPosition) => _tooltip.Show(screenPosition);

    /// <summary>Index of the point nearest to <paramref name="p"/> (the lower index on a tie); −1 for none.</summary>
    public static int FindClosestPoint(List<Vector2> points, Vector2 p, out float distance) =>
        TrendChartTooltip.FindClosestPoint(points, p, out distance);

    private void ReleaseTooltipPanel() => _tooltip.Release();

    // ---- pointer ------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        Host.Log.Info("[TrainingTrendChart] OnPointerDown at " + TrendChartTooltip.FormatVector(eventData.Position));
        if (!showTooltip)
        {
            Host.Log.Warning("[TrainingTrendChart] showTooltip is false");
            return;
        }
        if (tooltipPanel == null)
        {
            Host.Log.Error("[TrainingTrendChart] tooltipPanel is null, trying to recreate...");
            CreateTooltipPanel();
            if (tooltipPanel == null)
            {
                Host.Log.Error("[TrainingTrendChart] Failed to create tooltipPanel!");
                return;
            }
        }
        isPointing = true;
        Host.Log.Info("[TrainingTrendChart] isPointing set to true, calling ShowTooltip");
        ShowTooltip(eventData.Position);
    }

    /// <summary>The tooltip follows the pointer from the first pixel, not only past the drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (isPointing && showTooltip && tooltipPanel != null) ShowTooltip(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointing = false;
        HideTooltip();
    }

    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!isPointing) HideTooltip();
    }
}
