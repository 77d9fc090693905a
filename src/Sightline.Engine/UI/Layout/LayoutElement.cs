namespace Sightline.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads for this object. A negative value (the default −1)
/// leaves the size to the object's content (text, or a nested layout group).
/// </summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;

    /// <summary>Leaves the object out of its parent's layout (it keeps its own placement).</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }

    public float MinWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }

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
