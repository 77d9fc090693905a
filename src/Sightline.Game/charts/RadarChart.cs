using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>
/// A radar (spider) chart of n values in 0–1, drawn as the graphic's own triangles around its
/// pivot: concentric grid rings, one axis per value, and the data polygon as a soft fill with a
/// thin border. Axis i points along θᵢ = i × 360° / n − 90° (axis 0 straight down, the rest
/// counter-clockwise); the radius R is half the smaller side of the rectangle. Child text labels
/// name the axes outside the rings and show each value as a whole percentage below its name;
/// they are pooled (<see cref="ChartLabelPool"/>) and rebuilt after the per-frame updates when
/// their dirty flag is set.
/// With two values or fewer nothing is drawn, but the labels are still placed.
/// </summary>
public sealed class RadarChart : Graphic
{
    /// <summary>One value per axis, kept in [0, 1].</summary>
    public float[] values = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f];

    /// <summary>Axis names; an absent entry shows empty.</summary>
    public string?[]? labels;

    /// <summary>Data polygon fill.</summary>
    public Color fillColor = new(0.2f, 0.6f, 1f, 0.3f);

    /// <summary>Data polygon outline.</summary>
    public Color borderColor = new(0.2f, 0.6f, 1f, 0.8f);

    /// <summary>Outline width; at least 0.5.</summary>
    public float borderWidth = 2f;

    /// <summary>Number of grid rings; at least 1.</summary>
    public int gridLevels = 5;
    public Color gridColor = new(0.5f, 0.5f, 0.5f, 0.2f);
    public Color axisColor = new(0.5f, 0.5f, 0.5f, 0.3f);

    /// <summary>Show the axis names and value texts.</summary>
    public bool showLabels = true;

    /// <summary>At least 4.</summary>
    public int labelFontSize = 14;

    /// <summary>At least 4.</summary>
    public int valueFontSize = 12;

    /// <summary>Colour of names and values.</summary>
    public Color labelColor = new(1f, 1f, 1f, 1f);

    /// <summary>Distance of the axis names beyond the outer ring.</summary>
    public float labelOffset = 20f;

    /// <summary>Shift of the value texts from their axis names.</summary>
    public float valueOffset = 20f;

    public List<Text> labelObjects = new();
    public List<Text> valueObjects = new();

    /// <summary>The name labels must be rebuilt.</summary>
    public bool labelsDirty = true;

    /// <summary>The value labels must be rebuilt.</summary>
    public bool valuesDirty = true;

    private Vector2 _labelledSize = new(float.NaN, float.NaN);

    /// <summary>Half the smaller side of the rectangle.</summary>
    public float Radius
    {
        get
        {
            Rect r = RectTransform.Rect;
            return MathF.Min(r.Width, r.Height) / 2f;
        }
    }

    /// <summary>Unit direction of axis <paramref name="index"/> of <paramref name="count"/>: axis 0 down, then counter-clockwise.</summary>
    public static Vector2 AxisDirection(int index, int count)
    {
        float degrees = index * 360f / count - 90f;
        float radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    // ---- data ---------------------------------------------------------------------------------

    /// <summary>
    /// Takes the array itself (no copy; absent becomes empty), limits every entry to [0, 1] in
    /// place, normalises the configuration and asks for a full redraw.
    /// </summary>
    public void SetValues(float[]? newValues)
    {
        values = newValues ?? [];
        NormalizeData();
        MarkAllDirty();
    }

    /// <summary>Stores one value limited to [0, 1]; an index outside the values is ignored.</summary>
    public void SetValue(int index, float value)
    {
        if (values is null || index < 0 || index >= values.Length) return;
        values[index] = Math.Clamp(value, 0f, 1f);
        SetVerticesDirty();
        labelsDirty = true;
        valuesDirty = true;
    }

    public void SetLabels(string?[]? newLabels)
    {
        labels = newLabels;
        labelsDirty = true;
        valuesDirty = true;
        SetVerticesDirty();
    }

    public void MarkAllDirty()
    {
        labelsDirty = true;
        valuesDirty = true;
        SetAllDirty();
    }

    /// <summary>Limits the values to [0, 1] and raises each setting to its lower bound (written back).</summary>
    public void NormalizeData()
    {
        if (values is null) values = [];
        else
            for (int i = 0; i < values.Length; i++) values[i] = Math.Clamp(values[i], 0f, 1f);
        if (gridLevels < 1) gridLevels = 1;
        if (borderWidth < 0.5f) borderWidth = 0.5f;
        if (labelFontSize < 4) labelFontSize = 4;
        if (valueFontSize < 4) valueFontSize = 4;
    }

    // ---- geometry -----------------------------------------------------------------------------

    /// <summary>Builds into <paramref name="vh"/> the triangles the UI rebuild makes (for tools and tests).</summary>
    internal void BuildGeometry(VertexHelper vh) => OnPopulateMesh(vh);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        NormalizeData();
        int n = values.Length;
        if (n <= 2) return;
        float radius = Radius;

        Color32 grid = gridColor;
        for (int k = 1; k <= gridLevels; k++)
        {
            float rk = radius * k / gridLevels;
            for (int i = 0; i < n; i++)
                ChartGeometry.AddLine(vh, rk * AxisDirection(i, n), rk * AxisDirection((i + 1) % n, n), 1f, grid);
        }

        Color32 axis = axisColor;
        for (int i = 0; i < n; i++) ChartGeometry.AddLine(vh, Vector2.Zero, radius * AxisDirection(i, n), 1f, axis);

        Color32 fill = fillColor;
        int centre = vh.CurrentVertCount;
        vh.AddVert(Vector2.Zero, fill);
        for (int i = 0; i < n; i++) vh.AddVert(DataPoint(i, n, radius), fill);
        for (int i = 1; i < n; i++) vh.AddTriangle(centre, centre + i, centre + i + 1);
        vh.AddTriangle(centre, centre + n, centre + 1);

        Color32 border = borderColor;
        for (int i = 0; i < n; i++)
            ChartGeometry.AddLine(vh, DataPoint(i, n, radius), DataPoint((i + 1) % n, n, radius), borderWidth, border);
    }

    private Vector2 DataPoint(int i, int n, float radius) => radius * values[i] * AxisDirection(i, n);

    // ---- labels -------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        // A resize changes R, and with it every label position.
        Vector2 size = RectTransform.Rect.Size;
        if (size != _labelledSize)
        {
            _labelledSize = size;
            MarkAllDirty();
        }
        if (labelsDirty)
        {
            labelsDirty = false;
            RebuildNames();
        }
        if (valuesDirty)
        {
            valuesDirty = false;
            RebuildValues();
        }
    }

    private void RebuildNames()
    {
        NormalizeData();
        int n = values.Length;
        if (!showLabels || n == 0 || labels is null || labels.Length == 0)
        {
            ChartLabelPool.HideAll(labelObjects);
            return;
        }
        int k = Math.Min(n, labels.Length);
        float reach = Radius + labelOffset;
        ChartLabelPool.Ensure(this, labelObjects, k, "Label");
        for (int i = 0; i < labelObjects.Count; i++)
        {
            Text label = labelObjects[i];
            bool show = i < k;
            label.GameObject.SetActive(show);
            if (!show) continue;
            Configure(label, labelFontSize, labels[i] ?? "", new Vector2(100f, 25f), reach * AxisDirection(i, n));
        }
    }

    private void RebuildValues()
    {
        NormalizeData();
        int n = values.Length;
        if (!showLabels || n == 0)
        {
            ChartLabelPool.HideAll(valueObjects);
            return;
        }
        float reach = Radius + labelOffset;
        ChartLabelPool.Ensure(this, valueObjects, n, "Value");
        for (int i = 0; i < valueObjects.Count; i++)
        {
            Text label = valueObjects[i];
            bool show = i < n;
            label.GameObject.SetActive(show);
            if (!show) continue;

            Vector2 basePoint = labels is not null && i < labels.Length && i < labelObjects.Count && labelObjects[i] != null
                ? labelObjects[i].RectTransform.AnchoredPosition
                : reach * AxisDirection(i, n);
            Vector2 position = n <= 2
                ? new Vector2(basePoint.X, basePoint.Y - MathF.Abs(valueOffset))
                : new Vector2(basePoint.X + valueOffset * 0.35f * basePoint.X / MathF.Max(1f, reach), basePoint.Y - MathF.Abs(valueOffset));
            Configure(label, valueFontSize, FormatPercent(values[i]), new Vector2(80f, 20f), position);
        }
    }

    /// <summary>A value as "{0}%" of its nearest whole percentage (halves to even).</summary>
    public static string FormatPercent(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(value * 100f, MidpointRounding.ToEven));

    private void Configure(Text label, int fontSize, string text, Vector2 size, Vector2 position) =>
        ChartLabelPool.Configure(this, label, fontSize, labelColor, TextAnchor.MiddleCenter, text, size, position);

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        ChartLabelPool.DestroyAll(labelObjects);
        ChartLabelPool.DestroyAll(valueObjects);
        MarkAllDirty();
    }

    protected override void OnDisable()
    {
        ChartLabelPool.DestroyAll(labelObjects);
        ChartLabelPool.DestroyAll(valueObjects);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ChartLabelPool.DestroyAll(labelObjects);
        ChartLabelPool.DestroyAll(valueObjects);
    }
}
