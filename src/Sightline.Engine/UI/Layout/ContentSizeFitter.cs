namespace Sightline.Engine.UI;

/// <summary>
/// Sizes its own rectangle to its content (a layout group's children or a text) along each axis,
/// keeping the anchors; the pivot stays in place, so a top pivot grows downward.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; Dirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; Dirty(); } }

    internal void SetLayout(RectTransform rt, int axis)
    {
        FitMode mode = axis == 0 ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetDrivenSize(axis, size);
    }

    private void Dirty()
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt is not null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        GetComponent<RectTransform>()?.InvalidateComponents();
        Dirty();
    }

    protected internal override void OnDisable() => Dirty();
}
