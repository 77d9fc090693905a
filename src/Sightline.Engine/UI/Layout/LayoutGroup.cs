namespace Sightline.Engine.UI;

/// <summary>
/// Places its active children (those not marked <see cref="LayoutElement.IgnoreLayout"/>) in its
/// rectangle and reports its own minimum / preferred / flexible sizes to layouts above it.
/// Children are anchored to the group's top-left corner while laid out. Changing a property marks
/// the layout dirty; after changing <see cref="Padding"/>'s fields in place, call <see cref="SetDirty"/>.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    /// <summary>The children taking part in the current layout, in hierarchy order.</summary>
    internal readonly List<RectTransform> RectChildren = new(8);

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>Marks the layout for this frame's rebuild.</summary>
    public void SetDirty()
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt is not null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    internal float GetTotalMin(int axis) => _totalMin[axis];
    internal float GetTotalPreferred(int axis) => _totalPreferred[axis];
    internal float GetTotalFlexible(int axis) => _totalFlexible[axis];

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    internal abstract void CalculateLayoutInput(RectTransform rt, int axis);

    internal abstract void SetLayout(RectTransform rt, int axis);

    /// <summary>Refreshes <see cref="RectChildren"/> (once per rebuild, before the width pass).</summary>
    internal void CollectChildren(RectTransform rt)
    {
        RectChildren.Clear();
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = LayoutRebuilder.ActiveRect(t.GetChild(i));
            if (c is null) continue;
            LayoutElement? le = c.LayoutElement;
            if (le is not null && le.IgnoreLayout) continue;
            RectChildren.Add(c);
        }
    }

    protected int PaddingOn(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0 start, 0.5 middle, 1 end: left→right for x, top→bottom for y.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Offset from the start edge (left, or top) where content of the given size begins.</summary>
    protected float GetStartOffset(RectTransform rt, int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingOn(axis);
        float available = RectTransform.Get(rt.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the start edge, sizing it when <paramref name="size"/> is given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size, float scale = 1f)
    {
        float s = size ?? RectTransform.Get(child.SizeDelta, axis);
        float p = RectTransform.Get(child.Pivot, axis);
        float anchor = axis == 0 ? 0f : 1f;
        float anchored = axis == 0 ? pos + s * p * scale : -pos - s * (1f - p) * scale;
        child.SetDrivenAxis(axis, anchor, anchor, anchored, s);
    }

    protected internal override void OnEnable()
    {
        GetComponent<RectTransform>()?.InvalidateComponents();
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform? rt = GetComponent<RectTransform>();
        RectTransform? parent = rt?.ParentRect;
        if (parent is not null) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}
