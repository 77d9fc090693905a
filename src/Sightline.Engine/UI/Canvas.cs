namespace Sightline.Engine.UI;

/// <summary>
/// The root of a UI tree (or a nested canvas inside one). Root canvases are drawn in order of
/// <see cref="SortingOrder"/> (world-space canvases before screen canvases, since those cover the
/// 3D view; equal orders keep the order the canvases were enabled in). A nested canvas is drawn
/// inline with its parent tree unless <see cref="OverrideSorting"/> is set, in which case it is
/// drawn (and hit first) at its own sorting order — that is how pop-ups rise above everything.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _overrideSorting;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>Drawing order among canvases: higher is drawn later, on top, and hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>For a nested canvas: draw at its own <see cref="SortingOrder"/> instead of inline.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>Camera of a world-space canvas (informational; projection goes through the UI system's hooks).</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>
    /// Counts changes made inside this canvas's tree while it is a root: its rectangles, their
    /// graphics and groups. Changes that can move something between trees (reparenting, activation,
    /// components, sorting, the screen) are counted for every canvas by the UI system instead.
    /// </summary>
    internal int LocalChanges;

    /// <summary>The UI-wide and local counts the last rebuild walk of this tree started at.</summary>
    internal int RebuiltVersion = -1;

    /// <summary>The count of changes for every canvas when the rebuild last walked this tree.</summary>
    internal int RebuiltShared = -1;

    /// <summary>What this canvas's draw pass emitted last, for copying while nothing it reads changed (made on first use).</summary>
    internal UiDrawSegment? DrawSegment;

    /// <summary>Enable order, the tie-break for equal sorting orders.</summary>
    internal int Sequence { get; private set; }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Read every frame (world-space passes, the bars that follow their targets): the
            // rectangle the object keeps at hand is the one a component search would find.
            RectTransform? rt = GameObject.RectTransformComponent;
            return rt is null || rt.IsUiRoot;
        }
    }

    /// <summary>The canvas at the top of this canvas's tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            RectTransform? rt = GameObject.RectTransformComponent;
            return rt?.FindRootCanvas() ?? this;
        }
    }

    /// <summary>
    /// Canvas units to screen pixels. A root screen-space canvas takes it from its
    /// <see cref="CanvasScaler"/> (or the value set here when it has none); nested canvases use their
    /// root's; world-space canvases use 1 (their transform's scale sizes them).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            if (RenderMode == RenderMode.WorldSpace) return 1f;
            CanvasScaler? scaler = GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) return scaler.ComputeScaleFactor(Host.Screen.Width, Host.Screen.Height);
            return _scaleFactor;
        }
        set
        {
            float v = value > 0f ? value : 1f;
            if (_scaleFactor == v) return;
            _scaleFactor = v;
            Host.Ui.MarkChanged();
        }
    }

    /// <summary>
    /// Moves whenever anything that can change how this canvas's tree lays out or draws changes:
    /// the screen size, scaling, its rectangles, their transforms and graphics, and every change
    /// that can move something between trees. While it stands still, nothing's place on the screen
    /// under this canvas moved, so a behaviour can skip re-reading it. Read on a nested canvas it is
    /// its root's. Changes that can take a rectangle from one tree into another count for every
    /// tree, so while it stands still a rectangle's root canvas is still the same one.
    /// </summary>
    // The root found as RootCanvas finds it, through the rectangle the object keeps at hand: this is
    // read every frame, and a component search each time would cost more than the check saves.
    public int TreeVersion => Host.Ui.TreeVersion(GameObject.RectTransformComponent?.FindRootCanvas() ?? this);

    /// <summary>Whether this canvas starts its own draw pass (a root, or nested with override sorting).</summary>
    internal bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    /// <summary>Whether this canvas's tree is a world-space one.</summary>
    internal bool IsWorldSpace => RootCanvas.RenderMode == RenderMode.WorldSpace;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        Sequence = Host.Ui.NextCanvasSequence();
        GetComponent<RectTransform>()?.InvalidateComponents();
        Host.Ui.RegisterCanvas(this);
    }

    protected internal override void OnDisable() => Host.Ui.UnregisterCanvas(this);
}
