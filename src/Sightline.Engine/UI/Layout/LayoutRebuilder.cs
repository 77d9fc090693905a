namespace Sightline.Engine.UI;

/// <summary>
/// Runs layouts. A change to a rectangle, a layout component, a text, or a child's activation
/// marks the top-most rectangle of the chain of layout groups above it; the UI rebuild then lays
/// out that subtree in four passes — minimum/preferred widths bottom-up, widths top-down, heights
/// bottom-up (texts wrap at their new widths), heights top-down.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout that <paramref name="rect"/> takes part in for this frame's rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        rect.Host.Ui.MarkDrawChanged(rect.GameObject);
        RectTransform? root = rect.LayoutGroup is not null || rect.Fitter is not null ? rect : null;
        RectTransform current = rect;
        while (true)
        {
            RectTransform? parent = current.ParentRect;
            if (parent is null || parent.LayoutGroup is null) break;
            root = parent;
            current = parent;
        }
        if (root is not null) root.LayoutDirty = true;
    }

    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => RebuildNow(rect);

    internal static void RebuildNow(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            SetLayout(root, axis);
        }
        Clear(root);
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = ActiveRect(t.GetChild(i));
            if (c is not null) Calculate(c, axis);
        }
        rt.LayoutGroup?.CalculateLayoutInput(rt, axis);
    }

    private static void SetLayout(RectTransform rt, int axis)
    {
        rt.Fitter?.SetLayout(rt, axis);
        rt.LayoutGroup?.SetLayout(rt, axis);
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = ActiveRect(t.GetChild(i));
            if (c is not null) SetLayout(c, axis);
        }
    }

    private static void Clear(RectTransform rt)
    {
        rt.LayoutDirty = false;
        if (rt.LayoutGroup is not null || rt.Fitter is not null)
        {
            rt.LayoutChildCount = rt.Transform.ChildCount;
            rt.LayoutSize = rt.Rect.Size;
        }
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = ActiveRect(t.GetChild(i));
            if (c is not null) Clear(c);
        }
    }

    internal static RectTransform? ActiveRect(Transform t) =>
        t.GameObject.ActiveSelf ? t.GameObject.GetComponent<RectTransform>() : null;
}
