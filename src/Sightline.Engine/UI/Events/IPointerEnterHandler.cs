/*
 * Receives pointer entry, passed on by ExecuteEvents with the data cast to PointerEventData.
 */
namespace Sightline.Engine.UI;

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
