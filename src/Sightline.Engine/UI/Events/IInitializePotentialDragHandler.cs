namespace Sightline.Engine.UI;

/// <summary>Sent on press to the object that would be dragged, before any drag starts (to turn off the threshold, say).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
