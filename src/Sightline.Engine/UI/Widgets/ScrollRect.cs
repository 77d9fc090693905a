/*
 * Moves a content rectangle under a viewport in two stages. Drag and wheel callbacks place the
 * content at once, while LateUpdate does whatever needs elapsed time: gliding, springing back,
 * measuring drag speed and raising the change event. Both stages work from view and content bounds
 * cached in the viewport's space, so UpdateBounds has to run before CalculateOffset or any other
 * read of those fields. A drag must pass through OnBeginDrag, which records the start point and
 * sets the flag that OnDrag and LateUpdate test.
 */
using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (this object's rectangle when not
/// set) by dragging and by the mouse wheel. Content smaller than the viewport stays put.
/// <see cref="NormalizedPosition"/> is 0 at the left / bottom end, 1 at the right / top end.
/// Movement runs on real time, so it works while the game is paused. One wheel step scrolls
/// <see cref="ScrollSensitivity"/> canvas units (wheel up moves toward the top).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair, not
    /// from the previous frame.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of LateUpdate; meanwhile the elastic spring runs
    /// three times slower.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// Cached by UpdateBounds in the viewport's local space, and stale as soon as either rectangle
    /// changes by other means.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// Snapshot from the last change event. LateUpdate compares against it, and also takes the drag
    /// speed from the position.
    /// </summary>
    private Vector2 _prevPosition;
    private Vector2 _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;

    public RectTransform? Content { get; set; }

    /// <summary>
    /// Reading this can add a RectTransform to the object when no viewport is set and the object
    /// has none.
    /// </summary>
    public RectTransform Viewport
    {
        get => _viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Spring time (seconds) of the elastic return.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>
    /// Content speed in anchored-position units per second. A value set from outside starts a glide
    /// only with Inertia on; otherwise LateUpdate zeroes it, unless the elastic spring is using it
    /// on that axis.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> when the content moved or the bounds changed.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Divides the part hidden before the view's minimum edge by the total hidden length. With a
    /// view of 0 to 100 and content from -50 to 250, that is 50 / 200 = 0.25.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_contentMax - _contentMin, axis), viewSize = Get(_viewMax - _viewMin, axis);
        // With nothing hidden the division has no meaning, so the answer is one end or the other.
        // Missing content gets the view's own bounds and so reads 0.
        if (contentSize <= viewSize) return Get(_viewMin, axis) > Get(_contentMin, axis) ? 1f : 0f;
        return (Get(_viewMin, axis) - Get(_contentMin, axis)) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalizedPosition: finds where the content's minimum edge should lie and
    /// shifts the anchored position by the difference. With a view of 0 to 100, content 300 long
    /// and value 0.25, the edge goes to 0 - 0.25 * 200 = -50. The value is not clamped, and
    /// Horizontal and Vertical are not consulted.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        float hidden = Get(_contentMax - _contentMin, axis) - Get(_viewMax - _viewMin, axis);
        float contentMinPosition = Get(_viewMin, axis) - value * hidden;
        Vector2 position = Content.AnchoredPosition;
        float target = Get(position, axis) + contentMinPosition - Get(_contentMin, axis);
        // Differences of up to 0.01 are ignored, which also leaves the velocity running.
        if (MathF.Abs(Get(position, axis) - target) <= 0.01f) return;
        RectTransform.Set(ref position, axis, target);
        Content.AnchoredPosition = position;
        // An explicit position ends the glide on this axis only.
        RectTransform.Set(ref _velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>Viewport and content bounds in the viewport's space; content smaller than the view is widened to it about its pivot.</summary>
    private void UpdateBounds()
    {
        RectTransform view = Viewport;
        Rect vr = view.Rect;
        _viewMin = vr.Min;
        _viewMax = vr.Max;
        if (Content is null)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        // The four corners are transformed one by one, so the result is an axis-aligned box even
        // if the content is rotated or scaled relative to the view.
        Matrix4x4 m = Content.MatrixRelativeTo(view);
        Rect cr = Content.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 1 ? cr.XMin : cr.XMax, i is 0 or 3 ? cr.YMin : cr.YMax);
            Vector2 p = Vector2.Transform(corner, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Vector2 size = max - min, center = (min + max) * 0.5f, viewSize = _viewMax - _viewMin;
        Vector2 pivot = Content.Pivot;
        // Widening keeps the pivot's side in place. Content from 0 to 60 in a view of 100 with
        // pivot 0 has its centre moved from 30 to 50, giving 0 to 100; with pivot 1 the centre
        // moves to 10, giving -40 to 60.
        if (size.X < viewSize.X) { center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (size.Y < viewSize.Y) { center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentMin = center - size * 0.5f;
        _contentMax = center + size * 0.5f;
    }

    /// <summary>How far the content must move to be back inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Uses the cached bounds without refreshing them. For a view of 0 to 100 and content of 0
        // to 300, a delta of +30 opens a gap at the left and yields -30. Axes that are switched
        // off, and unrestricted movement, yield 0.
        Vector2 offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        Vector2 min = _contentMin, max = _contentMax;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into a smaller one that keeps its sign and approaches, but does not
    /// reach, the view size. In a view of 100, pulling 100 too far shows about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Common exit for drag, wheel and LateUpdate moves: a switched-off axis keeps its current
    /// coordinate, and the bounds are refreshed after a write so that later comparisons see the new
    /// place.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null || Content.IsDestroyed) return;
        Vector2 current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Stops a running glide before any drag has begun.
        if (eventData.Button == InputButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        // If the pointer can't be mapped into the viewport, the drag flag stays unset and the
        // following OnDrag calls do nothing.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, null, out _pointerStartLocalCursor)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || Content.IsDestroyed) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, null, out Vector2 local)) return;
        UpdateBounds();
        // Measured from the start of the drag, so the elastic resistance below is applied afresh
        // to the full pull and does not build up from call to call.
        Vector2 position = _contentStartPosition + (local - _pointerStartLocalCursor);
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        // Puts the content exactly at the edge; elastic movement then gives back a damped part of
        // the overshoot.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left alone, so LateUpdate carries on with the speed measured during the
        // drag.
        if (eventData.Button == InputButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;
        delta.Y *= -1f; // wheel up shows what is above: the content moves down
        if (Vertical && !Horizontal)
        {
            // With one axis enabled, the larger wheel component drives it, so a sideways wheel can
            // scroll a vertical list: (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        _scrolling = true;
        _velocity = Vector2.Zero; // a wheel step is a deliberate move: it ends any glide
        Vector2 position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content is held at the edge here too; only dragging stretches past it.
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        float dt = Host.Time.UnscaledDeltaTime;
        // A zero delta asks how far outside the view the content already is.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), v = Get(_velocity, axis), p = Get(position, axis);
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    float smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    // The spring aims at the edge, and the offset is worked out again each frame.
                    // Speeds below 1 are cut to zero so that the movement comes to rest.
                    p = Mathf.SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                RectTransform.Set(ref position, axis, p);
                RectTransform.Set(ref _velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped)
            {
                // The glide above may have overshot, so the new position is checked before it is
                // applied.
                Vector2 clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                // Momentum ends at the edge it ran into.
                if (clamp.X != 0f) _velocity.X = 0f;
                if (clamp.Y != 0f) _velocity.Y = 0f;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            Vector2 newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in the newest speed by ten times the frame time: 0.2 of it at 0.02 s, all of
            // it from 0.1 s up. Holding the pointer still lets the speed fade before release.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin || _contentMax != _prevContentMax || Content.AnchoredPosition != _prevPosition)
        {
            // The snapshot is taken after the listeners run, so a listener that sets
            // NormalizedPosition does not by itself cause another event next frame.
            OnValueChanged.Invoke(NormalizedPosition);
            _prevViewMin = _viewMin; _prevViewMax = _viewMax; _prevContentMin = _contentMin; _prevContentMax = _contentMax;
            _prevPosition = Content.AnchoredPosition;
        }
        _scrolling = false;
    }

    protected internal override void OnDisable()
    {
        // A drag cut off by disabling does not resume on enabling; it needs a new OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
