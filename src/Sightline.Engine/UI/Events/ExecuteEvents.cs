namespace Sightline.Engine.UI;

/// <summary>
/// Delivers events to handler components. A handler must be on an active object and, when it is a
/// behaviour, enabled. An exception in a handler is logged and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Whether <paramref name="go"/> has a live handler of type <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        IReadOnlyList<Component> list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && IsLive(list[i])) return true;
        return false;
    }

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on <paramref name="go"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? go, BaseEventData data, Action<T, BaseEventData> function) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        IReadOnlyList<Component> list = go.Components;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !IsLive(list[i])) continue;
            any = true;
            try { function(handler, data); }
            catch (Exception ex) { go.Host.Log.Exception(ex, $"{list[i].GetType().Name}.{typeof(T).Name}"); }
            if (list.Count <= i) break; // the handler removed components
        }
        return any;
    }

    /// <summary>The first object from <paramref name="go"/> upward with a live handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the event to the first handler upward from <paramref name="go"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, BaseEventData data, Action<T, BaseEventData> function) where T : class, IEventSystemHandler
    {
        GameObject? target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, data, function);
        return target;
    }
}
