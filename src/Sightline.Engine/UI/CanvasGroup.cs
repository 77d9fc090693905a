namespace Sightline.Engine.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies the opacity of every graphic below,
/// <see cref="Interactable"/> false makes the selectables below non-interactable, and
/// <see cref="BlocksRaycasts"/> false lets pointers pass through every graphic below. Nested groups
/// combine (alphas multiply, the flags AND) unless a group sets <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.InvalidateComponents();
}
