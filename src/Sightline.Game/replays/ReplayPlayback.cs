using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Scenes.Lobby;

namespace Sightline.Game.Replays;

/// <summary>
/// Plays a replay in the window: the recorded scene, seed, settings and time steps, with the
/// recorded input fed instead of the devices. The real devices reach only the replay's controls —
/// Space (or the button) pauses and resumes, 1 / 2 / 3 (or the buttons) choose 0.5×, 1× and 2× —
/// which change how many recorded frames run per real frame, never their time steps. When the
/// recorded round ends the results screen shows the same figures and the player's devices, settings
/// and record store are theirs again; the replayed game is not stored. A file that is not a sound
/// replay is logged, told to the player and answered with the lobby.
/// </summary>
public sealed class ReplayPlayback : IFrameDriver
{
    /// <summary>Seconds of a later round's lead-in shown before it starts; earlier rounds are run through at once.</summary>
    public const float LeadInSeconds = 4f;

    private static readonly HostLocal<byte[]> s_lastWatched = new();

    private readonly GameHost _host;
    private readonly ReplayData _data;
    private readonly byte[] _bytes;
    private readonly InputState _live = new();
    private ReplaySession? _session;
    private ReplayOverlay? _overlay;
    private IReadOnlyList<ReplaySetting>? _playerSettings;
    private LaunchOptions? _playerOptions;
    private IGameResultSink? _playerSink;
    private double _recordedSeconds;
    private float _carry;

    private ReplayPlayback(GameHost host, ReplayData data, byte[] bytes)
    {
        _host = host;
        _data = data;
        _bytes = bytes;
    }

    /// <summary>The playback speed: 0.5, 1 or 2 recorded frames per real frame.</summary>
    public float Speed { get; private set; } = 1f;

    public bool Paused { get; private set; }

    /// <summary>The recorded frames have all run (the results are showing) or the playback was left.</summary>
    public bool Ended { get; private set; }

    /// <summary>Recorded frames run so far.</summary>
    public int FramesRun => _session?.FramesRun ?? 0;

    /// <summary>The playback running in the current host, or null.</summary>
    public static ReplayPlayback? Current => GameHost.Current.FrameDriver as ReplayPlayback;

    /// <summary>
    /// Starts playing <paramref name="replay"/> in the current host from the next frame. A replay
    /// that cannot be read is logged and shown to the player, the lobby loads, and null is returned.
    /// </summary>
    public static ReplayPlayback? Watch(byte[] replay)
    {
        GameHost host = GameHost.Current;
        ReplayData data;
        try
        {
            data = ReplayFile.Read(replay);
        }
        catch (ReplayFormatException ex)
        {
            Refuse(host, ex.Message);
            return null;
        }
        if (host.FrameDriver is ReplayPlayback running) running.Stop();
        var playback = new ReplayPlayback(host, data, replay);
        s_lastWatched.Set(host, replay);
        host.FrameDriver = playback;
        // From now on the devices reach only the replay's controls.
        host.Input.DivertTo = playback._live;
        host.Log.Info($"[Replay] 开始回放: 模式 {data.Header.Mode}, {data.Header.FrameCount} 帧");
        return playback;
    }

    /// <summary>Plays the replay file at <paramref name="path"/> (see <see cref="Watch"/>); an unreadable file is refused the same way.</summary>
    public static ReplayPlayback? WatchFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = ReplayStore.ReadFile(path);
        }
        catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Refuse(GameHost.Current, $"{ex.Message}: {Path.GetFileName(path)}");
            return null;
        }
        return Watch(bytes);
    }

    /// <summary>
    /// Plays the game just finished in the current host (the one a results screen shows): the last
    /// recorded round, or the replay last watched when the results are a replay's own.
    /// </summary>
    public static ReplayPlayback? WatchLast()
    {
        GameHost host = GameHost.Current;
        ReplayRecorder recorder = ReplayRecorder.Of(host);
        byte[]? bytes = recorder.IsReplaying ? s_lastWatched.Get(host) : recorder.LastReplay?.GetAwaiter().GetResult();
        if (bytes is null)
        {
            host.Log.Warning("[Replay] 没有可观看的回放");
            return null;
        }
        return Watch(bytes);
    }

    void IFrameDriver.DriveFrame(GameHost host, double realDeltaSeconds)
    {
        try
        {
            if (_session is null) Begin();
            _live.ApplyQueued((float)realDeltaSeconds);
            ReadControls();
            bool ran = false;
            if (!Paused)
            {
                _carry += Speed;
                while (_carry >= 1f && !_session!.Finished)
                {
                    RunRecordedFrame();
                    _carry -= 1f;
                    ran = true;
                }
                if (_carry >= 1f) _carry = 0f;
            }
            _overlay?.Show(Speed, Paused, (float)_recordedSeconds, _data.Header.FrameCount == 0 ? 1f : (float)FramesRun / _data.Header.FrameCount);
            if (!ran) host.RebuildInterface();
            if (_session!.Finished || host.Scenes.ActiveSceneIndex != _data.Header.SceneIndex) Stop();
        }
        catch (ReplayFormatException ex)
        {
            Stop();
            Refuse(host, ex.Message);
        }
    }

    /// <summary>Leaves the playback: the devices, settings, options and record store are the player's again.</summary>
    public void Stop()
    {
        if (Ended) return;
        Ended = true;
        if (_host.FrameDriver == this) _host.FrameDriver = null;
        _host.Input.DivertTo = null;
        GameHost? previous = GameHost.HasCurrent ? GameHost.Current : null;
        _host.MakeCurrent();
        try
        {
            ReplayRecorder.Of(_host).EndReplay();
            if (_playerSettings is not null) ReplaySettings.Apply(_host.Prefs, _playerSettings);
            _host.Prefs.SavingSuspended = false;
            _playerOptions?.ReplaceFor(_host);
            if (GameController.ResultSink is ReplayResultSink) GameController.ResultSink = _playerSink;
            _overlay?.Destroy();
            _overlay = null;
        }
        finally
        {
            previous?.MakeCurrent();
        }
        _host.Log.Info($"[Replay] 回放结束: {FramesRun} 帧");
    }

    private void Begin()
    {
        _playerSettings = ReplaySettings.Capture(_host.Prefs);
        _host.Prefs.SavingSuspended = true;
        _playerOptions = LaunchOptions.Of(_host);
        _host.MakeCurrent();
        _playerSink = GameController.ResultSink;
        _session = ReplaySession.Start(_host, _data);
        GameController.ResultSink = new ReplayResultSink(_playerSink);
        _overlay = new ReplayOverlay();
        // A later round of the scene replays the earlier ones first: run through them at once, up
        // to a few seconds before the round starts (its restart and countdown are shown).
        double leadIn = _data.Header.Round > 1 ? _data.Header.RoundStartSeconds - LeadInSeconds : 0;
        while (_recordedSeconds < leadIn && _session.FramesRun < _data.Header.RoundStartFrame && !_session.Finished) RunRecordedFrame();
    }

    private void RunRecordedFrame()
    {
        double before = _host.Time.UnscaledTimeAsDouble;
        _session!.Step();
        _recordedSeconds += _host.Time.UnscaledTimeAsDouble - before;
    }

    private void ReadControls()
    {
        if (_live.GetKeyDown(KeyCode.Space)) Paused = !Paused;
        if (_live.GetKeyDown(KeyCode.Alpha1)) Speed = 0.5f;
        if (_live.GetKeyDown(KeyCode.Alpha2)) Speed = 1f;
        if (_live.GetKeyDown(KeyCode.Alpha3)) Speed = 2f;
        if (_live.GetMouseButtonDown(0) && _overlay is not null)
        {
            float hit = _overlay.Hit(_live.MousePosition);
            if (hit < 0f) Paused = !Paused;
            else if (hit > 0f) Speed = hit;
        }
    }

    /// <summary>Tells the player (and the log) that a replay cannot be played, and loads the lobby.</summary>
    public static void Refuse(GameHost host, string message)
    {
        host.Log.Warning($"[Replay] 回放无法播放: {message}");
        host.MakeCurrent();
        ReplayNotice.Show(host, "回放无法播放：" + message);
        host.Scenes.LoadScene(LobbyScene.BuildIndex);
    }
}
