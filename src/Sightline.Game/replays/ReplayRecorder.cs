using System.Collections.Concurrent;
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.Game.Scenes.MultiTarget;
using Sightline.Game.Scenes.Tracking;

namespace Sightline.Game.Replays;

/// <summary>
/// Records every game of a host. When a training scene is about to be built it draws a per-game
/// seed from the host's random source and re-seeds the source with it, and takes what the scene
/// starts from (clock, carried input, cursor, screen, play settings, launch options); then it
/// writes each frame's time step and input as the frame starts. When a round ends it hands the
/// replay — everything since the scene's build, so a second round in the scene replays the first
/// one too — to a background task that compresses it and stores it; the frame loop only copies
/// the frame bytes. A host playing a replay (see <see cref="ReplaySession"/>) starts its scene from
/// the replay's header instead and records nothing, but ends rounds the same way, so a verifier
/// reads the end of a round exactly where the recording took it.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    private static readonly HostLocal<ReplayRecorder> s_slot = new();

    private readonly GameHost _host;
    private readonly ReplayFrameWriter _writer = new();
    private readonly ConcurrentQueue<string> _backgroundWarnings = new();
    private ReplayHeader? _start;
    private ReplayHeader? _pendingReplay;
    private bool _recording;
    private bool _subscribed;
    private int _frame;
    private int _rounds;
    private int _roundStartFrame;
    private double _sceneSeconds;
    private double _roundStartSeconds;
    private Task<byte[]?>? _lastReplay;

    private ReplayRecorder(GameHost host) => _host = host;

    /// <summary>The recorder of <paramref name="host"/>, attached on first use (the host's frame tap and scene-build hook).</summary>
    public static ReplayRecorder Of(GameHost host)
    {
        ReplayRecorder? recorder = s_slot.Get(host);
        if (recorder is not null) return recorder;
        recorder = new ReplayRecorder(host);
        s_slot.Set(host, recorder);
        host.FrameTap = recorder;
        host.Scenes.SceneBuilding += recorder.OnSceneBuilding;
        return recorder;
    }

    /// <summary>Where finished games are stored; null (the default without a data folder) keeps them in memory only.</summary>
    public ReplayStore? Store { get; set; }

    /// <summary>True while the scene being played is being recorded.</summary>
    public bool IsRecording => _recording;

    /// <summary>True while the scene being played is a replay.</summary>
    public bool IsReplaying { get; private set; }

    /// <summary>Frames run since the current scene was built.</summary>
    public int Frame => _frame;

    /// <summary>Rounds ended since the current scene was built.</summary>
    public int RoundsEnded => _rounds;

    /// <summary>How the last round of the current scene ended; null before one has.</summary>
    public ReplayRoundEnd? LastRoundEnd { get; private set; }

    /// <summary>Raised (on the frame thread) when a round ends, after <see cref="LastRoundEnd"/> is set.</summary>
    public event Action<ReplayRoundEnd>? RoundEnded;

    /// <summary>
    /// The replay of the last recorded round of this host, being encoded or done; its result is
    /// null when it could not be encoded. Null before any round was recorded.
    /// </summary>
    public Task<byte[]?>? LastReplay => _lastReplay;

    /// <summary>The header of the last recorded round, for the player's own replay of it.</summary>
    public ReplayHeader? LastHeader { get; private set; }

    /// <summary>The next scene built starts from <paramref name="header"/> and plays a replay (nothing is recorded).</summary>
    public void BeginReplay(ReplayHeader header) => _pendingReplay = header;

    /// <summary>Stops treating the current scene as a replay (the playback was left).</summary>
    public void EndReplay()
    {
        _pendingReplay = null;
        IsReplaying = false;
    }

    void IFrameTap.OnFrameStart(GameHost host, double realDeltaSeconds)
    {
        _frame++;
        _sceneSeconds += realDeltaSeconds;
        if (!_backgroundWarnings.IsEmpty) DrainWarnings();
        if (!_recording) return;
        if (_writer.Frames >= ReplayFile.MaxFrames)
        {
            _recording = false;
            host.Log.Warning($"[Replay] 录像超过 {ReplayFile.MaxFrames} 帧，本局不再录制");
            return;
        }
        _writer.WriteFrame(realDeltaSeconds, host.Screen.Width, host.Screen.Height, host.Input);
    }

    private void OnSceneBuilding(int buildIndex)
    {
        _frame = 0;
        _rounds = 0;
        _roundStartFrame = 0;
        _sceneSeconds = 0;
        _roundStartSeconds = 0;
        _recording = false;
        LastRoundEnd = null;
        IsReplaying = false;
        if (_pendingReplay is { } replay)
        {
            _pendingReplay = null;
            IsReplaying = true;
            StartFrom(replay);
            Subscribe();
            return;
        }
        if (!IsTrainingScene(buildIndex)) return;
        ulong seed = (ulong)_host.Random.NextUInt() << 32 | _host.Random.NextUInt();
        _host.Random.InitState(seed);
        LaunchOptions options = LaunchOptions.Of(_host);
        _start = new ReplayHeader
        {
            SceneIndex = buildIndex,
            Seed = seed,
            ScreenWidth = _host.Screen.Width,
            ScreenHeight = _host.Screen.Height,
            Clock = _host.Time.Capture(),
            Input = _host.Input.CaptureCarry(),
            CursorLock = _host.Cursor.LockState,
            CursorVisible = _host.Cursor.Visible,
            GameDuration = options.GameDuration,
            Autostart = options.Autostart,
            BenchmarkFire = options.BenchmarkFire,
            Settings = ReplaySettings.Capture(_host.Prefs),
        };
        _writer.Reset(_host.Screen.Width, _host.Screen.Height, _start.Input.PendingMousePosition);
        _recording = true;
        Subscribe();
    }

    private void StartFrom(ReplayHeader replay)
    {
        _host.Random.InitState(replay.Seed);
        _host.Time.Restore(replay.Clock);
        _host.Input.RestoreCarry(replay.Input);
        _host.Cursor.LockState = replay.CursorLock;
        _host.Cursor.Visible = replay.CursorVisible;
        if (_host.Screen.Width != replay.ScreenWidth || _host.Screen.Height != replay.ScreenHeight)
            _host.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        GameHost? previous = GameHost.HasCurrent ? GameHost.Current : null;
        _host.MakeCurrent();
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameEnd += OnGameEnd;
        previous?.MakeCurrent();
        _subscribed = true;
    }

    private void OnGameStart()
    {
        _roundStartFrame = _frame;
        _roundStartSeconds = _sceneSeconds;
    }

    // Runs before the HUD's handler (the recorder subscribed before the scene was built), so the
    // state hash is taken before anything reacts to the end, in a recording and a replay alike.
    private void OnGameEnd(Records.GameRecord? previous)
    {
        GameController? game = GameController.Instance;
        if (game is null) return;
        _rounds++;
        var end = new ReplayRoundEnd(_rounds, _frame, game.totalScore, game.GetGameDuration(), ReplayStateHash.Compute(_host));
        LastRoundEnd = end;
        if (_recording && _start is not null) Finish(game.currentModeType, end);
        RoundEnded?.Invoke(end);
    }

    private void Finish(GameModeType mode, ReplayRoundEnd end)
    {
        ReplayHeader header = _start! with
        {
            Mode = mode,
            Round = end.Round,
            RoundStartFrame = _roundStartFrame,
            RoundStartSeconds = _roundStartSeconds,
            FrameCount = _writer.Frames,
            Score = end.Score,
            Duration = end.Duration,
            StateHash = end.StateHash,
        };
        LastHeader = header;
        byte[] frames = _writer.Written.ToArray();
        int frameCount = _writer.Frames;
        ReplayStore? store = Store;
        DateTimeOffset when = _host.Calendar.Now;
        _lastReplay = Task.Run(() => Encode(header, frames, frameCount, store, when));
    }

    private byte[]? Encode(ReplayHeader header, byte[] frames, int frameCount, ReplayStore? store, DateTimeOffset when)
    {
        try
        {
            byte[] file = ReplayFile.Write(header, frames, frameCount);
            if (store is not null)
            {
                foreach (string warning in store.Save(header.Mode, header.Score, file, when)) _backgroundWarnings.Enqueue(warning);
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _backgroundWarnings.Enqueue($"[Replay] 回放保存失败: {ex.Message}");
            return null;
        }
    }

    private void DrainWarnings()
    {
        while (_backgroundWarnings.TryDequeue(out string? warning)) _host.Log.Warning(warning);
    }

    private static bool IsTrainingScene(int buildIndex) =>
        buildIndex is AimTrainerScene.BuildIndex or MultiTargetScene.BuildIndex or TrackingPracticeScene.BuildIndex;
}
