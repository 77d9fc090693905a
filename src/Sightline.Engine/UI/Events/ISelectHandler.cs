namespace Sightline.Engine.UI;

/// <summary>Sent when the object becomes the event system's selected object.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
