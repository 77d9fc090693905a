using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// A private PulseAudio server with one null sink, for hearing what a game process plays: start it,
/// start the game with <see cref="Environment"/> applied, record the sink's monitor, measure.
/// Ends its processes by their pids.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    private readonly string _runtimeDir;
    private Process? _recorder;
    private int _serverPid;

    public PulseNullSink(string sinkName = "sightline")
    {
        SinkName = sinkName;
        _runtimeDir = Path.Combine(Path.GetTempPath(), "pulse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_runtimeDir);
        Run("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n",
            $"--load=module-null-sink sink_name={sinkName}", "--load=module-native-protocol-unix");
        string pidFile = Path.Combine(_runtimeDir, "pulse", "pid");
        for (int i = 0; i < 100 && !File.Exists(pidFile); i++) Thread.Sleep(50);
        _serverPid = int.Parse(File.ReadAllText(pidFile).Trim());
        for (int i = 0; i < 100 && Run("pactl", "info") != 0; i++) Thread.Sleep(50);
    }

    public string SinkName { get; }

    /// <summary>Variables a child process needs to play into this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = _runtimeDir };

    public void StartRecording(string rawPath)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false };
        // parec writes raw s16le to stdout; the shell redirect keeps the path out of any argument parsing.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec parec -d \"$0\" --format=s16le --rate=44100 --channels=2 > \"$1\"");
        psi.ArgumentList.Add(SinkName + ".monitor");
        psi.ArgumentList.Add(rawPath);
        psi.Environment["XDG_RUNTIME_DIR"] = _runtimeDir;
        _recorder = Process.Start(psi)!;
    }

    public void StopRecording()
    {
        if (_recorder is null) return;
        Thread.Sleep(300); // let parec write what it holds
        Run("kill", _recorder.Id.ToString());
        _recorder.WaitForExit(5000);
        _recorder.Dispose();
        _recorder = null;
    }

    public void Dispose()
    {
        StopRecording();
        if (_serverPid > 0) Run("kill", _serverPid.ToString());
        _serverPid = 0;
        try { Directory.Delete(_runtimeDir, true); } catch (IOException) { }
    }

    private int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = _runtimeDir;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Levels of a raw s16le stereo 44.1 kHz recording: seconds above a threshold, RMS and peak while sounding, and the frequency by rising zero crossings.</summary>
    public static (double SoundSeconds, double Rms, double Peak, double Hz) Measure(string rawPath, int channel = 0, double threshold = 0.01)
    {
        byte[] bytes = File.ReadAllBytes(rawPath);
        int frames = bytes.Length / 4;
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = BitConverter.ToInt16(bytes, i * 4 + channel * 2) / 32768f;
        int first = Array.FindIndex(s, v => Math.Abs(v) > threshold), last = Array.FindLastIndex(s, v => Math.Abs(v) > threshold);
        if (first < 0) return (0, 0, 0, 0);
        double sum = 0, peak = 0;
        int rising = 0;
        for (int i = first; i <= last; i++)
        {
            sum += s[i] * s[i];
            peak = Math.Max(peak, Math.Abs(s[i]));
            if (i > first && s[i - 1] < 0 && s[i] >= 0) rising++;
        }
        int n = last - first + 1;
        return (n / 44100.0, Math.Sqrt(sum / n), peak, rising * 44100.0 / n);
    }
}
