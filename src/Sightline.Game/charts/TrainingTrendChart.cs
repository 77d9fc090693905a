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
/// the nearest point (within 100 units) and follows the pointer. The panel belongs to the scene:
/// the chart only shows and hides it, never destroys it.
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
    public GameObject? tooltipPanel;
    public Text? tooltipText;
    public Image? tooltipImage;

    /// <summary>A pointer is down on the chart.</summary>
    public bool isPointing;

    /// <summary>Point whose content the tooltip shows; −1 = none.</summary>
    public int currentPointIndex = -1;

    /// <summary>Always false: the chart never makes a panel of its own, so it never destroys one.</summary>
    public bool isAutoCreatedTooltip;

    private readonly List<Vector2> _positions = new(16);
    private float[] _yTicks = new float[8];
    private Vector2 _labelledSize = new(float.NaN, float.NaN);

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
    private void ComputePositions(Rect rect, List<Vector2> into)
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

    /// <summary>Grows a pool with child labels named "{prefix}_{index}"; never shrinks it.</summary>
    private void EnsurePool(List<Text> pool, int count, string prefix)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
            if (pool[i] == null) pool.RemoveAt(i);
        while (pool.Count < count)
        {
            var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, pool.Count), Transform);
            RectTransform rt = go.AddComponent<RectTransform>();
            Vector2 anchor = RectTransform.Pivot;
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            Text text = go.AddComponent<Text>(t =>
            {
                t.RaycastTarget = false;
                t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            });
            pool.Add(text);
        }
    }

    private void Configure(Text label, int fontSize, Color color, TextAnchor alignment, string text, Vector2 size, Vector2 position)
    {
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Value = text;
        RectTransform rt = label.RectTransform;
        // The chart's pivot may change after the pool was made; the labels stay anchored on it.
        Vector2 anchor = RectTransform.Pivot;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private void DestroyTextPool(List<Text> pool)
    {
        if (pool.Count > 0)
            Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] DestroyTextPool called, pool.Count={0}", pool.Count));
        else return;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            Text label = pool[i];
            if (label == null) { pool.RemoveAt(i); continue; }
            Destroy(label.GameObject);
        }
        pool.Clear();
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
    public void CreateTooltipPanel()
    {
        if (customTooltipPanel == null)
        {
            Host.Log.Warning("[TrainingTrendChart] customTooltipPanel is not set. Please assign a tooltip panel in Inspector.");
            return;
        }
        Host.Log.Info("[TrainingTrendChart] Using custom tooltipPanel");
        tooltipPanel = customTooltipPanel;
        isAutoCreatedTooltip = false;
        tooltipPanel.SetActive(false);
        tooltipImage = tooltipPanel.GetComponent<Image>();
        tooltipText = tooltipPanel.GetComponentInChildren<Text>(includeInactive: true);
        Host.Log.Info("[TrainingTrendChart] TooltipPanel configured successfully: " + tooltipPanel.Name);
    }

    private void ReleaseTooltipPanel()
    {
        if (tooltipPanel != null)
        {
            tooltipPanel.SetActive(false);
            Host.Log.Info("[TrainingTrendChart] Hidden custom tooltipPanel (not destroyed)");
        }
        tooltipPanel = null;
        tooltipText = null;
        tooltipImage = null;
        currentPointIndex = -1;
    }

    /// <summary>
    /// Fills the tooltip for point <paramref name="index"/>: its X label and a line break (when it
    /// has one), then the series name and value in <see cref="valueFormat"/> in <see cref="primaryColor"/>.
    /// </summary>
    public void UpdateTooltipContent(int index)
    {
        if (index < 0 || index >= primaryValues.Count) return;
        string text = "";
        if (index < xLabels.Count) text = xLabels[index] + "\n";
        text += "<color=#" + primaryColor.ToHexRgb() + ">" + primarySeriesName + ": "
            + primaryValues[index].ToString(valueFormat, CultureInfo.InvariantCulture) + "</color>";
        if (tooltipText != null) tooltipText.Value = text;
        RectTransform? panelRect = tooltipPanel != null ? tooltipPanel.GetComponent<RectTransform>() : null;
        if (panelRect != null) panelRect.SizeDelta = tooltipSize;
    }

    public void HideTooltip()
    {
        if (tooltipPanel != null) tooltipPanel.SetActive(false);
        currentPointIndex = -1;
    }

    /// <summary>Shows the tooltip for the point nearest to a screen position, or hides it when none is within 100 units.</summary>
    public void ShowTooltip(Vector2 screenPosition)
    {
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[TrainingTrendChart] ShowTooltip called, tooltipPanel={0}, primaryValues.Count={1}", PanelName, primaryValues.Count));
        if (tooltipPanel == null || primaryValues.Count == 0)
        {
            Host.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[TrainingTrendChart] Cannot show tooltip: tooltipPanel={0}, primaryValues.Count={1}", PanelName, primaryValues.Count));
            return;
        }

        IUiCamera? camera = ConversionCamera();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPosition, camera, out Vector2 local))
        {
            Host.Log.Warning("[TrainingTrendChart] Failed to convert screen point to local point");
            return;
        }

        Rect rect = ChartRect;
        Host.Log.Info("[TrainingTrendChart] Local point: " + FormatVector(local) + ", ChartRect: " + FormatRect(rect));
        ComputePositions(rect, _positions);
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] PrimaryPositions count: {0}", _positions.Count));
        for (int i = 0; i < _positions.Count; i++)
            Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Position[{0}]: {1}", i, FormatVector(_positions[i])));

        int closest = FindClosestPoint(_positions, local, out float minDistance);
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Closest index: {0}, minDistance: {1}", closest, minDistance));
        if (minDistance > TooltipMaxDistance)
        {
            Host.Log.Info("[TrainingTrendChart] Distance too far, hiding tooltip");
            HideTooltip();
            return;
        }

        if (closest != currentPointIndex)
        {
            currentPointIndex = closest;
            Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TrainingTrendChart] Updating tooltip content for index {0}", closest));
            UpdateTooltipContent(closest);
        }
        tooltipPanel.SetActive(true);
        PlaceTooltip(_positions[closest], camera);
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
    private void PlaceTooltip(Vector2 localPoint, IUiCamera? camera)
    {
        if (tooltipPanel == null) return;
        RectTransform? panel = tooltipPanel.GetComponent<RectTransform>();
        RectTransform? parent = panel?.ParentRect;
        if (panel == null || parent == null)
        {
            Host.Log.Warning("[TrainingTrendChart] Tooltip panel's parent is not a UI rectangle");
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
        Host.Log.Info("[TrainingTrendChart] Tooltip position: " + FormatVector(inParent));
    }

    private Vector3 LocalToWorld(Vector2 local)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        Rect r = RectTransform.Rect;
        float u = r.Width != 0f ? (local.X - r.XMin) / r.Width : 0f;
        float v = r.Height != 0f ? (local.Y - r.YMin) / r.Height : 0f;
        // The placement is affine, so the corners give it exactly: bottom-left + u·right + v·up.
        return corners[0] + (corners[3] - corners[0]) * u + (corners[1] - corners[0]) * v;
    }

    private Vector2 WorldToScreen(Vector3 world, IUiCamera? camera)
    {
        Canvas? canvas = Canvas;
        if (camera is null && canvas != null && canvas.RenderMode == RenderMode.WorldSpace && Host.Ui.WorldToScreen is { } project)
        {
            Vector3 s = project(world);
            return new Vector2(s.X, s.Y);
        }
        return RectTransformUtility.WorldToScreenPoint(camera, world);
    }

    /// <summary>No camera for a screen-overlay canvas; the canvas's camera for camera-space and world-space ones.</summary>
    private IUiCamera? ConversionCamera()
    {
        Canvas? canvas = Canvas;
        if (canvas == null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay) return null;
        return canvas.WorldCamera;
    }

    private string PanelName => tooltipPanel != null ? tooltipPanel.Name : "null";

    private static string FormatVector(Vector2 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);

    private static string FormatRect(Rect r) =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", r.X, r.Y, r.Width, r.Height);

    // ---- pointer ------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        Host.Log.Info("[TrainingTrendChart] OnPointerDown at " + FormatVector(eventData.Position));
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
