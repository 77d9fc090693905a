using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Canvases, layout, drawing and pointer events of one host.
/// <para>
/// Each frame: <see cref="ProcessInput"/> (before the behaviours' Start and Update) sends pointer
/// events; <see cref="Rebuild"/> (after LateUpdate) walks every canvas tree, recomputes layouts that
/// were marked dirty (or whose rectangle or child count changed), writes the computed pivot
/// positions into the transforms and rebuilds the triangles of dirty graphics; the window then calls
/// <see cref="BuildDrawList"/>, which only reads the caches, so a static UI costs no allocation.
/// </para>
/// World-space canvases need <see cref="WorldToScreen"/> (drawing) and <see cref="ScreenPointToRay"/>
/// (pointer hits), which the renderer sets; without them such canvases are neither drawn nor hit.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _drawRoots = new(16);
    private readonly List<Canvas> _segmentRoots = new(16);
    private readonly List<Canvas?> _segmentTrees = new(16);
    private int _segmentRootsVersion = -1;
    private readonly UiDrawBuilder _builder = new();
    private EventSystem? _eventSystem;
    private int _canvasSequence;
    private int _hitDepth;
    private Vector2 _hitScreen;
    private Vector2 _hitWindow;
    private List<RaycastResult>? _hitResults;
    private bool _hitMetWorldSpace;
    private bool _drawMetWorldSpace;
    private int _changeCount;
    private int _drawChangeCount;
    private int _sharedChangeCount;
    private UiDrawList? _drawnList;
    private int _drawnVersion;
    private int _drawnVertices, _drawnIndices, _drawnGlyphs, _drawnCommands;
    private int _drawnVertexCapacity, _drawnIndexCapacity, _drawnGlyphCapacity;
    private int _rebuiltVersion = -1;
    // Local changes of screen-space trees, all of them: while it and the shared count stand, every
    // screen pass's kept list stands (see DrawBySegments).
    private int _screenTreeChanges;
    // The screen passes between two direct (world-space) passes, each run joined into one list,
    // and the counts they were joined at; the counts the last draw list started from.
    private readonly List<UiDrawList> _joinedRuns = new(4);
    // Where in the window's list each joined run was last written (its vertex, index and glyph
    // start), and which joining it was: a run appended at the same place again is there already.
    private readonly List<(int Joining, int Vertices, int Indices, int Glyphs)> _runPlaces = new(4);
    private int _joining;
    private bool _joinedRunsValid;
    private int _joinedShared, _joinedScreen;
    private int _lastDrawShared = -1, _lastDrawScreen = -1;
    private Canvas? _rebuildingRoot;
    private bool _skipStandingSubtrees;
    private int _rebuildResults;
    private IFontMetrics? _rebuiltFonts;
    private int _seenScreenWidth = -1, _seenScreenHeight = -1;
    private Func<Vector3, Vector3>? _worldToScreen;
    private Func<Vector2, Ray>? _screenPointToRay;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Projects a world point to screen pixels (origin bottom-left, y up; z = depth, ≤ 0 behind the camera).</summary>
    public Func<Vector3, Vector3>? WorldToScreen
    {
        get => _worldToScreen;
        set { if (_worldToScreen == value) return; _worldToScreen = value; MarkChanged(); }
    }

    /// <summary>The camera ray through a screen point, for pointer hits on world-space canvases.</summary>
    public Func<Vector2, Ray>? ScreenPointToRay
    {
        get => _screenPointToRay;
        set { if (_screenPointToRay == value) return; _screenPointToRay = value; MarkChanged(); }
    }

    /// <summary>The host's event system (created on first use).</summary>
    public EventSystem EventSystem => _eventSystem ??= new EventSystem(_host);

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal GameHost Host => _host;

    /// <summary>
    /// Counts every change that can move what a pointer hits: rectangles' anchors, size, pivot and
    /// position; their transforms' own position, rotation, scale, parent and sibling place; active flags;
    /// components added, removed, enabled or disabled; graphics' pointer-target flag; groups'
    /// ray-cast flags; canvases' sorting and render mode; scaling; the screen size; the projection
    /// hooks. Each setter bumps it only when its value actually changes, so a pointer standing
    /// still over a UI standing still can keep its last hit instead of walking every rectangle.
    /// </summary>
    internal int ChangeCount
    {
        get
        {
            ScreenState screen = _host.Screen;
            if (screen.Width != _seenScreenWidth || screen.Height != _seenScreenHeight)
            {
                _seenScreenWidth = screen.Width;
                _seenScreenHeight = screen.Height;
                _changeCount++;
                _sharedChangeCount++;
            }
            return _changeCount;
        }
    }

    /// <summary>Records a change of something a pointer hit depends on, which may reach into any canvas.</summary>
    internal void MarkChanged()
    {
        _changeCount++;
        _sharedChangeCount++;
    }

    /// <summary>Records a change of something a pointer hit depends on, made on <paramref name="rect"/> alone.</summary>
    internal void MarkChanged(RectTransform rect)
    {
        _changeCount++;
        MarkTreeChanged(rect);
    }

    /// <summary>
    /// A transform's own position, rotation, scale, parent or sibling place changed. Only those of
    /// rectangles count: the walks pass through rectangles alone, and they read a rectangle's
    /// local values, never its world matrix, except at the root of a world-space canvas, whose
    /// hits and drawing are never kept (they follow the camera). So a moving 3D object, and its
    /// children moving with it, change nothing the UI keeps. A new parent can take the rectangle
    /// out of one canvas into another, and the tree it left is no longer known: that counts for
    /// every canvas.
    /// </summary>
    internal void TransformChanged(Transform t)
    {
        RectTransform? rect = t.GameObject.RectTransformComponent;
        if (rect is null) return;
        _changeCount++;
        if (!rect.NoteParent(t.Parent))
        {
            _sharedChangeCount++;
            return;
        }
        // The rebuild walk writing a computed pivot position into a transform of the tree it walks
        // is that walk's result, as a graphic's rebuild is: the next walk would compute the same
        // position and find it written.
        bool walkResult = rect.Syncing && _rebuildingRoot is not null;
        Canvas? root = MarkTreeChanged(rect, walkResult ? _rebuildingRoot : null);
        if (walkResult && ReferenceEquals(root, _rebuildingRoot))
        {
            root!.RebuiltVersion++;
            _rebuildResults++;
        }
    }

    /// <summary>
    /// Records a change that alters what is drawn but not what is hit: a graphic's triangles or
    /// glyphs rebuilt or marked for rebuilding, its colour or tint, a group's opacity.
    /// </summary>
    internal void MarkDrawChanged()
    {
        _drawChangeCount++;
        _sharedChangeCount++;
    }

    /// <summary>Records a change that alters what is drawn but not what is hit, made on the object of <paramref name="go"/>.</summary>
    internal void MarkDrawChanged(GameObject go)
    {
        _drawChangeCount++;
        RectTransform? rect = go.RectTransformComponent;
        if (rect is null) _sharedChangeCount++;
        else MarkTreeChanged(rect);
    }

    /// <summary>
    /// Records that a graphic's own rebuild wrote new triangles or glyphs (what is drawn changed).
    /// Made by the rebuild walk of the graphic's own tree, it is that walk's result, not a change
    /// for the walk to go over again: nothing the walk reads (placements, layout, fades) follows
    /// from a graphic's geometry, so the tree counts as rebuilt with it. Anywhere else it counts
    /// as <see cref="MarkDrawChanged(GameObject)"/> does.
    /// </summary>
    internal void MarkGraphicRebuilt(GameObject go)
    {
        _drawChangeCount++;
        RectTransform? rect = go.RectTransformComponent;
        Canvas? root = rect is null ? null : MarkTreeChanged(rect, _rebuildingRoot);
        if (root is null)
        {
            if (rect is null) _sharedChangeCount++;
            return;
        }
        if (ReferenceEquals(root, _rebuildingRoot))
        {
            root.RebuiltVersion++;
            _rebuildResults++;
        }
    }

    /// <summary>Counts a change inside the tree of <paramref name="rect"/>'s root canvas (returned); outside any canvas it counts for all.</summary>
    private Canvas? MarkTreeChanged(RectTransform rect, Canvas? walking = null)
    {
        Canvas? root = rect.CountChangeUpToRoot(walking);
        if (root is null) _sharedChangeCount++;
        else
        {
            root.LocalChanges++;
            if (root.RenderMode != RenderMode.WorldSpace) _screenTreeChanges++;
        }
        return root;
    }

    /// <summary>Moves with every change that can alter the draw list (both counts only grow, so their sum moves whenever either does).</summary>
    private int DrawVersion => ChangeCount + _drawChangeCount;

    /// <summary>
    /// Moves with every change that can alter what the tree of <paramref name="root"/> draws or lays
    /// out: those counted for all canvases and those counted inside it (both only grow).
    /// </summary>
    internal int TreeVersion(Canvas root)
    {
        _ = ChangeCount; // notices a new screen size
        return _sharedChangeCount + root.LocalChanges;
    }

    /// <summary>
    /// Whether the last <see cref="Raycast"/> may be reused while <see cref="ChangeCount"/> and the
    /// point stay the same: not when it walked a world-space canvas, whose hits also follow the
    /// camera, which is no UI setter.
    /// </summary>
    internal bool LastHitReusable => !_hitMetWorldSpace;

    /// <summary>
    /// Lets the rebuild walk and the draw list stand while nothing they read changed, and graphics
    /// copy what they wrote last time while their inputs are unchanged. Tests turn it off to do
    /// the work afresh for comparison; a list drawn then leaves the kept list and its bookkeeping
    /// as they were.
    /// </summary>
    internal bool ReuseDrawing { get; set; } = true;

    /// <summary>Lets the event system keep a pointer's last hit while nothing it depends on changed (tests turn it off to compare).</summary>
    internal bool ReuseHits { get; set; } = true;

    internal int NextCanvasSequence() => ++_canvasSequence;

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Dispatches this frame's pointer events (before the behaviours' updates).</summary>
    internal void ProcessInput()
    {
        if (_eventSystem is null && _canvases.Count == 0) return;
        EventSystem.Process();
    }

    // ---- rebuild ------------------------------------------------------------------------------

    /// <summary>
    /// Re-lays out dirty rectangles and rebuilds dirty graphics (after the late updates). The walk
    /// of a canvas tree is skipped when the last one started at the same <see cref="TreeVersion"/>
    /// (so neither it nor anything since changed a thing it reads; a running fade counts a change
    /// each time it advances) and measured text with the same fonts: it would find nothing to do.
    /// A tree reads nothing of another tree, so one that changes leaves the others standing; while
    /// nothing changed anywhere (<see cref="DrawVersion"/>) not even the canvases are looked at.
    /// </summary>
    internal void Rebuild()
    {
        int all = DrawVersion;
        bool sameFonts = ReferenceEquals(_host.Fonts, _rebuiltFonts);
        if (ReuseDrawing && sameFonts && all == _rebuiltVersion) return;
        _rebuiltVersion = all;
        _rebuiltFonts = _host.Fonts;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            RectTransform? rt = c.GameObject.RectTransformComponent;
            if (rt is null || !rt.IsUiRoot) continue;
            int version = TreeVersion(c);
            if (ReuseDrawing && sameFonts && version == c.RebuiltVersion) continue;
            // A subtree may stand only against the last walk of this same tree with nothing counted
            // for every canvas since (that walk, and any after it, saw everything it reads).
            _skipStandingSubtrees = ReuseDrawing && sameFonts && _sharedChangeCount == c.RebuiltShared;
            c.RebuiltShared = _sharedChangeCount;
            c.RebuiltVersion = version;
            RootRebuilds++;
            _rebuildingRoot = c;
            try
            {
                RebuildRoot(rt);
            }
            finally
            {
                _rebuildingRoot = null;
            }
        }
        // What the graphics' rebuilds recorded is this pass's own result (see MarkGraphicRebuilt).
        _rebuiltVersion += _rebuildResults;
        _rebuildResults = 0;
    }

    /// <summary>How many times a root canvas's tree was walked by the rebuild (for tests).</summary>
    internal int RootRebuilds { get; private set; }

    private void RebuildRoot(RectTransform rt)
    {
        rt.ComputeRootGeometry(out Rect rect, out float scale, out bool screenSpace);
        if (NeedsLayout(rt, rect))
        {
            LayoutRebuilder.RebuildNow(rt);
            rt.ComputeRootGeometry(out rect, out scale, out screenSpace);
        }
        rt.SyncTransform(default, root: true, screenSpace, scale);
        RebuildGraphic(rt, rect);
        RebuildChildren(rt, rect);
    }

    /// <summary>
    /// Walks the active child rectangles. A child whose subtree saw no change since its last walk,
    /// started with the same parent rectangle, is passed over: its geometry, layout, transforms and
    /// graphics follow from those alone (changes counted for every canvas, and new fonts, walk all),
    /// so its walk would find nothing to do.
    /// </summary>
    private void RebuildChildren(RectTransform rt, in Rect rect)
    {
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            RectTransform? crt = child.RectTransformComponent;
            if (crt is null) continue;
            if (_skipStandingSubtrees && crt.WalkedSubtreeChanges == crt.SubtreeChanges && crt.WalkedParentRect == rect) continue;
            crt.WalkedSubtreeChanges = crt.SubtreeChanges;
            crt.WalkedParentRect = rect;
            NodeRebuilds++;
            RebuildNode(crt, rect);
        }
    }

    /// <summary>How many child rectangles the rebuild walks went through (for tests).</summary>
    internal int NodeRebuilds { get; private set; }

    private void RebuildNode(RectTransform rt, in Rect parentRect)
    {
        rt.ComputeGeometry(parentRect, out Rect rect, out Vector2 pivot);
        if (NeedsLayout(rt, rect))
        {
            LayoutRebuilder.RebuildNow(rt);
            rt.ComputeGeometry(parentRect, out rect, out pivot);
        }
        rt.SyncTransform(pivot, root: false, false, 1f);
        RebuildGraphic(rt, rect);
        RebuildChildren(rt, rect);
    }

    private static bool NeedsLayout(RectTransform rt, in Rect rect)
    {
        if (rt.LayoutGroup is null && rt.Fitter is null) return false;
        return rt.LayoutDirty || rt.Transform.ChildCount != rt.LayoutChildCount || rect.Size != rt.LayoutSize;
    }

    private void RebuildGraphic(RectTransform rt, in Rect rect)
    {
        Graphic? g = rt.Graphic;
        if (g is null) return;
        g.AdvanceFade(_host.Time);
        g.RebuildIfNeeded(rect);
    }

    // ---- tree walks ---------------------------------------------------------------------------

    /// <summary>Sorts the canvases that start a draw pass: world-space first, then by sorting order, then enable order.</summary>
    private void SortDrawRoots()
    {
        _drawRoots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsDrawRoot) continue;
            int at = _drawRoots.Count;
            _drawRoots.Add(c);
            while (at > 0 && Compare(_drawRoots[at - 1], c) > 0)
            {
                _drawRoots[at] = _drawRoots[at - 1];
                at--;
            }
            _drawRoots[at] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int wa = a.IsWorldSpace ? 0 : 1, wb = b.IsWorldSpace ? 0 : 1;
        if (wa != wb) return wa.CompareTo(wb);
        int s = a.SortingOrder.CompareTo(b.SortingOrder);
        return s != 0 ? s : a.Sequence.CompareTo(b.Sequence);
    }

    private Rect FullWindow => new(0f, 0f, _host.Screen.Width, _host.Screen.Height);

    /// <summary>The walk state of a rectangle, computed from the top of its tree.</summary>
    internal void BuildNode(RectTransform rt, out UiNode node)
    {
        RectTransform? parent = rt.ParentRect;
        if (parent is null)
        {
            rt.ComputeRootGeometry(out Rect rect, out float scale, out bool screenSpace);
            node = new UiNode
            {
                World = rt.RootMatrix(screenSpace, scale),
                Rect = rect,
                Alpha = 1f,
                Clip = FullWindow,
                WorldSpace = !screenSpace,
                BlocksRaycasts = true,
                Interactable = true,
                SortingOrder = rt.Canvas?.SortingOrder ?? 0,
            };
            node.ApplyGroup(rt);
            return;
        }
        BuildNode(parent, out UiNode parentNode);
        ChildBase(parent, ref parentNode);
        ChildNode(rt, parentNode, out node);
        Canvas? own = rt.Canvas;
        if (own is not null && own.OverrideSorting)
        {
            // A pop-up canvas rises above everything, masks of the tree it sits in included.
            node.SortingOrder = own.SortingOrder;
            node.Clip = FullWindow;
        }
    }

    /// <summary>What children of <paramref name="rt"/> inherit: its state, clipped by its mask.</summary>
    private void ChildBase(RectTransform rt, ref UiNode node)
    {
        if (rt.Mask is not null) node.Clip = node.Clip.Intersect(WindowBounds(node));
    }

    private static void ChildNode(RectTransform rt, in UiNode parent, out UiNode node)
    {
        rt.ComputeGeometry(parent.Rect, out Rect rect, out Vector2 pivot);
        node = parent;
        node.World = rt.LocalMatrix(pivot) * parent.World;
        node.Rect = rect;
        node.ApplyGroup(rt);
    }

    /// <summary>Screen-aligned bounds of a node's rectangle in window pixels (empty when it cannot be projected).</summary>
    internal Rect WindowBounds(in UiNode node)
    {
        Rect r = node.Rect;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float h = _host.Screen.Height;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i is 0 or 1 ? r.XMin : r.XMax, i is 0 or 3 ? r.YMin : r.YMax, 0f);
            Vector3 w = Vector3.Transform(local, node.World);
            if (node.WorldSpace)
            {
                if (WorldToScreen is null) return default;
                w = WorldToScreen(w);
                if (w.Z <= 0f) return default;
            }
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, h - w.Y); maxY = MathF.Max(maxY, h - w.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Fills <paramref name="list"/> with every visible canvas in sorting order. Given the list it
    /// filled last time, untouched since, while nothing that is drawn changed (<see cref="DrawVersion"/>)
    /// and no world-space canvas (which follows the camera) was drawn, the list is already what a
    /// new walk would write, and is left as it is. Otherwise each screen canvas whose tree did not
    /// change since its last pass (<see cref="TreeVersion"/>) appends what that pass wrote, and only
    /// the others are walked.
    /// </summary>
    public void BuildDrawList(UiDrawList list)
    {
        int version = DrawVersion;
        if (ReuseDrawing && ReferenceEquals(list, _drawnList) && version == _drawnVersion && !_drawMetWorldSpace
            && list.Vertices.Count == _drawnVertices && list.Indices.Count == _drawnIndices
            && list.Glyphs.Count == _drawnGlyphs && list.Commands.Count == _drawnCommands) return;
        // Whether the list is as this system left it (the same list, nothing added or removed,
        // not grown): clearing it keeps the vertices, indices and glyphs past its new end.
        bool listKept = ReferenceEquals(list, _drawnList)
            && list.Vertices.Count == _drawnVertices && list.Indices.Count == _drawnIndices
            && list.Glyphs.Count == _drawnGlyphs && list.Commands.Count == _drawnCommands
            && list.Vertices.Capacity == _drawnVertexCapacity && list.Indices.Capacity == _drawnIndexCapacity
            && list.Glyphs.Capacity == _drawnGlyphCapacity;
        list.Clear();
        _drawMetWorldSpace = false;
        _builder.Begin(list, _host.Screen.Height, WorldToScreen, ReuseDrawing);
        _builder.WroteBeyondCount = false;
        if (ReuseDrawing) DrawBySegments(list, listKept);
        else Walk(UiWalk.Draw);
        _builder.End();
        if (!ReuseDrawing) return; // a list drawn for comparison leaves the kept one as it is
        _drawnList = list;
        _drawnVersion = version;
        _drawnVertices = list.Vertices.Count;
        _drawnIndices = list.Indices.Count;
        _drawnGlyphs = list.Glyphs.Count;
        _drawnCommands = list.Commands.Count;
        _drawnVertexCapacity = list.Vertices.Capacity;
        _drawnIndexCapacity = list.Indices.Capacity;
        _drawnGlyphCapacity = list.Glyphs.Capacity;
    }

    /// <summary>
    /// The draw walk, in the order and with the rules of <see cref="Walk(UiWalk)"/>, writing each
    /// screen canvas's pass into a list of its own that is appended (and kept for the frames its
    /// tree stands still). World-space passes follow the camera and are walked into the list
    /// directly, as are passes outside any root canvas, which no count covers.
    /// <para>
    /// When a world-space pass is drawn every frame while the screen canvases stand, the screen
    /// passes between two direct passes are appended as one list, joined once (appending joined
    /// lists gives what appending each would: the commands merge by the same rule at each join).
    /// The runs are joined in the second frame in a row that the screen trees stood, so a screen
    /// UI that changes every frame costs no joining, and used while the shared count and every
    /// screen tree's count stand as they were when the frame's list was begun.
    /// </para>
    /// <para>
    /// A joined run appended where the same joining was appended in the last list, with nothing
    /// written past the list's end since (<paramref name="listKept"/>: the list is the one left
    /// last time; and no graphic wrote beyond its end this time), is in the list's storage
    /// already: only the counts and commands are set.
    /// </para>
    /// </summary>
    private void DrawBySegments(UiDrawList list, bool listKept)
    {
        SortSegmentRoots();
        // Read before any walk: a change made while walking (a text laid out on demand) moves them.
        int shared = _sharedChangeCount, screen = _screenTreeChanges;
        bool useJoined = _joinedRunsValid && shared == _joinedShared && screen == _joinedScreen;
        bool join = !useJoined && shared == _lastDrawShared && screen == _lastDrawScreen;
        _lastDrawShared = shared;
        _lastDrawScreen = screen;
        _joinedRunsValid = false;
        int run = 0;
        if (join)
        {
            _joining++;
            JoinedRun(0).Clear();
        }
        float height = _host.Screen.Height;
        for (int i = 0; i < _segmentRoots.Count; i++)
        {
            Canvas drawRoot = _segmentRoots[i];
            Canvas? treeRoot = _segmentTrees[i];
            if (treeRoot is not null && useJoined) continue;
            if (treeRoot is null)
            {
                // A direct pass ends the run of screen passes before it.
                if (useJoined) AppendRun(list, run, listKept);
                run++;
                if (join) JoinedRun(run).Clear();
            }
            RectTransform? rt = drawRoot.GameObject.RectTransformComponent;
            if (rt is null || !rt.GameObject.ActiveInHierarchy) continue;
            if (treeRoot is null)
            {
                if (drawRoot.IsWorldSpace) _drawMetWorldSpace = true;
                BuildNode(rt, out UiNode direct);
                if (direct.WorldSpace && WorldToScreen is null) continue;
                Walk(rt, direct, UiWalk.Draw);
                continue;
            }
            UiDrawSegment segment = drawRoot.DrawSegment ??= new UiDrawSegment();
            int version = TreeVersion(treeRoot);
            if (segment.Version != version)
            {
                segment.Version = version;
                segment.List.Clear();
                _builder.Begin(segment.List, height, WorldToScreen, reuse: true);
                BuildNode(rt, out UiNode node);
                Walk(rt, node, UiWalk.Draw);
                _builder.Begin(list, height, WorldToScreen, reuse: true);
            }
            _builder.AppendSegment(segment.List);
            if (join) UiDrawBuilder.AppendSegment(_joinedRuns[run], segment.List);
        }
        if (useJoined) AppendRun(list, run, listKept);
        if (useJoined || join)
        {
            _joinedRunsValid = true;
            _joinedShared = shared;
            _joinedScreen = screen;
        }
    }

    private void AppendRun(UiDrawList list, int run, bool listKept)
    {
        var place = (Joining: _joining, Vertices: list.Vertices.Count, Indices: list.Indices.Count, Glyphs: list.Glyphs.Count);
        while (_runPlaces.Count <= run) _runPlaces.Add((-1, 0, 0, 0));
        bool inPlace = listKept && !_builder.WroteBeyondCount && _runPlaces[run] == place
            && list.Vertices.Capacity == _drawnVertexCapacity && list.Indices.Capacity == _drawnIndexCapacity
            && list.Glyphs.Capacity == _drawnGlyphCapacity;
        if (inPlace) _builder.AppendSegmentInPlace(_joinedRuns[run]);
        else _builder.AppendSegment(_joinedRuns[run]);
        _runPlaces[run] = place;
    }

    private UiDrawList JoinedRun(int index)
    {
        while (_joinedRuns.Count <= index) _joinedRuns.Add(new UiDrawList(256, 512, 128, 16));
        return _joinedRuns[index];
    }

    /// <summary>
    /// The canvases that start a draw pass, in drawing order, each with the root canvas of its tree
    /// when its pass can be kept (null for world-space trees and trees without a root canvas). All
    /// of it follows from the set of enabled canvases, their sorting, render modes, activity and
    /// places in the hierarchy, whose changes are all counted for every canvas: so it is sorted
    /// again only when that count moved.
    /// </summary>
    private void SortSegmentRoots()
    {
        _ = ChangeCount; // notices a new screen size
        if (_sharedChangeCount == _segmentRootsVersion) return;
        _segmentRootsVersion = _sharedChangeCount;
        SortDrawRoots();
        _segmentRoots.Clear();
        _segmentTrees.Clear();
        for (int i = 0; i < _drawRoots.Count; i++)
        {
            Canvas c = _drawRoots[i];
            _segmentRoots.Add(c);
            _segmentTrees.Add(c.IsWorldSpace ? null : c.GameObject.RectTransformComponent?.FindRootCanvas());
        }
    }

    /// <summary>
    /// Every pointer target under a screen point, top-most first: later-drawn canvases before
    /// earlier ones, and within a canvas later hierarchy order (drawn on top) first. A target is an
    /// enabled graphic with <see cref="Graphic.RaycastTarget"/> on an active object, not under a
    /// canvas group that blocks no ray casts, inside every mask above it, the point inside its
    /// (scaled, rotated) rectangle. The targets are met by the same walk that draws, so what is hit
    /// is always in the place it is drawn; only how much of it shows (its colour's or its group's
    /// alpha) does not matter, so an invisible target still catches the pointer.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        _hitDepth = 0;
        _hitScreen = screenPoint;
        _hitWindow = new Vector2(screenPoint.X, _host.Screen.Height - screenPoint.Y);
        _hitResults = results;
        _hitMetWorldSpace = false;
        Walk(UiWalk.Hit);
        _hitResults = null;
        results.Reverse();
    }

    /// <summary>What a walk does with each graphic it reaches.</summary>
    private enum UiWalk
    {
        Draw,
        Hit,
    }

    /// <summary>
    /// Walks every canvas tree in drawing order. A world-space tree is walked only while it can be
    /// projected to the screen: unprojectable, it is neither drawn nor hit.
    /// </summary>
    private void Walk(UiWalk purpose)
    {
        SortDrawRoots();
        for (int i = 0; i < _drawRoots.Count; i++)
        {
            RectTransform? rt = _drawRoots[i].GameObject.RectTransformComponent;
            if (rt is null || !rt.GameObject.ActiveInHierarchy) continue;
            if (_drawRoots[i].IsWorldSpace)
            {
                if (purpose == UiWalk.Hit) _hitMetWorldSpace = true;
                else _drawMetWorldSpace = true;
            }
            BuildNode(rt, out UiNode node);
            if (node.WorldSpace && WorldToScreen is null) continue;
            Walk(rt, node, purpose);
        }
    }

    /// <summary>
    /// One rectangle and, in hierarchy order, its active children: the rule for what is reached
    /// (active objects, enabled graphics, masks, nested canvases that sort on their own) is the
    /// same for drawing and for hits. A clip only shrinks on the way down, so a rectangle whose clip
    /// is empty, or for a hit does not hold the point, has nothing under it to draw or hit either.
    /// </summary>
    private void Walk(RectTransform rt, in UiNode node, UiWalk purpose)
    {
        if (node.Clip.Width <= 0f || node.Clip.Height <= 0f) return;
        if (purpose == UiWalk.Hit && !ClipContains(node.Clip, _hitWindow)) return;
        Graphic? g = rt.Graphic;
        if (g is not null)
        {
            if (purpose == UiWalk.Draw) g.Emit(_builder, node);
            else TryHit(g, node);
        }
        UiNode childBase = node;
        ChildBase(rt, ref childBase);
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            RectTransform? crt = child.RectTransformComponent;
            if (crt is null) continue;
            // A canvas that sorts on its own is a walk of its own, at its place in the order.
            Canvas? nested = crt.Canvas;
            if (nested is not null && nested.OverrideSorting) continue;
            ChildNode(crt, childBase, out UiNode cn);
            Walk(crt, cn, purpose);
        }
    }

    private void TryHit(Graphic g, in UiNode node)
    {
        if (!g.RaycastTarget || !node.BlocksRaycasts) return;
        if (!ScreenToLocal(node.World, node.WorldSpace, _hitScreen, null, out Vector2 local) || !g.HitTest(local, node.Rect)) return;
        _hitResults!.Add(new RaycastResult(g.GameObject, g, _hitScreen, _hitDepth++, node.SortingOrder));
    }

    private static bool ClipContains(in Rect clip, Vector2 p) =>
        p.X >= clip.XMin && p.X <= clip.XMax && p.Y >= clip.YMin && p.Y <= clip.YMax;

    /// <summary>
    /// Converts a screen point to a rectangle's own space: by inverting the 2D placement on screen
    /// canvases, or by meeting the camera ray with the rectangle's plane on world-space ones.
    /// </summary>
    internal bool ScreenToLocal(in Matrix4x4 world, bool worldSpace, Vector2 screen, IUiCamera? camera, out Vector2 local)
    {
        local = default;
        if (!worldSpace)
        {
            float a = world.M11, b = world.M12, c = world.M21, d = world.M22;
            float det = a * d - b * c;
            if (MathF.Abs(det) < 1e-12f) return false;
            float px = screen.X - world.M41, py = screen.Y - world.M42;
            local = new Vector2((px * d - py * c) / det, (py * a - px * b) / det);
            return true;
        }
        Ray ray;
        if (camera is not null) ray = camera.ScreenPointToRay(screen);
        else if (ScreenPointToRay is not null) ray = ScreenPointToRay(screen);
        else return false;
        Vector3 origin = world.Translation;
        Vector3 normal = Vector3.Normalize(Vector3.Cross(new Vector3(world.M11, world.M12, world.M13), new Vector3(world.M21, world.M22, world.M23)));
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-9f) return false;
        float dist = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (dist < 0f) return false;
        Vector3 hit = ray.GetPoint(dist);
        if (!Matrix4x4.Invert(world, out Matrix4x4 inv)) return false;
        Vector3 l = Vector3.Transform(hit, inv);
        local = new Vector2(l.X, l.Y);
        return true;
    }
}
