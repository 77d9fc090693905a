using System.Numerics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.UI;

/// <summary>
/// Something drawn in a canvas. Its triangles are built by <see cref="OnPopulateMesh"/> in the
/// graphic's own space and cached; the UI system rebuilds them after the late updates, only when
/// <see cref="SetVerticesDirty"/> was called or the rectangle changed. The colour given here goes
/// into the vertices; tint fades (<see cref="CrossFadeColor"/>) and canvas-group opacity multiply
/// at drawing time without a rebuild. Override <c>Awake</c> / <c>OnEnable</c> only with a call to
/// the base method.
/// </summary>
public abstract class Graphic : Behaviour
{
    private readonly VertexHelper _mesh = new();
    private readonly EmittedVertices _emitted = new();
    private int _meshVersion;
    private RectTransform? _rectTransform;
    private Color _color = Color.White;
    private bool _verticesDirty = true;
    private Rect _builtRect;
    private Color _tint = Color.White;
    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeDuration;
    private bool _fadeUnscaled;
    private bool _fading;
    private bool _raycastTarget = true;

    /// <summary>
    /// The rectangle transform on this object (added when missing). While the object is being
    /// destroyed the one it had is kept, even when it went first.
    /// </summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || (_rectTransform.IsDestroyed && !GameObject.BeingDestroyed && !GameObject.IsDestroyed))
                _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>Base colour of the graphic (changes rebuild its vertices).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Host.Ui.MarkDrawChanged(GameObject);
            OnColorChanged();
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic (also when it is fully transparent).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            Host.Ui.MarkChanged();
        }
    }

    /// <summary>Texture the triangles sample; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The root canvas this graphic is drawn in, or null outside any canvas.</summary>
    public Canvas? Canvas => RectTransform.FindRootCanvas();

    /// <summary>Current tint multiplier from fades (white when none).</summary>
    public Color TintColor => _tint;

    /// <summary>Asks for the triangles to be rebuilt in this frame's UI rebuild.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        Host.Ui.MarkDrawChanged(GameObject);
    }

    /// <summary>Asks for the layout this graphic takes part in to be recomputed.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Fades the tint multiplier to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds (game time, or real time with <paramref name="ignoreTimeScale"/>); 0 sets it now.
    /// Without <paramref name="useAlpha"/> the current tint alpha is kept.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target.WithAlpha(_tint.A);
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(_tint.WithAlpha(alpha), duration, ignoreTimeScale);

    private void StartFade(Color target, float duration, bool unscaled)
    {
        Host.Ui.MarkDrawChanged(GameObject);
        if (duration <= 0f)
        {
            _tint = target;
            _fading = false;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = unscaled;
        _fading = true;
    }

    internal void AdvanceFade(FrameClock clock)
    {
        if (!_fading) return;
        Host.Ui.MarkDrawChanged(GameObject);
        _fadeTime += _fadeUnscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        float t = _fadeTime / _fadeDuration;
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fading = false;
    }

    /// <summary>Called when <see cref="Color"/> changes; graphics that colour at drawing time override it.</summary>
    protected virtual void OnColorChanged() => SetVerticesDirty();

    /// <summary>Builds the triangles for <paramref name="vh"/> (cleared before the call). The default is one quad of the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        ShapeBuilder.AddQuad(vh, RectTransform.Rect, _color, new Rect(0f, 0f, 1f, 1f));
    }

    internal VertexHelper Mesh => _mesh;

    /// <summary>Rebuilds the cached triangles if dirty or if the rectangle changed since the last build.</summary>
    internal virtual void RebuildIfNeeded(in Rect rect)
    {
        if (!_verticesDirty && rect == _builtRect) return;
        _verticesDirty = false;
        _builtRect = rect;
        _meshVersion++;
        Host.Ui.MarkGraphicRebuilt(GameObject);
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
            IReadOnlyList<Component> components = GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Shadow { IsActiveAndEnabled: true } shadow) shadow.ModifyMesh(_mesh);
        }
        catch (Exception ex) { Host.Log.Exception(ex, GetType().Name + ".OnPopulateMesh"); _mesh.Clear(); }
    }

    /// <summary>Colour multiplier applied at drawing time (tint times the canvas-group alpha).</summary>
    internal Color DrawMultiplier(float groupAlpha) => new(_tint.R, _tint.G, _tint.B, _tint.A * groupAlpha);

    /// <summary>Adds this graphic to a draw list.</summary>
    internal virtual void Emit(UiDrawBuilder builder, in UiNode node) =>
        builder.AddMesh(_mesh, node, DrawMultiplier(node.Alpha), MainTexture, _emitted, _meshVersion);

    /// <summary>Whether a point in own space hits the graphic (the rectangle by default).</summary>
    internal virtual bool HitTest(Vector2 local, in Rect rect) =>
        local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        RectTransform.InvalidateComponents();
        SetAllDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();
}
