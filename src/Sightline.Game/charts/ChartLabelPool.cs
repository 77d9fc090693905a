using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>
/// The pooled child text labels of a chart graphic (the trend chart's X, Y and legend labels, the
/// radar chart's names and values). A pool only grows while its chart is enabled: labels beyond
/// the count in use are hidden, not destroyed, so relabelling creates no objects once warm.
/// <para>
/// Every label is anchored on its chart's pivot with a centred pivot, so its anchored position is
/// its centre in the chart's local space; it takes no pointer hits and its text may overflow its box.
/// </para>
/// </summary>
internal static class ChartLabelPool
{
    /// <summary>
    /// Drops entries whose objects were destroyed from outside, then grows <paramref name="pool"/> to
    /// <paramref name="count"/> with child labels of <paramref name="chart"/> named "{prefix}_{index}".
    /// </summary>
    public static void Ensure(Graphic chart, List<Text> pool, int count, string prefix)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
            if (pool[i] == null) pool.RemoveAt(i);
        while (pool.Count < count)
        {
            var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, pool.Count), chart.Transform);
            RectTransform rt = go.AddComponent<RectTransform>();
            Vector2 anchor = chart.RectTransform.Pivot;
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            pool.Add(go.AddComponent<Text>(t =>
            {
                t.RaycastTarget = false;
                t.Alignment = TextAnchor.MiddleCenter;
                t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            }));
        }
    }

    /// <summary>Sets a label's look, text, box size and centre (in the chart's local space).</summary>
    public static void Configure(Graphic chart, Text label, int fontSize, Color color, TextAnchor alignment, string text,
        Vector2 size, Vector2 position)
    {
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Value = text;
        RectTransform rt = label.RectTransform;
        // The chart's pivot may change after the pool was made; the labels stay anchored on it.
        Vector2 anchor = chart.RectTransform.Pivot;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>Hides every label of the pool that still exists.</summary>
    public static void HideAll(List<Text> pool)
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] != null) pool[i].GameObject.SetActive(false);
    }

    /// <summary>
    /// Destroys every label's object, walking from the last entry to the first (entries already
    /// gone are only dropped), and empties the pool.
    /// </summary>
    public static void DestroyAll(List<Text> pool)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            Text label = pool[i];
            if (label == null) { pool.RemoveAt(i); continue; }
            EngineObject.Destroy(label.GameObject);
        }
        pool.Clear();
    }
}
