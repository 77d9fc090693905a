namespace Sightline.Engine.UI;

/// <summary>Down and up on the same handler object, without a drag taking the pointer away between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
