/*
 * Turns the pointer callbacks of one object into text entries that tests compare in order, with
 * the handler methods going through one formatter so that the pointer id shows which mouse button
 * or finger caused the event.
 */
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "kind:name(pointerId)" into a shared log.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Tests replace this with one list shared by several recorders, so entries from different
    /// objects keep their relative order.
    /// </summary>
    public List<string> Log { get; set; } = new();

    private void Add(string kind, PointerEventData e) => Log.Add($"{kind}:{GameObject.Name}({e.PointerId})");

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnInitializePotentialDrag(PointerEventData e) => Add("init", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
}
