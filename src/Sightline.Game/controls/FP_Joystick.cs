using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Controls;

/// <summary>
/// The on-screen movement stick: a finger pressed on it and dragged deflects it from its centre
/// within <see cref="Radius"/> canvas units. The deflection is the offset divided by the radius,
/// so its length never exceeds 1; <see cref="MoveInput"/> gives it as (x, 0, y) for the movement
/// controller. Only the finger that pressed it moves it; lifting that finger recentres it at once.
/// <para>
/// Positions are taken in the stick's own rectangle (through the canvas's camera), so the
/// canvas scaling and the stick's own placement never change the deflection a drag gives.
/// </para>
/// </summary>
public sealed class FP_Joystick : Behaviour, IScaledOpacity, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Distance from the centre, in the stick's own units, that gives full deflection.</summary>
    public float Radius = 80f;

    /// <summary>
    /// Width of the stick at which <see cref="Radius"/> holds; when set (above 0) the radius grows
    /// and shrinks with the stick's width, so a stick the player resized keeps its feel. 0 keeps
    /// the radius fixed.
    /// </summary>
    public float ReferenceWidth;

    /// <summary>Deflections shorter than this (0–1) count as none.</summary>
    public float DeadZone;

    /// <summary>The knob graphic, a child of the stick; follows the finger within the radius.</summary>
    public RectTransform? Handle;

    public float DefaultAlpha = 0.5f;
    public float ActiveAlpha = 1f;
    public bool Interactable = true;

    /// <summary>Current deflection, each axis −1..1, length at most 1.</summary>
    public Vector2 input;

    public bool isPressed;

    /// <summary>The finger moving the stick, −1 when none.</summary>
    public int activePointerId = -1;

    public CanvasGroup? canvasGroup;
    public Canvas? parentCanvas;

    /// <summary>The player's layout opacity, a factor on <see cref="DefaultAlpha"/> and <see cref="ActiveAlpha"/>.</summary>
    public float OpacityScale { get; set; } = 1f;

    public float IdleOpacity => DefaultAlpha;

    /// <summary>The deflection as a movement: x right, z forward, y 0.</summary>
    public Vector3 MoveInput() => new(input.X, 0f, input.Y);

    public bool IsPressed() => isPressed;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        parentCanvas ??= GetComponentInParent<Canvas>();
        if (canvasGroup is not null) canvasGroup.Alpha = DefaultAlpha * OpacityScale;
    }

    protected override void Update()
    {
        if (canvasGroup is not null && !canvasGroup.IsDestroyed) canvasGroup.Alpha = (isPressed ? ActiveAlpha : DefaultAlpha) * OpacityScale;
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable || isPressed) return;
        eventData.Use();
        isPressed = true;
        activePointerId = eventData.PointerId;
        Follow(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isPressed || eventData.PointerId != activePointerId) return;
        eventData.Use();
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == activePointerId) Release();
    }

    private void Release()
    {
        isPressed = false;
        activePointerId = -1;
        input = Vector2.Zero;
        if (Handle is not null && !Handle.IsDestroyed) Handle.AnchoredPosition = Vector2.Zero;
    }

    private void Follow(Vector2 screenPoint)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null) return;
        float radius = ReferenceWidth > 0f ? Radius * rect.Rect.Width / ReferenceWidth : Radius;
        if (radius <= 0f || !float.IsFinite(radius)) return;
        IUiCamera? camera = parentCanvas is not null && !parentCanvas.IsDestroyed ? parentCanvas.WorldCamera : null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local)) return;
        Vector2 offset = VectorMath.ClampMagnitude(local - rect.Rect.Center, radius);
        Vector2 deflection = offset / radius;
        input = deflection.Length() < DeadZone ? Vector2.Zero : deflection;
        if (Handle is not null && !Handle.IsDestroyed) Handle.AnchoredPosition = offset;
    }
}
