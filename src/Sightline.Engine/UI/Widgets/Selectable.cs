namespace Sightline.Engine.UI;

/// <summary>
/// Base of interactive widgets: tracks hover and press (several pointers at once are counted) and
/// tints <see cref="TargetGraphic"/> by state. It is interactable when <see cref="Interactable"/>
/// is set and no canvas group above forbids interaction. Subclasses overriding the pointer methods
/// or <c>Update</c> / <c>OnEnable</c> / <c>OnDisable</c> call the base method.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private int _pressCount;
    private int _insideCount;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>The graphic tinted by state (usually the widget's background).</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    protected bool IsPointerInside => _insideCount > 0;
    protected bool IsPointerDown => _pressCount > 0;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable and allowed by every canvas group above (up to one that ignores its parents).</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : IsPointerDown ? SelectionState.Pressed : IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    protected static bool IsLeft(PointerEventData e) => e.Button == InputButton.Left;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsInteractable()) return;
        _pressCount++;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || _pressCount == 0) return;
        _pressCount--;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _insideCount++;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_insideCount > 0) _insideCount--;
        ApplyState(false);
    }

    protected internal override void Update() => ApplyState(false);

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        _insideCount = 0;
        _shownState = (SelectionState)(-1);
        if (Transition == SelectionTransition.ColorTint && TargetGraphic is not null) TargetGraphic.CrossFadeColor(Color.White, 0f, true, true);
    }

    private void ApplyState(bool instant)
    {
        SelectionState state = CurrentState;
        if (state == _shownState) return;
        _shownState = state;
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null) return;
        ColorBlock cb = Colors;
        Color c = state switch
        {
            SelectionState.Highlighted => cb.HighlightedColor,
            SelectionState.Pressed => cb.PressedColor,
            SelectionState.Disabled => cb.DisabledColor,
            _ => cb.NormalColor,
        };
        TargetGraphic.CrossFadeColor(c * cb.ColorMultiplier, instant ? 0f : cb.FadeDuration, true, true);
    }
}
