/*
 * Receives pointer exit; ExecuteEvents skips handlers that are disabled or on inactive objects.
 */
namespace Sightline.Engine.UI;

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
