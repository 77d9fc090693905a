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
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_alpha == v) return;
            _alpha = v;
            Host.Ui.MarkDrawChanged(GameObject);
        }
    }
    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; Host.Ui.MarkChanged(); }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; Host.Ui.MarkChanged(); }
    }

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.InvalidateComponents();
}
