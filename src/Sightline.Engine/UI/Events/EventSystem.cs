using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Turns the frame's pointers into UI events, once per frame before the behaviours' updates.
/// <para>
/// Pointers: the mouse buttons (ids −1 left, −2 right, −3 middle, all at the mouse position; the
/// left one also drives enter / exit and the wheel), unless the cursor is locked or the input
/// state turns the mouse into finger 0 (<see cref="InputState.SimulateTouchWithMouse"/>); and every
/// finger by its id. Each pointer is independent: its own press target, drag target and hover.
/// </para>
/// <para>
/// Rules: a press goes to the first object upward from the top-most hit with a down handler (or,
/// lacking one, a click handler); the drag target is the first with a drag handler. Release sends
/// up to the press target and a click when the release is over the same click handler and no drag
/// took the press away. A drag begins once the pointer has moved <see cref="PixelDragThreshold"/>
/// pixels from the press (at once when a handler turned <see cref="PointerEventData.UseDragThreshold"/>
/// off); when the drag target differs from the press target, the press target gets its up event then
/// and no click. Enter / exit go to every object between the hovered one and the common ancestor;
/// fingers enter on press and exit on release.
/// </para>
/// </summary>
public sealed class EventSystem
{
    private const float DoubleClickTime = 0.3f;

    private readonly GameHost _host;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Stack<PointerEventData> _pool = new();
    private readonly List<int> _endedTouches = new(4);
    private readonly List<RaycastResult> _hits = new(16);
    private readonly BaseEventData _baseData;
    private GameObject? _selected;
    private bool _mouseWasActive;

    internal EventSystem(GameHost host)
    {
        _host = host;
        _baseData = new BaseEventData(this);
    }

    /// <summary>The current host's event system.</summary>
    public static EventSystem Current => GameHost.Current.Ui.EventSystem;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>When false, no pointer events are sent.</summary>
    public bool SendPointerEvents { get; set; } = true;

    /// <summary>The selected object (an input field being edited, for instance).</summary>
    public GameObject? CurrentSelectedGameObject => _selected is not null && !_selected.IsDestroyed ? _selected : null;

    /// <summary>Selects an object: the previous one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        GameObject? old = CurrentSelectedGameObject;
        if (old == go) return;
        _selected = go;
        _baseData.Reset();
        if (old is not null) ExecuteEvents.Execute(old, _baseData, ExecuteEvents.DeselectHandler);
        if (go is not null) ExecuteEvents.Execute(go, _baseData, ExecuteEvents.SelectHandler);
    }

    /// <summary>
    /// Whether the pointer is over a pointer target in this frame (default: the mouse). A finger
    /// still counts in the frame it is lifted.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? data) && data.PointerCurrentRaycast.IsValid && (pointerId >= 0 || _mouseWasActive);

    /// <summary>The pointer's data, or null when the pointer is not known.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out PointerEventData? d) ? d : null;

    /// <summary>All pointer targets under the data's position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => _host.Ui.Raycast(eventData.Position, results);

    private float Now => _host.Time.UnscaledTime;

    private PointerEventData GetPointer(int id, out bool created)
    {
        if (_pointers.TryGetValue(id, out PointerEventData? data)) { created = false; return data; }
        data = _pool.Count > 0 ? _pool.Pop() : new PointerEventData(this);
        ResetPointer(data);
        data.PointerId = id;
        _pointers[id] = data;
        created = true;
        return data;
    }

    private static void ResetPointer(PointerEventData d)
    {
        d.Position = d.Delta = d.PressPosition = d.ScrollDelta = Vector2.Zero;
        d.ClickCount = 0;
        d.ClickTime = -1f;
        d.EligibleForClick = d.IsDragging = d.Pressed = false;
        d.UseDragThreshold = true;
        d.PointerPress = d.RawPointerPress = d.LastPress = d.PointerDrag = d.PointerEnter = null;
        d.Hovered.Clear();
        d.PointerCurrentRaycast = d.PointerPressRaycast = default;
        d.Button = InputButton.Left;
        d.HitVersion = -1;
        d.LastHit = default;
    }

    private void RemovePointer(int id)
    {
        if (!_pointers.Remove(id, out PointerEventData? data)) return;
        ResetPointer(data);
        _pool.Push(data);
    }

    /// <summary>
    /// The pointer's top-most target. While neither the pointer's position nor anything a hit depends
    /// on (<see cref="UiSystem.ChangeCount"/>) moved since its last hit test, that result still holds
    /// and the walk over every rectangle under the point is skipped; the events that follow are
    /// worked out from it exactly as from a fresh one.
    /// </summary>
    private void Raycast(PointerEventData data)
    {
        UiSystem ui = _host.Ui;
        int version = ui.ChangeCount;
        if (data.HitVersion == version && data.HitPosition == data.Position && ui.ReuseHits)
        {
            data.PointerCurrentRaycast = data.LastHit;
            return;
        }
        ui.Raycast(data.Position, _hits);
        RaycastResult top = _hits.Count > 0 ? _hits[0] : new RaycastResult(null, null, data.Position, 0, 0);
        data.PointerCurrentRaycast = top;
        data.LastHit = top;
        data.HitPosition = data.Position;
        data.HitVersion = ui.LastHitReusable ? version : -1;
    }

    internal void Process()
    {
        for (int i = 0; i < _endedTouches.Count; i++) RemovePointer(_endedTouches[i]);
        _endedTouches.Clear();
        if (!SendPointerEvents) return;

        InputState input = _host.Input;
        IReadOnlyList<Touch> touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) ProcessTouch(touches[i]);

        bool mouseActive = !input.SimulateTouchWithMouse && _host.Cursor.LockState != CursorLockMode.Locked;
        if (mouseActive) ProcessMouse(input);
        else if (_mouseWasActive) ReleaseMouse();
        _mouseWasActive = mouseActive;
    }

    private void ProcessTouch(Touch touch)
    {
        PointerEventData data = GetPointer(touch.FingerId, out bool created);
        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.Delta = pressed || created ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        data.ScrollDelta = Vector2.Zero;
        data.Button = InputButton.Left;
        Raycast(data);
        ProcessPress(data, pressed, released, touch: true);
        if (!released)
        {
            if (data.Pressed) HandleEnterExit(data, data.PointerCurrentRaycast.GameObject);
            ProcessDrag(data);
        }
        else
        {
            _endedTouches.Add(touch.FingerId);
        }
    }

    private void ProcessMouse(InputState input)
    {
        PointerEventData left = GetPointer(-1, out bool created);
        Vector2 position = input.MousePosition;
        Vector2 delta = created || !_mouseWasActive ? Vector2.Zero : position - left.Position;
        left.Position = position;
        left.Delta = delta;
        left.ScrollDelta = input.MouseScrollDelta;
        left.Button = InputButton.Left;
        Raycast(left);
        // Hover first, so a target is entered before it is pressed and left before the release elsewhere.
        HandleEnterExit(left, left.PointerCurrentRaycast.GameObject);
        for (int b = 0; b < 3; b++)
        {
            PointerEventData data = b == 0 ? left : GetPointer(-1 - b, out _);
            if (b > 0)
            {
                data.Position = position;
                data.Delta = delta;
                data.ScrollDelta = Vector2.Zero;
                data.Button = (InputButton)b;
                data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            }
            ProcessPress(data, input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), touch: false);
            ProcessDrag(data);
        }
        if (left.IsScrolling())
        {
            GameObject? handler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.GameObject);
            left.Reset();
            ExecuteEvents.Execute(handler, left, ExecuteEvents.ScrollHandler);
        }
    }

    /// <summary>The mouse stopped being a pointer (cursor locked, or touch emulation on): leave and cancel presses.</summary>
    private void ReleaseMouse()
    {
        for (int b = 0; b < 3; b++)
        {
            if (!_pointers.TryGetValue(-1 - b, out PointerEventData? data)) continue;
            if (data.Pressed)
            {
                data.Reset();
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                if (data.IsDragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            HandleEnterExit(data, null);
            RemovePointer(-1 - b);
        }
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, bool touch)
    {
        GameObject? current = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.Reset();
            data.Pressed = true;
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.IsDragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            GameObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
            if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(null);

            if (touch && data.PointerEnter != current) HandleEnterExit(data, current);

            GameObject? newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                                     ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Now;
            if (newPressed is not null && newPressed == data.LastPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }

        if (released && data.Pressed)
        {
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            if (data.PointerDrag is not null && data.IsDragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.EligibleForClick = false;
            data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.IsDragging = false;
            data.PointerDrag = null;
            data.Pressed = false;
            if (touch) HandleEnterExit(data, null);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.Pressed || data.PointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.IsDragging && ShouldStartDrag(data))
        {
            data.Reset();
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.IsDragging = true;
        }
        if (!data.IsDragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        data.Reset();
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float t = PixelDragThreshold;
        return (data.PressPosition - data.Position).LengthSquared() >= t * t;
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? ta = a.Transform; ta is not null; ta = ta.Parent)
            for (Transform? tb = b.Transform; tb is not null; tb = tb.Parent)
                if (ReferenceEquals(ta, tb)) return ta.GameObject;
        return null;
    }

    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            for (int i = 0; i < data.Hovered.Count; i++)
            {
                data.Reset();
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            }
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target && data.PointerEnter is not null) return;
        GameObject? common = FindCommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (Transform? t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                data.Reset();
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(common.Transform, t)) break;
            data.Reset();
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }
}
