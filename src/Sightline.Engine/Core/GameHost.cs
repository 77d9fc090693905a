using Sightline.Engine.Audio;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Engine.Storage;
using Sightline.Engine.Tweening;
using Sightline.Engine.UI;

namespace Sightline.Engine;

/// <summary>
/// One running game: its objects, scenes, clocks and calendar, input, random source, log, audio, physics, UI,
/// preferences and tweens. A driver (the window or a test) calls <see cref="RunFrame"/> once per
/// frame with the real frame time. Nothing in a host reads the wall clock or a process-wide random.
/// <para>
/// The host that is current on a thread is the one last created or stepped on it; the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Random"/> …) and
/// <see cref="HostLocal{T}"/> slots read it, so two hosts never share state.
/// </para>
/// Frame order: clocks and calendar → input → UI pointer events → Start → physics step → Update → async
/// continuations → coroutines → tweens → LateUpdate → animators, particles, trails → UI rebuild →
/// audio mix → deferred destroys → scene load.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? s_current;

    private object?[] _locals = new object?[32];

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        s_current = this;
        Time = new FrameClock();
        Calendar = new CalendarClock();
        MonotonicClock = new MonotonicClock();
        Log = new Log(() => Time.FrameCount) { WriteToStandardError = Options.LogToStandardError };
        if (Options.LogFile is not null) Log.OpenFile(Options.LogFile);
        Random = new DeterministicRandom(Options.Seed);
        Input = new InputState();
        Screen = new ScreenState();
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Cursor = new CursorState();
        Application = new ApplicationState(this) { PersistentDataPath = Options.DataDirectory ?? "" };
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Tasks = new TaskScheduler(this);
        Sync = new HostSynchronizationContext(this);
        Audio = new AudioMixer(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Prefs = new PreferenceStore(this);
        Tweens = new TweenRunner(this);
        Render = new RenderWorld(this);
        Prefs.Load(Options.DataDirectory);
        // World-space canvases are seen through the main camera.
        Ui.WorldToScreen = WorldToScreenThroughMainCamera;
        Ui.ScreenPointToRay = ScreenRayThroughMainCamera;
        if (Options.TestEvents) TestEvents = new Diagnostics.TestEventProbe(this);
    }

    private System.Numerics.Vector3 WorldToScreenThroughMainCamera(System.Numerics.Vector3 world) =>
        Render.MainCamera is { } cam ? cam.WorldToScreenPoint(world) : new System.Numerics.Vector3(0f, 0f, -1f);

    private Ray ScreenRayThroughMainCamera(System.Numerics.Vector2 screen) =>
        Render.MainCamera is { } cam ? cam.ScreenPointToRay(screen) : new Ray(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);

    /// <summary>The host current on this thread.</summary>
    public static GameHost Current => s_current ?? throw new InvalidOperationException("No game host is running on this thread.");

    public static bool HasCurrent => s_current is not null;

    public GameHostOptions Options { get; }
    public FrameClock Time { get; }

    /// <summary>The local date and time; the window sets it from the system, a headless driver by hand.</summary>
    public CalendarClock Calendar { get; }

    /// <summary>Real elapsed time that moves within a frame (for timing work); manual until the window installs the system's counter.</summary>
    public MonotonicClock MonotonicClock { get; }

    public Log Log { get; }
    public DeterministicRandom Random { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public CursorState Cursor { get; }
    public ApplicationState Application { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public TaskScheduler Tasks { get; }
    public HostSynchronizationContext Sync { get; }
    public AudioMixer Audio { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public PreferenceStore Prefs { get; }
    public TweenRunner Tweens { get; }
    public RenderWorld Render { get; }

    /// <summary>The test-event probe when <see cref="GameHostOptions.TestEvents"/> is set; null (and free) otherwise.</summary>
    public Diagnostics.TestEventProbe? TestEvents { get; }

    /// <summary>While set, each simulation frame marks the end of each of its parts in it (the frame benchmark's breakdown).</summary>
    public Diagnostics.FrameSplits? Splits { get; set; }

    /// <summary>When set, every behaviour's Update and LateUpdate is timed into it (benchmark diagnostics; off otherwise).</summary>
    public Diagnostics.BehaviourTimings? BehaviourTimings { get; set; }

    /// <summary>Glyph measures for text layout; the window installs the real font's.</summary>
    public IFontMetrics Fonts { get; set; } = new ApproximateFontMetrics();

    /// <summary>True while <see cref="RunFrame"/> is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Makes this host the current one on the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>
    /// Called at the start of every simulation frame with its time step, before the queued input
    /// is applied: a recorder reads the step and the input that drive the frame here.
    /// </summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>
    /// While set, <see cref="RunFrame"/> hands each real frame to it instead of simulating it: a
    /// replay decides how many recorded frames run (none while paused, two at double speed) and
    /// runs them with <see cref="RunSimulationFrame"/>.
    /// </summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time (or gives it to the <see cref="FrameDriver"/>).</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        s_current = this;
        if (FrameDriver is { } driver)
        {
            driver.DriveFrame(this, realDeltaSeconds);
            return;
        }
        RunSimulationFrame(realDeltaSeconds);
    }

    /// <summary>
    /// Rebuilds the interface's layout and geometry outside a frame: a frame driver that ran no
    /// simulation frame (a paused replay) still shows its own controls' changes.
    /// </summary>
    public void RebuildInterface()
    {
        s_current = this;
        Ui.Rebuild();
    }

    /// <summary>Runs one simulation frame of <paramref name="realDeltaSeconds"/>, whatever frame driver is set.</summary>
    public void RunSimulationFrame(double realDeltaSeconds)
    {
        s_current = this;
        FrameTap?.OnFrameStart(this, realDeltaSeconds);
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        InFrame = true;
        try
        {
            Diagnostics.FrameSplits? splits = Splits;
            Time.Advance(realDeltaSeconds);
            Calendar.BeginFrame(realDeltaSeconds);
            MonotonicClock.AdvanceWithFrame(realDeltaSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            splits?.Mark("host_begin");
            Ui.ProcessInput();
            splits?.Mark("ui_pointer");
            Objects.RunStarts();
            Physics.Step(Time.DeltaTime);
            splits?.Mark("starts_physics");
            Objects.RunUpdates(late: false);
            splits?.Mark("updates");
            Sync.Pump();
            Tasks.Tick();
            Tweens.Tick();
            splits?.Mark("tasks_tweens");
            Objects.RunUpdates(late: true);
            splits?.Mark("late_updates");
            Render.Tick();
            splits?.Mark("render_tick");
            Ui.Rebuild();
            splits?.Mark("ui_rebuild");
            Audio.MixFrame(Time.UnscaledDeltaTime);
            splits?.Mark("audio_mix");
            Objects.FlushDestroys();
            Scenes.ApplyPending();
            splits?.Mark("destroys_scenes");
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal object? GetLocal(int id) => id < _locals.Length ? _locals[id] : null;

    internal void SetLocal(int id, object? value)
    {
        if (id >= _locals.Length) Array.Resize(ref _locals, Math.Max(id + 1, _locals.Length * 2));
        _locals[id] = value;
    }

    /// <summary>Destroys every object (OnDisable / OnDestroy run) and closes the log.</summary>
    public void Dispose()
    {
        s_current = this;
        Objects.DestroyAll();
        Log.Dispose();
        if (s_current == this) s_current = null;
    }
}
