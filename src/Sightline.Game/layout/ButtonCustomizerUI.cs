using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Controls;

namespace Sightline.Game.Layout;

/// <summary>
/// The stored placement of one on-screen control, and its editing while the layout editor is open.
/// <para>
/// At creation it captures the scene placement as the defaults; on its first frame it applies the
/// stored layout of <see cref="buttonName"/>, if there is one. Every frame it polls the stored edit
/// mode: while editing, the control's own pointer handlers are off, a press selects it, a drag
/// moves it, and — only when it is the selected control — two fingers pinch its size and twist its
/// opacity, and the scroll wheel over it changes its size. The selected control alone takes the
/// gesture, so two fingers never resize every control at once.
/// </para>
/// <para>
/// Sizes stay within [<see cref="minScale"/>, <see cref="maxScale"/>] × the default size and
/// opacity within [<see cref="minAlpha"/>, <see cref="maxAlpha"/>]; a control's centre stays inside
/// its parent, so none can be dragged (or loaded) out of reach. Stored values outside those limits
/// load clamped with one warning for their key. A control that drives its own opacity
/// (<see cref="IScaledOpacity"/>) takes the layout opacity as a factor instead, so the chosen
/// opacity lasts beyond the control's next frame.
/// </para>
/// </summary>
public sealed class ButtonCustomizerUI : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Name of the optional child shown only while editing.</summary>
    public const string DragHandleName = "DragHandle";

    /// <summary>Highlight shown while the control is selected.</summary>
    public GameObject? selectMask;

    /// <summary>The control id the layout is stored under.</summary>
    public string buttonName = "CustomButton";

    public bool allowMove = true;
    public bool allowResize = true;

    /// <summary>Whether the player may change the opacity (false for the invisible look pad).</summary>
    public bool allowFade = true;

    /// <summary>Size limits as factors of the default size.</summary>
    public float minScale = 0.5f;
    public float maxScale = 2f;

    /// <summary>Size step per scroll unit, as a fraction of the default size; a tenth of it is the opacity step per degree of twist.</summary>
    public float scaleStep = 0.05f;

    public float minAlpha = 0.1f;
    public float maxAlpha = 1f;

    public Vector2 defaultAnchorMin;
    public Vector2 defaultAnchorMax;
    public Vector2 defaultPivot;
    public Vector2 defaultPosition;
    public Vector2 defaultSize;
    public float defaultAlpha = 1f;
    public bool defaultsCaptured;

    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;

    /// <summary>Last seen state of the stored edit mode.</summary>
    public bool isEditing;

    /// <summary>Set by the editor panel while this control is its selection.</summary>
    public bool isSelected;

    /// <summary>Reference for the size limits.</summary>
    public Vector2 originalSize;

    public Canvas? parentCanvas;
    public float initialPinchDistance;
    public Vector2 initialSize;
    public int touchCount;
    public Vector2 lastTouch0Pos;
    public Vector2 lastTouch1Pos;

    /// <summary>The control's own pointer-handling components, off while editing.</summary>
    public readonly List<Behaviour> otherInteractionBehaviours = new();

    public Selectable? selectable;

    private IScaledOpacity? _scaledOpacity;

    // The stored edit-mode flag as last read, with the store and its version at that read: while
    // the version stands every key holds what it held, so the flag is not looked up again.
    private PreferenceStore? _editFlagStore;
    private int _editFlagVersion;
    private bool _editFlag;

    /// <summary>Raised when the size or the position changes.</summary>
    public event Action<ButtonCustomizerUI>? OnLayoutChanged;

    /// <summary>Raised when the control is pressed while editing.</summary>
    public event Action<ButtonCustomizerUI>? OnPressed;

    /// <summary>Opacity in the layout's terms (the factor, for a control that drives its own opacity).</summary>
    public float GetAlpha() =>
        _scaledOpacity is not null ? _scaledOpacity.OpacityScale
        : canvasGroup is not null && !canvasGroup.IsDestroyed ? canvasGroup.Alpha
        : defaultAlpha;

    public Vector2 GetSize() => rectTransform?.SizeDelta ?? Vector2.Zero;

    public Vector2 GetPosition() => rectTransform?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>Applies <paramref name="size"/> with each axis limited to the scale range of <see cref="originalSize"/>; raises <see cref="OnLayoutChanged"/>.</summary>
    public void SetSize(Vector2 size)
    {
        if (rectTransform is null) return;
        rectTransform.SizeDelta = LimitSize(size);
        OnLayoutChanged?.Invoke(this);
    }

    /// <summary>Applies <paramref name="alpha"/> limited to [<see cref="minAlpha"/>, <see cref="maxAlpha"/>]; a value that is not a number changes nothing.</summary>
    public void SetAlpha(float alpha)
    {
        if (float.IsNaN(alpha)) return;
        float a = Math.Clamp(alpha, minAlpha, MathF.Max(minAlpha, maxAlpha));
        if (_scaledOpacity is not null)
        {
            _scaledOpacity.OpacityScale = a;
            // Shown at once: while editing the control itself is off and does not update its group.
            if (canvasGroup is not null && !canvasGroup.IsDestroyed) canvasGroup.Alpha = _scaledOpacity.IdleOpacity * a;
        }
        else if (canvasGroup is not null && !canvasGroup.IsDestroyed)
        {
            canvasGroup.Alpha = a;
        }
    }

    /// <summary>Stores the placement (anchors and pivot, position, size, opacity, then the saved flag); no flush.</summary>
    public void SaveLayout()
    {
        if (rectTransform is null) return;
        ButtonCustomizer.SaveButtonAnchor(buttonName, rectTransform.AnchorMin, rectTransform.AnchorMax, rectTransform.Pivot);
        ButtonCustomizer.SaveButtonPosition(buttonName, rectTransform.AnchoredPosition);
        ButtonCustomizer.SaveButtonSize(buttonName, rectTransform.SizeDelta);
        ButtonCustomizer.SaveButtonAlpha(buttonName, GetAlpha());
        ButtonCustomizer.MarkLayoutSaved(buttonName);
    }

    /// <summary>
    /// Applies the stored placement when one is saved, each value falling back to the captured
    /// default. Values outside the limits are clamped, with one warning per key; nothing is written.
    /// </summary>
    public void LoadLayout()
    {
        if (rectTransform is null || !ButtonCustomizer.HasSavedLayout(buttonName)) return;
        rectTransform.AnchorMin = Unit(ButtonCustomizer.AnchorMinPrefix, ButtonCustomizer.LoadButtonAnchorMin(buttonName, defaultAnchorMin));
        rectTransform.AnchorMax = Unit(ButtonCustomizer.AnchorMaxPrefix, ButtonCustomizer.LoadButtonAnchorMax(buttonName, defaultAnchorMax));
        rectTransform.Pivot = Unit(ButtonCustomizer.PivotPrefix, ButtonCustomizer.LoadButtonPivot(buttonName, defaultPivot));
        originalSize = defaultSize;
        Vector2 size = ButtonCustomizer.LoadButtonSize(buttonName, defaultSize);
        Vector2 limited = LimitSize(size);
        WarnIfChanged(ButtonCustomizer.SizePrefix, size, limited);
        rectTransform.SizeDelta = limited;
        Vector2 position = ButtonCustomizer.LoadButtonPosition(buttonName, defaultPosition);
        rectTransform.AnchoredPosition = position;
        KeepInsideParent();
        WarnIfChanged(ButtonCustomizer.PositionPrefix, position, rectTransform.AnchoredPosition);
        float alpha = ButtonCustomizer.LoadButtonAlpha(buttonName, defaultAlpha);
        if (alpha < minAlpha || alpha > maxAlpha) Warn(ButtonCustomizer.AlphaPrefix + buttonName);
        SetAlpha(alpha);
    }

    /// <summary>Deletes the stored keys of the id and restores the captured placement and opacity; no flush.</summary>
    public void ResetLayout()
    {
        ButtonCustomizer.ResetButton(buttonName);
        if (rectTransform is null) return;
        rectTransform.AnchorMin = defaultAnchorMin;
        rectTransform.AnchorMax = defaultAnchorMax;
        rectTransform.Pivot = defaultPivot;
        rectTransform.AnchoredPosition = defaultPosition;
        rectTransform.SizeDelta = defaultSize;
        originalSize = defaultSize;
        SetAlpha(defaultAlpha);
    }

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _scaledOpacity = GetComponent<IScaledOpacity>();
        CaptureDefaults();
        originalSize = defaultSize;
        parentCanvas = GetComponentInParent<Canvas>();
        foreach (Component c in GameObject.Components)
        {
            if (ReferenceEquals(c, this) || c is not Behaviour b) continue;
            if (c is IPointerClickHandler or IPointerDownHandler or IPointerUpHandler or IBeginDragHandler or IDragHandler or IEndDragHandler)
                otherInteractionBehaviours.Add(b);
        }
        selectable = GetComponent<Selectable>();
    }

    protected override void Start() => LoadLayout();

    protected override void Update()
    {
        bool editing = StoredEditMode();
        if (editing != isEditing)
        {
            isEditing = editing;
            SetEditable(editing);
        }
        if (!isEditing || !isSelected) return;
        HandleTwoFingers(Host.Input);
        HandleScroll(Host.Input);
    }

    protected override void OnDestroy()
    {
        if (isEditing) SaveLayout();
    }

    private bool StoredEditMode()
    {
        PreferenceStore store = GameHost.Current.Prefs; // the store the flag is read from
        if (ReferenceEquals(store, _editFlagStore) && store.Version == _editFlagVersion) return _editFlag;
        _editFlag = ButtonCustomizer.IsEditMode();
        _editFlagStore = store;
        _editFlagVersion = store.Version;
        return _editFlag;
    }

    /// <summary>Switches the control between working as a control and being edited.</summary>
    public void SetEditable(bool editable)
    {
        if (canvasGroup is not null && !canvasGroup.IsDestroyed) canvasGroup.BlocksRaycasts = true;
        foreach (Behaviour b in otherInteractionBehaviours)
            if (!b.IsDestroyed) b.Enabled = !editable;
        if (selectable is not null && !selectable.IsDestroyed) selectable.Interactable = !editable;
        Transform? handle = Transform.Find(DragHandleName);
        handle?.GameObject.SetActive(editable);
        if (!editable) touchCount = 0;
        // Shown at its layout opacity while the control (which would otherwise set it) is off.
        if (editable) SetAlpha(GetAlpha());
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger belongs to a pinch or twist, not to a new selection.
        if (!isEditing || Host.Input.TouchCount >= 2) return;
        OnPressed?.Invoke(this);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // The control follows the pointer from its first pixel instead of jumping after the threshold.
        if (isEditing && allowMove) eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isEditing || !allowMove || rectTransform is null || Host.Input.TouchCount >= 2) return;
        Vector2 move = eventData.Delta / (parentCanvas is not null && !parentCanvas.IsDestroyed ? parentCanvas.ScaleFactor : 1f);
        RectTransform? parent = rectTransform.ParentRect;
        if (parent is not null &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position, eventData.PressEventCamera, out Vector2 now) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position - eventData.Delta, eventData.PressEventCamera, out Vector2 before))
        {
            move = now - before;
        }
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Y)) return;
        rectTransform.AnchoredPosition += move;
        KeepInsideParent();
        OnLayoutChanged?.Invoke(this);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isEditing && allowMove) SaveLayout();
    }

    private void CaptureDefaults()
    {
        if (rectTransform is not null)
        {
            defaultAnchorMin = rectTransform.AnchorMin;
            defaultAnchorMax = rectTransform.AnchorMax;
            defaultPivot = rectTransform.Pivot;
            defaultPosition = rectTransform.AnchoredPosition;
            defaultSize = rectTransform.SizeDelta;
        }
        defaultAlpha = _scaledOpacity?.OpacityScale ?? canvasGroup?.Alpha ?? 1f;
        defaultsCaptured = true;
    }

    private void HandleTwoFingers(InputState input)
    {
        touchCount = input.TouchCount;
        if (touchCount < 2) return;
        Touch t0 = input.GetTouch(0), t1 = input.GetTouch(1);
        if (t0.Phase is TouchPhase.Ended or TouchPhase.Canceled || t1.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        Vector2 p0 = t0.Position, p1 = t1.Position;
        if (t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began)
        {
            initialPinchDistance = Vector2.Distance(p0, p1);
            initialSize = GetSize();
        }
        else
        {
            if (allowResize && initialPinchDistance > 0f) SetSize(initialSize * (Vector2.Distance(p0, p1) / initialPinchDistance));
            if (allowFade)
            {
                float angle = SignedAngle(lastTouch1Pos - lastTouch0Pos, p1 - p0);
                if (MathF.Abs(angle) > 1f) SetAlpha(GetAlpha() + angle * scaleStep * 0.1f);
            }
        }
        lastTouch0Pos = p0;
        lastTouch1Pos = p1;
    }

    private void HandleScroll(InputState input)
    {
        float s = input.MouseScrollDelta.Y;
        if (!allowResize || MathF.Abs(s) <= 0.01f || rectTransform is null) return;
        Canvas? root = parentCanvas is not null && !parentCanvas.IsDestroyed ? parentCanvas.RootCanvas : null;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, input.MousePosition, root?.WorldCamera)) return;
        SetSize(GetSize() + originalSize * (s * scaleStep));
        SaveLayout();
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive counter-clockwise; 0 for a zero vector.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = from.LengthSquared() * to.LengthSquared();
        if (lengths < 1e-30f || !float.IsFinite(lengths)) return 0f;
        Vector2 a = Vector2.Normalize(from), b = Vector2.Normalize(to);
        float degrees = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
        return a.X * b.Y - a.Y * b.X < 0f ? -degrees : degrees;
    }

    private Vector2 LimitSize(Vector2 size)
    {
        Vector2 low = originalSize * minScale, high = originalSize * MathF.Max(minScale, maxScale);
        Vector2 current = rectTransform?.SizeDelta ?? originalSize;
        return new Vector2(Limit(size.X, low.X, high.X, current.X), Limit(size.Y, low.Y, high.Y, current.Y));

        static float Limit(float v, float lo, float hi, float fallback) =>
            float.IsNaN(v) ? fallback : Math.Clamp(v, MathF.Min(lo, hi), MathF.Max(lo, hi));
    }

    /// <summary>Moves the control so its centre lies inside its parent's rectangle.</summary>
    private void KeepInsideParent()
    {
        RectTransform? rt = rectTransform, parent = rt?.ParentRect;
        if (rt is null || parent is null) return;
        Rect p = parent.Rect;
        if (p.Width <= 0f || p.Height <= 0f) return;
        Vector2 aMin = p.Min + rt.AnchorMin * p.Size, aMax = p.Min + rt.AnchorMax * p.Size;
        Vector2 size = aMax - aMin + rt.SizeDelta;
        Vector2 centre = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition + (new Vector2(0.5f) - rt.Pivot) * size;
        Vector2 inside = Vector2.Clamp(centre, p.Min, p.Max);
        if (inside != centre) rt.AnchoredPosition += inside - centre;
    }

    private Vector2 Unit(string prefix, Vector2 value)
    {
        Vector2 limited = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
        WarnIfChanged(prefix, value, limited);
        return limited;
    }

    private void WarnIfChanged(string prefix, Vector2 stored, Vector2 used)
    {
        if (MathF.Abs(stored.X - used.X) > 1e-3f) Warn(prefix + buttonName + "_X");
        if (MathF.Abs(stored.Y - used.Y) > 1e-3f) Warn(prefix + buttonName + "_Y");
    }

    private void Warn(string key) => Host.Log.Warning($"[ButtonCustomizerUI] 按键布局数值超出范围，已限制: {key}");
}
