using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;

namespace Sightline.Game.Scenes;

/// <summary>
/// Plays the training modes in turn, round after round, the way a player does: each round runs to
/// its end, the results stay up for <see cref="resultsSeconds"/>, the results panel's "back to the
/// lobby" action returns to the lobby, and after <see cref="lobbySeconds"/> the lobby's own tile
/// selection and start button open the next mode. It survives scene loads, so one instance drives
/// a whole long run (the soak benchmark). Waits are in real seconds, so a paused game clock does
/// not stall the cycle.
/// </summary>
public sealed class SoakPlaylist : GameBehaviour
{
    /// <summary>Build indices of the modes, in the order they are played.</summary>
    public int[] modeScenes = [1, 2, 3];

    /// <summary>Real seconds the results panel stays up before going back to the lobby.</summary>
    public float resultsSeconds = 3f;

    /// <summary>Real seconds in the lobby before the next mode is started.</summary>
    public float lobbySeconds = 2f;

    private int _next;
    private double _actAt = double.PositiveInfinity;
    private bool _subscribed;

    /// <summary>Rounds played to their end so far.</summary>
    public int RoundsFinished { get; private set; }

    /// <summary>Training scenes entered so far (the first one included).</summary>
    public int ModesStarted { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        GameController.OnGameEnd += OnGameEnd;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        // The scene the run started in was built before this existed.
        OnSceneLoaded(Host.Scenes.ActiveSceneIndex);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        GameController.OnGameEnd -= OnGameEnd;
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (Host.Time.UnscaledTimeAsDouble < _actAt) return;
        _actAt = double.PositiveInfinity;
        if (Host.Scenes.ActiveSceneIndex == 0) StartNextMode();
        else LeaveResults();
    }

    private void OnSceneLoaded(int buildIndex)
    {
        _actAt = double.PositiveInfinity;
        if (buildIndex == 0)
        {
            _actAt = Host.Time.UnscaledTimeAsDouble + lobbySeconds;
            return;
        }
        int position = Array.IndexOf(modeScenes, buildIndex);
        if (position < 0) return;
        ModesStarted++;
        _next = (position + 1) % modeScenes.Length;
    }

    private void OnGameEnd(GameRecord? lastRecord)
    {
        RoundsFinished++;
        _actAt = Host.Time.UnscaledTimeAsDouble + resultsSeconds;
    }

    // The results panel's "back to the lobby" button.
    private void LeaveResults()
    {
        GameController? controller = GameController.Instance;
        if (controller != null && controller.gameHUD != null) controller.gameHUD.Back();
        else Host.Scenes.LoadScene(0);
    }

    // The lobby's tile for the next mode, then its start button.
    private void StartNextMode()
    {
        main? lobby = main.Instance;
        int scene = modeScenes[_next];
        ModeItem? tile = null;
        if (lobby != null)
            foreach (ModeItem? m in lobby.modes)
                if (m != null && m.modeId == scene) tile = m;
        if (lobby == null || tile == null)
        {
            Host.Log.Warning($"[Soak] 大厅里没有场景 {scene} 的模式，直接加载");
            Host.Scenes.LoadScene(scene);
            return;
        }
        lobby.ChangeMode(tile);
        lobby.StartGame();
    }
}
