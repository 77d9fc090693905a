using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Controls;

/// <summary>
/// An on-screen press / hold / toggle button that also measures a drag that starts on it (the
/// fire button aims that way) and can show a small stick following the finger.
/// <para>
/// <see cref="clicked"/> and <see cref="released"/> stay set from the event until the button's own
/// update in the following frame, so every other component sees them in at least one frame,
/// whatever the update order. The drag threshold is off for presses on the button, so the aim
/// follows the finger from its first pixel.
/// </para>
/// <para>
/// While <see cref="Interactable"/> is false presses and drags are ignored; a release still ends a
/// press that began while the button was interactable, so a button made inactive under a finger
/// (the layout editor does that) never stays held. Disabling the button ends its press too.
/// </para>
/// </summary>
public sealed class FP_Button : Behaviour, IScaledOpacity, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Opacity when idle.</summary>
    public float DefaultAlpha = 0.5f;

    /// <summary>Opacity while pressed.</summary>
    public float ActiveAlpha = 1f;

    /// <summary>Accepts pointer input.</summary>
    public bool Interactable = true;

    /// <summary>Show <see cref="Stick"/> following a drag.</summary>
    public bool ShowStick;

    /// <summary>The stick graphic, a child of the button.</summary>
    public RectTransform? Stick;

    /// <summary>Radius the stick may move, in canvas units.</summary>
    public float StickMaxDistance = 50f;

    public bool isPressed;

    /// <summary>Flips on every press.</summary>
    public bool toggle;

    /// <summary>Pressed within the last frame or so.</summary>
    public bool clicked;

    /// <summary>Released within the last frame or so.</summary>
    public bool released;

    /// <summary>Frames left before <see cref="clicked"/> clears; −1 idle.</summary>
    public int clickedFrameCount = -1;

    /// <summary>Frames left before <see cref="released"/> clears; −1 idle.</summary>
    public int releasedFrameCount = -1;

    public CanvasGroup? canvasGroup;

    /// <summary>Drag speed in pixels per second.</summary>
    public Vector2 touchInput;

    /// <summary>Pointer position at the previous frame.</summary>
    public Vector2 prevDelta;

    /// <summary>Latest pointer position.</summary>
    public Vector2 dragInput;

    /// <summary>Pointer position at the press.</summary>
    public Vector2 pressStartPosition;

    /// <summary>Nearest canvas above the button.</summary>
    public Canvas? parentCanvas;

    private CanvasGroup? _stickGroup;

    /// <summary>The player's layout opacity, a factor on <see cref="DefaultAlpha"/> and <see cref="ActiveAlpha"/>.</summary>
    public float OpacityScale { get; set; } = 1f;

    public float IdleOpacity => DefaultAlpha;

    public bool IsPressed() => isPressed;

    public bool OnPress() => clicked;

    public bool OnRelease() => released;

    public bool Toggle() => toggle;

    /// <summary>Pixels dragged this frame.</summary>
    public Vector2 MoveInput() => touchInput * Host.Time.DeltaTime;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.Alpha = DefaultAlpha * OpacityScale;
        parentCanvas ??= GetComponentInParent<Canvas>();
    }

    protected override void Update()
    {
        Vector2 moved = dragInput - prevDelta;
        // An idle button (no drag since the last frame, no speed left) reports +0 whatever the
        // frame time, so the clock is read only while a drag moves.
        if (!IsPositiveZero(moved) || !IsPositiveZero(touchInput))
        {
            float dt = Host.Time.DeltaTime;
            // A stopped game clock has no speed to report (and must not divide by zero).
            touchInput = dt > 0f ? moved / dt : Vector2.Zero;
        }
        prevDelta = dragInput;

        if (canvasGroup is not null && !canvasGroup.IsDestroyed) canvasGroup.Alpha = (isPressed && Interactable ? ActiveAlpha : DefaultAlpha) * OpacityScale;

        UpdateFrameCounters();
        UpdateStick();
    }

    protected override void OnDisable()
    {
        if (!isPressed) return;
        isPressed = false;
        touchInput = Vector2.Zero;
        prevDelta = dragInput;
    }

    /// <summary>Counts <see cref="clicked"/> and <see cref="released"/> down and clears them when they run out.</summary>
    public void UpdateFrameCounters()
    {
        Step(ref clicked, ref clickedFrameCount);
        Step(ref released, ref releasedFrameCount);

        static void Step(ref bool flag, ref int counter)
        {
            if (counter < 0) return;
            if (counter > 0) counter--;
            else
            {
                flag = false;
                counter = -1;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        isPressed = true;
        toggle = !toggle;
        prevDelta = dragInput = pressStartPosition = eventData.Position;
        clicked = true;
        clickedFrameCount = 1;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (Interactable) eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Interactable) return;
        dragInput = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactable && !isPressed) return;
        isPressed = false;
        released = true;
        touchInput = Vector2.Zero;
        releasedFrameCount = 1;
    }

    private static bool IsPositiveZero(Vector2 v) => BitConverter.SingleToInt32Bits(v.X) == 0 && BitConverter.SingleToInt32Bits(v.Y) == 0;

    /// <summary>
    /// The stick's first opacity group. Components are only ever appended, so the first one found
    /// stays the first until it is destroyed; until then it is kept instead of searching the
    /// stick's components every frame.
    /// </summary>
    private CanvasGroup? StickGroup(RectTransform stick)
    {
        CanvasGroup? kept = _stickGroup;
        if (kept is not null && !kept.IsDestroyed && ReferenceEquals(kept.GameObject, stick.GameObject)) return kept;
        return _stickGroup = stick.GetComponent<CanvasGroup>();
    }

    private void UpdateStick()
    {
        if (!ShowStick || Stick is null || Stick.IsDestroyed || parentCanvas is null || parentCanvas.IsDestroyed) return;
        CanvasGroup? stickGroup = StickGroup(Stick);
        if (!isPressed)
        {
            Stick.AnchoredPosition = Vector2.Zero;
            if (stickGroup is not null) stickGroup.Alpha = 0f;
            return;
        }

        Vector2 offset = dragInput - pressStartPosition;
        RectTransform? canvasRect = parentCanvas.GetComponent<RectTransform>();
        if (canvasRect is not null &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, dragInput, parentCanvas.WorldCamera, out Vector2 now) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, pressStartPosition, parentCanvas.WorldCamera, out Vector2 start))
        {
            offset = now - start;
        }

        float length = offset.Length();
        float max = MathF.Max(0f, StickMaxDistance);
        Stick.AnchoredPosition = length > max ? (length > 0f ? offset * (max / length) : Vector2.Zero) : offset;
        if (stickGroup is not null) stickGroup.Alpha = max > 0f ? Mathf.Clamp01(length / max) : 1f;
    }
}
