namespace Sightline.Engine.UI;

/// <summary>
/// The sizes layout reads from an object: a <see cref="LayoutElement"/>'s non-negative values win;
/// otherwise a layout group's computed totals, or a text's preferred size; otherwise 0 (flexible 0).
/// The preferred size is never below the minimum size.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        LayoutElement? le = rt.LayoutElement;
        float v = le is null ? -1f : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0f) return v;
        LayoutGroup? g = rt.LayoutGroup;
        return g is not null ? g.GetTotalMin(axis) : 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float min = GetMinSize(rt, axis);
        LayoutElement? le = rt.LayoutElement;
        float v = le is null ? -1f : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v < 0f)
        {
            LayoutGroup? g = rt.LayoutGroup;
            if (g is not null) v = g.GetTotalPreferred(axis);
            else if (rt.Graphic is Text t) v = axis == 0 ? t.PreferredWidth : t.PreferredHeight;
            else v = 0f;
        }
        return MathF.Max(min, v);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        LayoutElement? le = rt.LayoutElement;
        float v = le is null ? -1f : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        if (v >= 0f) return v;
        LayoutGroup? g = rt.LayoutGroup;
        return g is not null ? g.GetTotalFlexible(axis) : 0f;
    }

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
}
