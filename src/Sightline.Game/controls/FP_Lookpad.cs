using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Controls;

/// <summary>
/// An invisible touch area that yields the finger movement of each frame, in screen pixels.
/// With <see cref="enableMultiTouch"/> every finger on the pad is tracked by its pointer id and
/// the output is the average of their movements (two fingers moving 10 px give 10, not 20);
/// otherwise only the finger that pressed first is followed.
/// <para>
/// The pad receives its pointer events through the event-system handler interfaces (pointer
/// down, drag, end of drag and pointer up; end of drag and pointer up share one handler). It turns
/// the drag threshold off for its own presses, so small aiming motions are not held back until a
/// finger has moved the event system's threshold distance.
/// </para>
/// </summary>
public sealed class FP_Lookpad : Behaviour, IScaledOpacity, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>Pixels moved this frame: the pad's output.</summary>
    public Vector2 touchInput;

    /// <summary>Single-touch mode: pointer position at the previous frame.</summary>
    public Vector2 prevDelta;

    /// <summary>Single-touch mode: latest pointer position.</summary>
    public Vector2 dragInput;

    public bool isPressed;

    public bool enableMultiTouch = true;

    /// <summary>Single-touch mode: the followed pointer, −1 when none.</summary>
    public int activePointerId = -1;

    /// <summary>Multi-touch mode: latest screen position of each tracked pointer.</summary>
    public readonly Dictionary<int, Vector2> pointerPositions = new(4);

    /// <summary>Multi-touch mode: position of each tracked pointer at the previous frame.</summary>
    public readonly Dictionary<int, Vector2> prevPointerPositions = new(4);

    /// <summary>The pad's own opacity group (added when missing); its opacity is 0.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Kept for the layout editor; the pad stays invisible whatever the factor.</summary>
    public float OpacityScale { get; set; } = 1f;

    public float IdleOpacity => 0f;

    public Vector2 LookInput() => touchInput;

    public bool IsPressed() => isPressed;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
    }

    protected override void Update()
    {
        if (!enableMultiTouch)
        {
            touchInput = dragInput - prevDelta;
            prevDelta = dragInput;
            return;
        }

        if (pointerPositions.Count == 0)
        {
            touchInput = Vector2.Zero; // no finger on the pad: what the loop below gives, without it
            return;
        }
        Vector2 sum = Vector2.Zero;
        int count = 0;
        foreach (KeyValuePair<int, Vector2> p in pointerPositions)
        {
            if (!prevPointerPositions.TryGetValue(p.Key, out Vector2 previous)) continue;
            sum += p.Value - previous;
            prevPointerPositions[p.Key] = p.Value;
            count++;
        }
        touchInput = count > 0 ? sum / count : Vector2.Zero;
    }

    /// <summary>A disabled pad gets no pointer-up, so it lets go of every finger now.</summary>
    protected override void OnDisable()
    {
        pointerPositions.Clear();
        prevPointerPositions.Clear();
        isPressed = false;
        activePointerId = -1;
        touchInput = Vector2.Zero;
        prevDelta = dragInput;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        eventData.Use();
        isPressed = true;
        if (enableMultiTouch)
        {
            pointerPositions[eventData.PointerId] = eventData.Position;
            prevPointerPositions[eventData.PointerId] = eventData.Position;
        }
        else
        {
            activePointerId = eventData.PointerId;
            prevDelta = dragInput = eventData.Position;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        eventData.Use();
        if (enableMultiTouch)
        {
            if (pointerPositions.ContainsKey(eventData.PointerId)) pointerPositions[eventData.PointerId] = eventData.Position;
        }
        else if (isPressed && eventData.PointerId == activePointerId)
        {
            dragInput = eventData.Position;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => OnPointerUp(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (enableMultiTouch)
        {
            if (!pointerPositions.Remove(eventData.PointerId)) return;
            prevPointerPositions.Remove(eventData.PointerId);
            if (pointerPositions.Count == 0)
            {
                isPressed = false;
                touchInput = Vector2.Zero;
            }
        }
        else if (eventData.PointerId == activePointerId)
        {
            isPressed = false;
            activePointerId = -1;
            touchInput = Vector2.Zero;
        }
    }
}
