namespace Sightline.Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// It belongs to the host that is current when it is created.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private UI.RectTransform? _rectTransform;
    private int _rectTransformVersion = -1;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Host = GameHost.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Host.Objects.Register(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public GameHost Host { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0–31, matched against ray-cast masks.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    internal bool SurvivesSceneLoad { get; set; }

    /// <summary>Set while the object's components are being destroyed, before it counts as destroyed.</summary>
    internal bool BeingDestroyed { get; set; }

    /// <summary>Scene build index the object was created in (−1 for none).</summary>
    public int SceneIndex { get; internal set; } = -1;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the active flag. Deactivating disables every enabled behaviour below (OnDisable, coroutines
    /// stopped); activating awakes what never woke and enables what is enabled.
    /// <para>
    /// The UI counts the change (for every canvas) only when the object's tree holds a rectangle, a
    /// canvas or a camera: the UI's walks pass through rectangles alone, so turning a tree of plain
    /// 3D objects on or off (a shot's tracer, its impact) changes nothing a canvas lays out, draws or
    /// hits, and every canvas would otherwise walk and draw its tree afresh after each shot.
    /// </para>
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool countsForUi = ObjectRegistry.TreeMayHoldUi(this);
        if (countsForUi) Host.Ui.MarkChanged();
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = value;
        if (!parentActive) return;
        if (value) Host.Objects.ActivateTree(this, countsForUi);
        else Host.Objects.DeactivateTree(this, countsForUi);
    }

    /// <summary>
    /// Adds a component; <paramref name="configure"/> runs before its Awake and OnEnable. On an object
    /// that is destroyed or being destroyed (a callback of its own dying components asking for one)
    /// the component comes back already destroyed: it never wakes and is not kept anywhere, so it
    /// cannot hold the dead object's tree alive.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        if (IsDestroyed || BeingDestroyed)
        {
            c.IsDestroyed = true;
            return c;
        }
        _components.Add(c);
        ComponentsChanged();
        configure?.Invoke(c);
        Host.Objects.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) ComponentsChanged();
    }

    /// <summary>
    /// Changes whenever the set of live components changes (one added, removed or destroyed), so
    /// what is looked up among them can be kept until it does.
    /// </summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>Counts a component of this object destroyed.</summary>
    internal void ComponentDestroyed() => ComponentsChanged();

    private void ComponentsChanged()
    {
        ComponentVersion++;
        Host.Ui.MarkChanged();
    }

    /// <summary>
    /// <c>GetComponent&lt;RectTransform&gt;()</c>, kept while the components stay the same: the UI's
    /// walks ask it of every rectangle several times a frame.
    /// </summary>
    internal UI.RectTransform? RectTransformComponent
    {
        get
        {
            if (_rectTransformVersion != ComponentVersion)
            {
                _rectTransform = GetComponent<UI.RectTransform>();
                _rectTransformVersion = ComponentVersion;
            }
            return _rectTransform;
        }
    }

    /// <summary>First active object with the given name in the current host.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Objects.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.Objects.FindByTag(tag);
}
