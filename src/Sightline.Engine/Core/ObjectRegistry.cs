using System.Runtime.InteropServices;

namespace Sightline.Engine;

/// <summary>
/// The host's objects and the lifecycle rules of their behaviours: awake, enable, start, the
/// update lists, deferred destroy. Objects built while a build is open (a template or a scene)
/// wake together when it closes, in the order their components were added.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly GameHost _host;
    private readonly List<GameObject> _roots = new(64);
    // The update passes walk only the behaviours whose type has the callback, in the order they
    // woke: most components (rectangles, graphics, renderers, colliders) have neither, and merely
    // looking at a few hundred objects every frame to skip them costs more than the calls made.
    private readonly List<Behaviour?> _updaters = new(128);
    private readonly List<Behaviour?> _lateUpdaters = new(64);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Component> _pendingWake = new(64);
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = new(16);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly Stack<List<Behaviour>> _spareTreeLists = new();
    private int _buildDepth;
    private int _holes;

    internal ObjectRegistry(GameHost host) => _host = host;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Scene index given to objects created from now on.</summary>
    internal int CurrentSceneIndex { get; set; } = -1;

    /// <summary>Opens a build: components added until the matching <see cref="EndBuild"/> wake together.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        // Waking may add components (and open nested builds); index loop sees the additions.
        for (int i = 0; i < _pendingWake.Count; i++) Wake(_pendingWake[i]);
        _pendingWake.Clear();
    }

    internal void Register(GameObject go)
    {
        go.SceneIndex = CurrentSceneIndex;
        _roots.Add(go);
    }

    internal void AddRoot(GameObject go)
    {
        if (IndexOfRoot(go) < 0) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int index = IndexOfRoot(go);
        if (index >= 0) _roots.RemoveAt(index);
    }

    /// <summary>
    /// Where <paramref name="go"/> stands among the roots, as the list's own search finds it. That
    /// search calls <c>Equals</c> on every root, reading each object, which by the time a tracer
    /// leaves or rejoins its holder are all cold; a live object equals only itself, so for one the
    /// references in the list's array are compared instead. A destroyed object (which equals every
    /// other destroyed one) keeps the list's search.
    /// </summary>
    private int IndexOfRoot(GameObject go)
    {
        if (go.IsDestroyed) return _roots.IndexOf(go);
        ReadOnlySpan<GameObject> roots = CollectionsMarshal.AsSpan(_roots);
        for (int i = 0; i < roots.Length; i++)
            if (ReferenceEquals(roots[i], go)) return i;
        return -1;
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour) return;
        if (_buildDepth > 0) { _pendingWake.Add(c); return; }
        Wake(c);
    }

    private void Wake(Component c)
    {
        if (c is not Behaviour b || b.IsDestroyed || b.Awoken) return;
        if (!b.GameObject.ActiveInHierarchy) return; // wakes when its object is activated
        b.Awoken = true;
        b.Callbacks = BehaviourCallbacks.Of(b.GetType());
        if ((b.Callbacks & BehaviourCallbacks.Kind.Update) != 0)
        {
            b.UpdateSlot = _updaters.Count;
            _updaters.Add(b);
        }
        if ((b.Callbacks & BehaviourCallbacks.Kind.LateUpdate) != 0)
        {
            b.LateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(b);
        }
        Call(b, CallbackKind.Awake);
        if (b.IsDestroyed) return;
        RefreshEnabled(b);
    }

    internal void EnabledChanged(Behaviour b) => RefreshEnabled(b);

    /// <summary>
    /// Brings a woken behaviour's enabled state in line with its flags, calling OnEnable / OnDisable.
    /// The UI counts the change unless <paramref name="countsForUi"/> is false: a tree walk over
    /// objects that hold no UI (see <see cref="TreeMayHoldUi"/>).
    /// </summary>
    private void RefreshEnabled(Behaviour b, bool countsForUi = true)
    {
        bool want = b.Enabled && b.Awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (want == b.EnabledState) return;
        b.EnabledState = want;
        if (countsForUi) _host.Ui.MarkChanged();
        if (want)
        {
            Call(b, CallbackKind.OnEnable);
            if (!b.Started && !b.InStartQueue && b.EnabledState)
            {
                b.InStartQueue = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            Call(b, CallbackKind.OnDisable);
        }
    }

    /// <summary>
    /// Whether turning <paramref name="go"/>'s tree on or off can change anything the UI keeps: some
    /// object in it has a rectangle, a canvas (one not yet woken has no rectangle yet) or a camera.
    /// </summary>
    internal static bool TreeMayHoldUi(GameObject go)
    {
        if (go.RectTransformComponent is not null) return true;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UI.Canvas or Rendering.Camera) return true;
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (TreeMayHoldUi(children[i].GameObject)) return true;
        return false;
    }

    internal void ActivateTree(GameObject root, bool countsForUi = true)
    {
        List<Behaviour> list = RentTreeList();
        try
        {
            Collect(root, list);
            for (int i = 0; i < list.Count; i++)
            {
                Behaviour b = list[i];
                if (!b.GameObject.ActiveInHierarchy) continue;
                if (!b.Awoken) Wake(b);
                else RefreshEnabled(b, countsForUi);
            }
        }
        finally { ReturnTreeList(list); }
    }

    internal void DeactivateTree(GameObject root, bool countsForUi = true)
    {
        List<Behaviour> list = RentTreeList();
        try
        {
            Collect(root, list);
            for (int i = 0; i < list.Count; i++)
            {
                Behaviour b = list[i];
                if (!b.Awoken) continue;
                b.StopOwnedTasks();
                RefreshEnabled(b, countsForUi);
            }
        }
        finally { ReturnTreeList(list); }
    }

    // One list per nesting level (a callback may activate or deactivate another tree while a
    // walk is under way), reused, so activating a pooled object allocates nothing once warm.
    private List<Behaviour> RentTreeList() => _spareTreeLists.Count > 0 ? _spareTreeLists.Pop() : new List<Behaviour>(16);

    private void ReturnTreeList(List<Behaviour> list)
    {
        list.Clear();
        _spareTreeLists.Push(list);
    }

    private static void Collect(GameObject go, List<Behaviour> into)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Behaviour b && !b.IsDestroyed) into.Add(b);
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    /// <summary>Start for every enabled behaviour that has not started yet; repeats while Starts enable more.</summary>
    internal void RunStarts()
    {
        int i = 0;
        while (i < _startQueue.Count)
        {
            Behaviour b = _startQueue[i++];
            b.InStartQueue = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.EnabledState) continue; // re-queued when it is enabled again
            b.Started = true;
            Call(b, CallbackKind.Start);
        }
        _startQueue.Clear();
    }

    internal void RunUpdates(bool late)
    {
        List<Behaviour?> list = late ? _lateUpdaters : _updaters;
        int count = list.Count; // behaviours woken during this pass wait for the next frame
        CallbackKind kind = late ? CallbackKind.LateUpdate : CallbackKind.Update;
        Diagnostics.BehaviourTimings? timings = _host.BehaviourTimings;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.Started || !b.EnabledState || b.IsDestroyed) continue;
            if (timings is null)
            {
                Call(b, kind);
                continue;
            }
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Call(b, kind);
            timings.Add(b.GetType(), late, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((target, _host.Time.TimeAsDouble + delay));
        else if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    /// <summary>Carries out the destroys requested during the frame (and delayed ones that are due).</summary>
    internal void FlushDestroys()
    {
        double now = _host.Time.TimeAsDouble;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At > now) continue;
            if (!_destroyQueue.Contains(_delayedDestroys[i].Target)) _destroyQueue.Add(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
        // OnDestroy may request more destroys: they are carried out in the same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_holes > 64) Compact();
    }

    /// <summary>Destroys every root object that does not survive scene loads, at once.</summary>
    internal void DestroySceneObjects()
    {
        foreach (GameObject go in _roots.ToArray())
            if (!go.SurvivesSceneLoad) DestroyNow(go);
        _destroyQueue.Clear();
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
    }

    internal void DestroyAll()
    {
        foreach (GameObject go in _roots.ToArray()) DestroyNow(go);
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
    }

    private void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachFromParentForDestroy();
                _roots.Remove(go);
                break;
            case Transform:
                throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        go.BeingDestroyed = true;
        foreach (Transform child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (Component c in go.Components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledState)
            {
                b.EnabledState = false;
                Call(b, CallbackKind.OnDisable);
            }
            b.StopOwnedTasks();
            if (b.Awoken) Call(b, CallbackKind.OnDestroy);
            if (b.UpdateSlot >= 0 && b.UpdateSlot < _updaters.Count && _updaters[b.UpdateSlot] == (object)b)
            {
                _updaters[b.UpdateSlot] = null;
                _holes++;
            }
            if (b.LateUpdateSlot >= 0 && b.LateUpdateSlot < _lateUpdaters.Count && _lateUpdaters[b.LateUpdateSlot] == (object)b)
            {
                _lateUpdaters[b.LateUpdateSlot] = null;
                _holes++;
            }
        }
        c.IsDestroyed = true;
        c.GameObject.ComponentDestroyed();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _updaters.Count; r++)
        {
            Behaviour? b = _updaters[r];
            if (b is null) continue;
            b.UpdateSlot = w;
            _updaters[w++] = b;
        }
        _updaters.RemoveRange(w, _updaters.Count - w);
        w = 0;
        for (int r = 0; r < _lateUpdaters.Count; r++)
        {
            Behaviour? b = _lateUpdaters[r];
            if (b is null) continue;
            b.LateUpdateSlot = w;
            _lateUpdaters[w++] = b;
        }
        _lateUpdaters.RemoveRange(w, _lateUpdaters.Count - w);
        _holes = 0;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (GameObject r in _roots)
        {
            GameObject? f = Find(r, name, null);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (GameObject r in _roots)
        {
            GameObject? f = Find(r, null, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? Find(GameObject go, string? name, string? tag)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return null;
        if ((name is not null && go.Name == name) || (tag is not null && go.Tag == tag)) return go;
        foreach (Transform c in go.Transform.Children)
        {
            GameObject? f = Find(c.GameObject, name, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects (for scene-wide look-ups; allocates).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject r in _roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    private enum CallbackKind { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    private void Call(Behaviour b, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: b.Awake(); break;
                case CallbackKind.OnEnable: b.OnEnable(); break;
                case CallbackKind.Start: b.Start(); break;
                case CallbackKind.Update: b.Update(); break;
                case CallbackKind.LateUpdate: b.LateUpdate(); break;
                case CallbackKind.OnDisable: b.OnDisable(); break;
                case CallbackKind.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            _host.Log.Exception(ex, $"{b.GetType().Name}.{kind}");
        }
    }
}
