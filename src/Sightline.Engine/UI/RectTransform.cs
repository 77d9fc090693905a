using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Gives a UI object a rectangle laid out inside its parent's rectangle. Canvas space is y-up:
/// anchor (0,0) is the parent's bottom-left corner, (1,1) its top-right.
/// <para>
/// The anchors mark two points of the parent rectangle; the object's size is the distance
/// between them plus <see cref="SizeDelta"/>, and its pivot sits at the point between the anchors
/// chosen by <see cref="Pivot"/>, moved by <see cref="AnchoredPosition"/>. <see cref="Rect"/> is
/// the rectangle relative to the pivot.
/// </para>
/// <para>
/// The object keeps its ordinary <see cref="Transform"/>: the UI system writes the pivot position
/// into <c>Transform.LocalPosition</c> (x, y) every frame, while <c>LocalScale</c>,
/// <c>LocalRotation</c> and the z of the position stay the caller's and apply to drawing and hit
/// testing. Moving the transform directly (for instance <c>transform.Position = mouse</c>) moves
/// <see cref="AnchoredPosition"/> by the same amount. A screen-space root canvas has its position
/// and scale set by the canvas (pixels, origin bottom-left), so world positions of screen UI are
/// screen pixels.
/// </para>
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = s_half;
    private Vector2 _anchorMax = s_half;
    private Vector2 _pivot = s_half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _syncedPosition = new(float.NaN, float.NaN);

    private Transform? _cachedParentTransform;
    private Transform? _notedParent;
    private bool _parentNoted;
    private RectTransform? _cachedParentRect;
    private int _componentVersion = -1;
    private Graphic? _graphic;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private RectMask2D? _mask;
    private LayoutGroup? _layoutGroup;
    private ContentSizeFitter? _fitter;
    private LayoutElement? _layoutElement;

    /// <summary>Set when a layout below this rectangle (rooted here) must be recomputed.</summary>
    internal bool LayoutDirty;

    /// <summary>Child count and size seen by the last layout, to notice reparenting and resizes.</summary>
    internal int LayoutChildCount = -1;
    internal Vector2 LayoutSize = new(float.NaN, float.NaN);

    /// <summary>Normalised position of the lower-left anchor in the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; Absorb(); _anchorMin = value; Changed(); }
    }

    /// <summary>Normalised position of the upper-right anchor in the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; Absorb(); _anchorMax = value; Changed(); }
    }

    /// <summary>Normalised point of the own rectangle that is placed, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; Absorb(); _pivot = value; Changed(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Absorb(); return _anchoredPosition; }
        set { Absorb(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); }
    }

    /// <summary>Size minus the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; Absorb(); _sizeDelta = value; Changed(); }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: x and y are the lower-left corner relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            ComputeRect(out Rect rect, out _);
            return rect;
        }
    }

    /// <summary>
    /// World position of the pivot (screen pixels, y up, on screen canvases), always current: reading
    /// it does not wait for the UI rebuild. Setting it moves <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            ComputeWorld(out _, out Matrix4x4 world, out _);
            return world.Translation;
        }
        set
        {
            RectTransform? parent = ParentRect;
            if (parent is null) { Transform.Position = value; return; }
            parent.ComputeWorld(out Rect parentRect, out Matrix4x4 parentWorld, out _);
            if (!Matrix4x4.Invert(parentWorld, out Matrix4x4 inverse)) return;
            Vector3 local = Vector3.Transform(value, inverse);
            ComputeGeometry(parentRect, out _, out Vector2 pivot);
            AnchoredPosition = _anchoredPosition + new Vector2(local.X - pivot.X, local.Y - pivot.Y);
        }
    }

    /// <summary>Shortcut to <c>Transform.LocalScale</c> (applies to drawing and hits, not to layout sizes).</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Shortcut to <c>Transform.LocalRotation</c> (about the pivot).</summary>
    public Quaternion LocalRotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    public Vector3 LocalEulerAngles { get => Transform.LocalEulerAngles; set => Transform.LocalEulerAngles = value; }

    /// <summary>The parent's rectangle transform, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Transform? parent = Transform.Parent;
            if (parent is null) return null;
            if (!ReferenceEquals(parent, _cachedParentTransform) || _cachedParentRect is null || _cachedParentRect.IsDestroyed)
            {
                _cachedParentTransform = parent;
                _cachedParentRect = parent.GameObject.RectTransformComponent;
            }
            return _cachedParentRect;
        }
    }

    /// <summary>
    /// Notes the transform's parent after a change of the transform; false the first time, or when
    /// the parent differs from the one noted last (the rectangle may have left another tree).
    /// </summary>
    internal bool NoteParent(Transform? parent)
    {
        bool same = _parentNoted && ReferenceEquals(parent, _notedParent);
        _parentNoted = true;
        _notedParent = parent;
        return same;
    }

    // ---- components on the same object (discovered, never registered) ----------------------

    internal Graphic? Graphic { get { Refresh(); return Live(_graphic); } }
    internal Canvas? Canvas { get { Refresh(); return Live(_canvas); } }
    internal CanvasGroup? Group { get { Refresh(); return Live(_group); } }
    internal RectMask2D? Mask { get { Refresh(); return Live(_mask); } }
    internal LayoutGroup? LayoutGroup { get { Refresh(); return Live(_layoutGroup); } }
    internal ContentSizeFitter? Fitter { get { Refresh(); return Live(_fitter); } }
    internal LayoutElement? LayoutElement { get { Refresh(); return Live(_layoutElement); } }

    private static T? Live<T>(T? b) where T : Behaviour => b is not null && b.IsActiveAndEnabled ? b : null;

    /// <summary>Forces the component look-up to run again (a component was added or removed).</summary>
    internal void InvalidateComponents() => _componentVersion = -1;

    private void Refresh()
    {
        // Asked several times per rectangle per walk: a single comparison while nothing changed.
        GameObject go = GameObject;
        if (go.ComponentVersion == _componentVersion) return;
        _componentVersion = go.ComponentVersion;
        IReadOnlyList<Component> list = go.Components;
        _graphic = null; _canvas = null; _group = null; _mask = null; _layoutGroup = null; _fitter = null; _layoutElement = null;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g: _graphic ??= g; break;
                case Canvas cv: _canvas ??= cv; break;
                case CanvasGroup cg: _group ??= cg; break;
                case RectMask2D m: _mask ??= m; break;
                case LayoutGroup lg: _layoutGroup ??= lg; break;
                case ContentSizeFitter f: _fitter ??= f; break;
                case LayoutElement le: _layoutElement ??= le; break;
            }
        }
    }

    // ---- geometry ----------------------------------------------------------------------------

    /// <summary>True when this rectangle has no parent rectangle (a root canvas or a detached element).</summary>
    internal bool IsUiRoot => ParentRect is null;

    /// <summary>
    /// Changes counted in this rectangle's tree made to it or to a rectangle below it. With the
    /// parent's rectangle, it tells the rebuild walk whether the walk of this subtree would find
    /// anything to do.
    /// </summary>
    internal int SubtreeChanges;

    /// <summary>What <see cref="SubtreeChanges"/> was when the rebuild walk last started this subtree.</summary>
    internal int WalkedSubtreeChanges = -1;

    /// <summary>The parent's rectangle the rebuild walk last started this subtree with.</summary>
    internal Rect WalkedParentRect;

    /// <summary>
    /// Counts a change of this rectangle for it and every rectangle above it, and returns the root
    /// canvas of its tree (null when it has none). Made by the rebuild walk of <paramref name="walking"/>
    /// (its own result) inside that tree, the change counts as already walked.
    /// </summary>
    internal Canvas? CountChangeUpToRoot(Canvas? walking)
    {
        RectTransform rt = this;
        while (true)
        {
            rt.SubtreeChanges++;
            if (walking is not null) rt.WalkedSubtreeChanges++;
            RectTransform? p = rt.ParentRect;
            if (p is null) break;
            rt = p;
        }
        Canvas? root = rt.Canvas;
        if (walking is null || ReferenceEquals(root, walking)) return root;
        // Made in another tree than the one being walked: not that walk's result after all.
        for (RectTransform? r = this; r is not null; r = r.ParentRect) r.WalkedSubtreeChanges--;
        return root;
    }

    /// <summary>The root canvas of the tree this rectangle is in, or null.</summary>
    internal Canvas? FindRootCanvas()
    {
        RectTransform rt = this;
        while (true)
        {
            RectTransform? p = rt.ParentRect;
            if (p is null) break;
            rt = p;
        }
        return rt.Canvas;
    }

    /// <summary>Own rectangle and pivot position from a parent rectangle (both in the parent's units).</summary>
    internal void ComputeGeometry(in Rect parentRect, out Rect rect, out Vector2 pivotPosition)
    {
        Absorb();
        Vector2 pMin = parentRect.Min, pSize = parentRect.Size;
        Vector2 aMin = pMin + _anchorMin * pSize;
        Vector2 aMax = pMin + _anchorMax * pSize;
        Vector2 size = aMax - aMin + _sizeDelta;
        pivotPosition = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// The rectangle of a tree's root: a screen-space canvas covers the screen (in canvas units, so
    /// screen pixels divided by the scale factor); anything else is its <see cref="SizeDelta"/>.
    /// </summary>
    internal void ComputeRootGeometry(out Rect rect, out float scale, out bool screenSpace)
    {
        Canvas? canvas = Canvas;
        screenSpace = canvas is not null && canvas.RenderMode != RenderMode.WorldSpace;
        Vector2 size;
        if (screenSpace)
        {
            scale = canvas!.ScaleFactor;
            ScreenState screen = Host.Screen;
            size = new Vector2(screen.Width / scale, screen.Height / scale);
        }
        else
        {
            scale = 1f;
            size = _sizeDelta;
        }
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The matrix of a tree's root: screen pixels for a screen-space canvas, else the transform's world matrix.</summary>
    internal Matrix4x4 RootMatrix(bool screenSpace, float scale)
    {
        if (!screenSpace) return Transform.LocalToWorldMatrix;
        ScreenState screen = Host.Screen;
        return Matrix4x4.CreateScale(scale, scale, scale) * Matrix4x4.CreateTranslation(_pivot.X * screen.Width, _pivot.Y * screen.Height, 0f);
    }

    /// <summary>Local matrix (scale, rotation, then the pivot position) relative to the parent rectangle's pivot.</summary>
    internal Matrix4x4 LocalMatrix(Vector2 pivotPosition)
    {
        Transform t = Transform;
        Vector3 s = t.LocalScale;
        Quaternion r = t.LocalRotation;
        var translation = Matrix4x4.CreateTranslation(pivotPosition.X, pivotPosition.Y, t.LocalPosition.Z);
        if (s == Vector3.One && r.IsIdentity) return translation;
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * translation;
    }

    /// <summary>Rectangle and pivot position, computed up the parent chain.</summary>
    internal void ComputeRect(out Rect rect, out Vector2 pivotPosition)
    {
        RectTransform? parent = ParentRect;
        if (parent is null)
        {
            ComputeRootGeometry(out rect, out _, out _);
            pivotPosition = default;
            return;
        }
        parent.ComputeRect(out Rect parentRect, out _);
        ComputeGeometry(parentRect, out rect, out pivotPosition);
    }

    /// <summary>Rectangle and the matrix from own space to UI world space (screen pixels for screen-space canvases).</summary>
    internal void ComputeWorld(out Rect rect, out Matrix4x4 world, out bool screenSpace)
    {
        RectTransform? parent = ParentRect;
        if (parent is null)
        {
            ComputeRootGeometry(out rect, out float scale, out screenSpace);
            world = RootMatrix(screenSpace, scale);
            return;
        }
        parent.ComputeWorld(out Rect parentRect, out Matrix4x4 parentWorld, out screenSpace);
        ComputeGeometry(parentRect, out rect, out Vector2 pivot);
        world = LocalMatrix(pivot) * parentWorld;
    }

    /// <summary>Matrix from own space to an ancestor's space (pivot-relative), from the layout alone.</summary>
    internal Matrix4x4 MatrixRelativeTo(RectTransform ancestor)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (RectTransform? rt = this; rt is not null && !ReferenceEquals(rt, ancestor); rt = rt.ParentRect)
        {
            if (rt.IsUiRoot) break;
            rt.ComputeRect(out _, out Vector2 pivot);
            m *= rt.LocalMatrix(pivot);
        }
        return m;
    }

    /// <summary>
    /// The four corners in world space (screen pixels, y up, for screen-space canvases): bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners.", nameof(corners));
        ComputeWorld(out Rect r, out Matrix4x4 m, out _);
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The four corners in own space, in the order of <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (and the pivot's place between them).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        float parentSize = ParentSize(i);
        Vector2 sd = _sizeDelta;
        Set(ref sd, i, size - parentSize * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = sd;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of the parent, <paramref name="inset"/> units inside it,
    /// with the given size along that edge's axis.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 aMin = _anchorMin, aMax = _anchorMax, sd = _sizeDelta, ap = AnchoredPosition;
        Set(ref aMin, axis, anchor);
        Set(ref aMax, axis, anchor);
        Set(ref sd, axis, size);
        float p = Get(_pivot, axis);
        Set(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        Absorb();
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    /// <summary>Anchors stretching over the whole parent with zero offsets.</summary>
    public void Stretch()
    {
        Absorb();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Changed();
    }

    private float ParentSize(int axis)
    {
        RectTransform? parent = ParentRect;
        if (parent is null) return 0f;
        Rect pr = parent.Rect;
        return axis == 0 ? pr.Width : pr.Height;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    // ---- layout-driven setters (do not mark layout dirty again) ------------------------------

    internal void SetDrivenAxis(int axis, float anchorMin, float anchorMax, float anchoredPosition, float sizeDelta)
    {
        Absorb();
        if (Get(_anchorMin, axis) == anchorMin && Get(_anchorMax, axis) == anchorMax
            && Get(_anchoredPosition, axis) == anchoredPosition && Get(_sizeDelta, axis) == sizeDelta) return;
        Set(ref _anchorMin, axis, anchorMin);
        Set(ref _anchorMax, axis, anchorMax);
        Set(ref _anchoredPosition, axis, anchoredPosition);
        Set(ref _sizeDelta, axis, sizeDelta);
        Host.Ui.MarkChanged(this);
    }

    internal void SetDrivenSize(int axis, float size)
    {
        float parentSize = ParentSize(axis);
        float sizeDelta = size - parentSize * (Get(_anchorMax, axis) - Get(_anchorMin, axis));
        if (Get(_sizeDelta, axis) == sizeDelta) return;
        Set(ref _sizeDelta, axis, sizeDelta);
        Host.Ui.MarkChanged(this);
    }

    // ---- transform synchronisation -----------------------------------------------------------

    /// <summary>Takes over a move of the transform made by other code since the last synchronisation.</summary>
    private void Absorb()
    {
        if (float.IsNaN(_syncedPosition.X)) return;
        Vector3 lp = Transform.LocalPosition;
        if (lp.X == _syncedPosition.X && lp.Y == _syncedPosition.Y) return;
        if (IsUiRoot) { _syncedPosition = new Vector2(float.NaN, float.NaN); return; }
        _anchoredPosition += new Vector2(lp.X - _syncedPosition.X, lp.Y - _syncedPosition.Y);
        _syncedPosition = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Writes the computed pivot position (or, for a screen-space root, screen placement and scale) to the transform.</summary>
    internal void SyncTransform(Vector2 pivotPosition, bool root, bool screenSpace, float scale)
    {
        Transform t = Transform;
        Vector3 lp = t.LocalPosition;
        if (root)
        {
            if (!screenSpace) return;
            ScreenState screen = Host.Screen;
            var pos = new Vector3(_pivot.X * screen.Width, _pivot.Y * screen.Height, 0f);
            if (lp != pos) t.LocalPosition = pos;
            var s = new Vector3(scale, scale, scale);
            if (t.LocalScale != s) t.LocalScale = s;
            return;
        }
        if (lp.X != pivotPosition.X || lp.Y != pivotPosition.Y)
        {
            Syncing = true;
            try { t.LocalPosition = new Vector3(pivotPosition.X, pivotPosition.Y, lp.Z); }
            finally { Syncing = false; }
        }
        _syncedPosition = pivotPosition;
    }

    /// <summary>True while <see cref="SyncTransform"/> writes a child's computed pivot position into its transform.</summary>
    internal bool Syncing { get; private set; }

    private void Changed()
    {
        Host.Ui.MarkChanged(this);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected internal override void OnEnable()
    {
        InvalidateComponents();
        RectTransform? parent = ParentRect;
        if (parent is not null) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    protected internal override void OnDisable()
    {
        RectTransform? parent = ParentRect;
        if (parent is not null) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}
