namespace Sightline.Engine;

/// <summary>
/// Scenes registered by build index. <see cref="LoadScene(int)"/> takes effect at the end of the
/// frame: every root object that does not survive scene loads is destroyed, then the new scene is
/// built (its objects wake together when it is built), then <see cref="SceneLoaded"/> is raised,
/// then, when <see cref="GameHostOptions.CollectGarbageOnSceneLoad"/> is set, the garbage is
/// collected (see there).
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private int _pending = -1;

    internal SceneManager(GameHost host) => _host = host;

    /// <summary>Build index of the scene last loaded; −1 before any.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";

    public IReadOnlyCollection<SceneDefinition> Scenes => _scenes.Values;

    public event Action<int>? SceneLoaded;

    /// <summary>
    /// Raised when a scene is about to be built: the previous scene's objects are gone, nothing of
    /// the new one exists yet. What a replay needs to start from (the random source, the clock) is
    /// set or captured here.
    /// </summary>
    public event Action<int>? SceneBuilding;

    public void Register(int buildIndex, string name, Action<GameHost> build) =>
        _scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);

    public bool IsRegistered(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Requests a load at the end of the frame; an unknown index logs an error and does nothing.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            _host.Log.Error($"[Engine] 场景未注册: {buildIndex}");
            return;
        }
        _pending = buildIndex;
    }

    public void LoadScene(string name)
    {
        foreach (SceneDefinition s in _scenes.Values)
            if (s.Name == name) { LoadScene(s.BuildIndex); return; }
        _host.Log.Error($"[Engine] 场景未注册: {name}");
    }

    /// <summary>Loads a scene immediately (start-up and tests; inside a frame use <see cref="LoadScene(int)"/>).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pending = -1;
        if (!_scenes.TryGetValue(buildIndex, out SceneDefinition? def))
        {
            _host.Log.Error($"[Engine] 场景未注册: {buildIndex}");
            return;
        }
        _host.Objects.DestroySceneObjects();
        ActiveSceneIndex = buildIndex;
        ActiveSceneName = def.Name;
        _host.Objects.CurrentSceneIndex = buildIndex;
        SceneBuilding?.Invoke(buildIndex);
        _host.Objects.BeginBuild();
        try { def.Build(_host); }
        catch (Exception ex) { _host.Log.Exception(ex, $"场景 {def.Name} 构建"); }
        finally { _host.Objects.EndBuild(); }
        SceneLoaded?.Invoke(buildIndex);
        if (_host.Options.CollectGarbageOnSceneLoad) CollectAfterLoad();
    }

    /// <summary>Full collections run by scene loads so far (see <see cref="GameHostOptions.CollectGarbageOnSceneLoad"/>).</summary>
    public int LoadCollections { get; private set; }

    // Last, after the scene-loaded handlers, so that whatever they build is promoted with the scene
    // instead of being copied by the first young collection of play. Finalizers are not waited
    // for: they run on their own thread and what they free goes at the next load.
    private void CollectAfterLoad()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        LoadCollections++;
    }

    internal void ApplyPending()
    {
        if (_pending < 0) return;
        LoadSceneNow(_pending);
    }
}
