namespace Sightline.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click (or a tap) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
