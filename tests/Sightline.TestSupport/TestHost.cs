using System.Numerics;
using Sightline.Engine;

namespace Sightline.TestSupport;

/// <summary>
/// A headless host with a manual clock for tests: build a scene or bare objects, queue input,
/// step frames of a chosen length, then read state, log lines and mixed audio. Input is data
/// queued before a step and applied at the start of that step's frame.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly string? _ownedDataDir;

    public TestHost(ulong seed = 1, string? dataDirectory = null, float frameTime = 1f / 60f, bool tempDataDirectory = false)
    {
        if (tempDataDirectory && dataDirectory is null)
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "sightline-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedDataDir);
            dataDirectory = _ownedDataDir;
        }
        FrameTime = frameTime;
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDirectory });
    }

    public GameHost Host { get; }

    /// <summary>
    /// The host's calendar: <see cref="CalendarClock.DefaultStart"/> at first, moved on by each step's
    /// frame time; a value set here is the date of the next frame.
    /// </summary>
    public DateTimeOffset Now
    {
        get => Host.Calendar.Now;
        set => Host.Calendar.Set(value);
    }

    /// <summary>Frame time used by <see cref="Step"/> when none is given.</summary>
    public float FrameTime { get; set; }

    public InputState Input => Host.Input;
    public Log Log => Host.Log;
    public string? DataDirectory => Host.Options.DataDirectory;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds (default <see cref="FrameTime"/>).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame(frameTime ?? FrameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Registers and loads a scene at once.</summary>
    public void LoadScene(int buildIndex, string name, Action<GameHost> build)
    {
        Host.MakeCurrent();
        Host.Scenes.Register(buildIndex, name, build);
        Host.Scenes.LoadSceneNow(buildIndex);
    }

    /// <summary>Builds bare objects inside one build, so they wake together like a scene.</summary>
    public T Build<T>(Func<T> build)
    {
        Host.MakeCurrent();
        Host.Objects.BeginBuild();
        try { return build(); }
        finally { Host.Objects.EndBuild(); }
    }

    public void PressKey(KeyCode key) => Input.QueueKey(key, true);
    public void ReleaseKey(KeyCode key) => Input.QueueKey(key, false);

    /// <summary>Presses and releases a key across two frames.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    public void MoveMouse(float dx, float dy) => Input.QueueMouseMotion(new Vector2(dx, dy));
    public void SetMousePosition(float x, float y) => Input.SetMousePosition(new Vector2(x, y));
    public void MouseButton(int button, bool pressed) => Input.QueueMouseButton(button, pressed);
    public void TouchDown(int id, float x, float y) => Input.QueueTouchDown(id, new Vector2(x, y));
    public void TouchMove(int id, float x, float y) => Input.QueueTouchMove(id, new Vector2(x, y));
    public void TouchUp(int id, float x, float y) => Input.QueueTouchUp(id, new Vector2(x, y));

    public void SetGyro(Vector3 rotationRateUnbiased, bool supported = true)
    {
        Input.Gyro.Supported = supported;
        Input.Gyro.RotationRateUnbiased = rotationRateUnbiased;
        Input.Gyro.RotationRate = rotationRateUnbiased;
    }

    /// <summary>Texts of every log line so far.</summary>
    public IEnumerable<string> LogLines => Log.Entries.Select(e => e.Text);

    public bool LogContains(string fragment) => Log.Contains(fragment);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedDataDir is not null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
