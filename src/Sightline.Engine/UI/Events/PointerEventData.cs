using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// The state of one pointer: the mouse buttons are pointers −1 (left), −2 (right) and −3 (middle);
/// each finger is its <see cref="Touch.FingerId"/>. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public InputButton Button { get; set; }

    /// <summary>Presses on the same object within 0.3 s of each other (1 for a single click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool IsDragging { get; set; }

    /// <summary>Whether a drag starts only once the pointer moved <see cref="EventSystem.PixelDragThreshold"/> pixels.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that received the press (or would receive the click).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, before looking for a handler.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; internal set; }
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (for enter / exit).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>Objects that received enter and no exit yet, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new(4);

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Camera of the canvas that was pressed / entered: null, since screen canvases need none.</summary>
    public IUiCamera? PressEventCamera => null;
    public IUiCamera? EnterEventCamera => null;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    internal bool Pressed;

    /// <summary>The UI's change count at the last hit test of this pointer (−1: none to reuse).</summary>
    internal int HitVersion = -1;

    /// <summary>Where that hit test was made, and its top-most result.</summary>
    internal Vector2 HitPosition;
    internal RaycastResult LastHit;
}
