
namespace Sightline.Engine.UI;

/// <summary>The full-screen target behind an open drop-down list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
