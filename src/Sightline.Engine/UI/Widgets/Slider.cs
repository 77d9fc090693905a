/*
 * Keeps one clamped number in step with the anchors of a fill and a handle. Pointer input goes
 * through UpdateDrag, which turns a position into a 0–1 share and assigns NormalizedValue; that
 * leads through Value to Set, the one place that stores the number, redraws and notifies. Property
 * setters that change the geometry or the limits call UpdateVisuals themselves, because Set
 * returns early when the number stays the same.
 */
using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by the anchors of
/// <see cref="FillRect"/> (stretched from the start to the value) and <see cref="HandleRect"/>
/// (at the value) inside their parents. Pressing anywhere sets the value from the pointer's place
/// in the handle's parent (or the fill's, or the slider's own rectangle); pressing on the handle
/// keeps the grab offset; dragging follows at once (no drag threshold).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed; zero when the press
    /// missed the handle.
    /// </summary>
    private Vector2 _offset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// A new limit can move the value and raise the event. The redraw is needed even if it does
    /// not: value 5 in 0 to 10 sits at 0.5, but at 0.25 once the maximum is 20.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0–1 between the limits.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the share is 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Accepts limits in either order. MathF.Round takes halves to the even number, so 2.5 becomes
    /// 2 and 3.5 becomes 4.
    /// </summary>
    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// Compares after clamping, so pushing further past a limit raises no event. The anchors are
    /// updated before listeners run.
    /// </summary>
    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Only the anchors along the slider's axis change; across it they stay at 0 and 1. At 0.3 the
    /// fill spans 0 to 0.3, or 0.7 to 1 when reversed, with both handle anchors at 0.3 or 0.7.
    /// </summary>
    private void UpdateVisuals()
    {
        int axis = Axis;
        float n = NormalizedValue;
        if (_fillRect is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reverse) RectTransform.Set(ref aMin, axis, 1f - n);
            else RectTransform.Set(ref aMax, axis, n);
            _fillRect.AnchorMin = aMin;
            _fillRect.AnchorMax = aMax;
        }
        if (_handleRect is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reverse ? 1f - n : n;
            RectTransform.Set(ref aMin, axis, at);
            RectTransform.Set(ref aMax, axis, at);
            _handleRect.AnchorMin = aMin;
            _handleRect.AnchorMax = aMax;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && IsLeft(e);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData)) return;
        _offset = Vector2.Zero;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, null, out Vector2 local))
        {
            // Grabbing the handle only records the offset, so the value does not jump on press.
            _offset = local - _handleRect.Rect.Center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        // The handle's parent comes first because the handle's anchors are relative to it.
        RectTransform clickRect = _handleRect?.ParentRect ?? _fillRect?.ParentRect ?? RectTransform;
        int axis = Axis;
        Rect r = clickRect.Rect;
        float size = RectTransform.Get(r.Size, axis);
        // A rectangle without length can't give a share, so the value is kept.
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.Position, null, out Vector2 local)) return;
        // In a track 200 long starting at -100, a pointer at 50 with offset 10 gives 140, so 0.7,
        // or 0.3 when reversed.
        local -= r.Min + _offset;
        float v = Mathf.Clamp01(RectTransform.Get(local, axis) / size);
        NormalizedValue = Reverse ? 1f - v : v;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the limits without raising the event.
        Set(_value, false);
        UpdateVisuals();
    }
}
