using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// Puts a host in the state a replay starts from and steps it through the recorded frames: the
/// play settings and launch options of the recording, then the scene built with the recorded seed,
/// clock, carried input, cursor and screen (see <see cref="ReplayRecorder.BeginReplay"/>), then each
/// frame's recorded input queued and its recorded time step run.
/// </summary>
internal sealed class ReplaySession
{
    private readonly GameHost _host;
    private readonly ReplayFrameReader _reader;

    private ReplaySession(GameHost host, ReplayData data)
    {
        _host = host;
        Data = data;
        Recorder = ReplayRecorder.Of(host);
        ReplayHeader h = data.Header;
        _reader = new ReplayFrameReader(data.Frames, h.ScreenWidth, h.ScreenHeight, h.Input.PendingMousePosition);
    }

    public ReplayData Data { get; }

    public ReplayHeader Header => Data.Header;

    public ReplayRecorder Recorder { get; }

    /// <summary>Recorded frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Every recorded frame has run, or the recorded round has ended.</summary>
    public bool Finished => FramesRun >= Header.FrameCount || Recorder.RoundsEnded >= Header.Round;

    /// <summary>
    /// Applies the recording's settings and options to <paramref name="host"/> and builds its scene
    /// now. Call outside a frame.
    /// </summary>
    public static ReplaySession Start(GameHost host, ReplayData data)
    {
        var session = new ReplaySession(host, data);
        ReplayHeader h = data.Header;
        ReplaySettings.Apply(host.Prefs, h.Settings);
        new LaunchOptions
        {
            GameDuration = h.GameDuration,
            Autostart = h.Autostart,
            BenchmarkFire = h.BenchmarkFire,
        }.ReplaceFor(host);
        session.Recorder.BeginReplay(h);
        host.MakeCurrent();
        host.Scenes.LoadSceneNow(h.SceneIndex);
        return session;
    }

    /// <summary>Runs the next recorded frame; false when the replay is finished.</summary>
    public bool Step()
    {
        if (Finished) return false;
        if (_reader.AtEnd)
            throw new ReplayFormatException(ReplayFormatError.Truncated, "回放文件不完整：帧数据提前结束");
        double step = _reader.QueueNext(_host);
        _host.RunSimulationFrame(step);
        FramesRun++;
        return true;
    }
}
