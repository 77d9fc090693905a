using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sightline.Engine.Diagnostics;
using Sightline.Engine.Raylib.Audio;
using Sightline.Engine.Raylib.Input;
using Sightline.Engine.Raylib.Platform;
using Sightline.Engine.Raylib.Rendering;
using Sightline.Engine.Raylib.Text;
using Sightline.Engine.Raylib.Ui;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib;

/// <summary>
/// The real window around a <see cref="GameHost"/>. Each frame: poll input → host frame (with the
/// measured frame time) → audio → draw the 3D view, then the UI draw list in order → present.
/// Creating it installs the bundled font's measures as <see cref="GameHost.Fonts"/>, so build
/// scenes after it exists. The window follows the host's screen, cursor and frame-rate requests.
/// Until its first frame is presented it holds the host's preference saves
/// (<see cref="Storage.PreferenceStore.SavesDeferred"/>): they are written right after it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Printed when there is no X display to open.</summary>
    public const string NoDisplayMessage = "无法打开窗口：未找到显示器 (DISPLAY)";

    /// <summary>Longest frame time handed to the host: a stall (dragging, a debugger) is not replayed as time.</summary>
    public const double MaximumFrameSeconds = 0.25;

    private readonly GameHost _host;
    private readonly WindowOptions _options;
    private readonly RaylibInputDriver _input;
    private readonly FontFile _font;
    private readonly GlyphAtlas _atlas;
    private readonly UiRenderer _ui;
    private readonly UiDrawList _drawList = new();
    private readonly SceneRenderer _scene;
    private readonly RlglCalls _gl = new();
    private readonly AudioOutput _audio;
    private CursorLockMode _appliedLock;
    private bool _appliedCursorHidden;
    private bool _appliedFullScreen;
    private int _appliedFrameRate = int.MinValue;
    private bool _appliedVSync;
    private bool _uncapped;
    private int _lockChanges;
    private int _windowedWidth, _windowedHeight;
    private bool _disposed;
    private bool _firstPresented;
    private Action? _captureFrame;
    // The main thread's own core on software GL (null elsewhere).
    private readonly RasterizerThreadPlacement? _placement;

    // What the engine actually delivered over the run, logged at shutdown.
    private double _sumMouseX, _sumMouseY, _sumRaylibX, _sumRaylibY;
    private int _leftDownFrames;

    /// <summary>
    /// Opens the window on <paramref name="display"/> (from <see cref="TryOpenDisplay"/>), whose
    /// ownership passes to the window: it becomes the XInput2 connection or is closed.
    /// </summary>
    public GameWindow(GameHost host, WindowOptions options, IntPtr display)
    {
        _host = host;
        _options = options;
        // The scenes built before the first frame already read the date (a backup's stamp, for one).
        host.Calendar.Set(DateTimeOffset.Now);
        // A window is a player's desktop: addresses open in its browser (a headless host opens none).
        host.Application.UrlOpener = new SystemUrlOpener();
        // Work inside a frame is timed against the system's monotonic counter, not the frame clocks.
        _host.MonotonicClock.UseSource(static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        // Until the lobby's first frame is on screen, saving the preferences only notes the request.
        host.Prefs.DeferSaves();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The audio device starts while the window and its GL context do.
        Task<bool> audioDevice = AudioOutput.StartDeviceInBackground();
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RasterizerThreadPlacement.ReserveMainCore();
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        _placement = RasterizerThreadPlacement.TryApply(line => host.Log.Info(line));
        if (_placement is not null) host.Log.Info(_placement.Describe());
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;

        XInput2Mouse? raw = XInput2Mouse.TryCreate(display, ownsDisplay: true, out string reason);
        if (raw is null)
        {
            X11Native.XCloseDisplay(display);
            host.Log.Warning($"[Input] XInput2 不可用 ({reason})，改用 Raylib 的鼠标数据");
        }
        _input = new RaylibInputDriver(host, raw);

        string fontPath = Path.IsPathRooted(options.FontPath) ? options.FontPath : Path.Combine(AppContext.BaseDirectory, options.FontPath);
        _font = FontFile.Open(fontPath);
        var metrics = new OpenTypeMetrics(_font.Span);
        _atlas = new GlyphAtlas(_font, metrics);
        _ui = new UiRenderer(_atlas, _gl);
        host.Fonts = metrics;

        // The window's default pace when the game asks for none: vsync off, capped at the monitor's rate.
        if (host.Time.TargetFrameRate == -1)
        {
            int refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            host.Time.TargetFrameRate = refresh > 0 ? refresh : 120;
        }
        host.Screen.FullScreen = options.FullScreen;
        SyncScreenSize();
        ApplyFullScreen();

        _scene = new SceneRenderer(_gl);
        _audio = new AudioOutput(host, audioDevice);
        host.Log.Info($"[Window] 窗口已打开: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, 鼠标: {(raw is null ? "Raylib" : "XInput2")}");
    }

    public GameHost Host => _host;

    public GlyphAtlas Atlas => _atlas;

    public UiRenderer UiRenderer => _ui;

    public RaylibInputDriver InputDriver => _input;

    /// <summary>Frames the window has run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised once, right after the first frame is presented: work that must not delay it starts here.</summary>
    public event Action? FirstFramePresented;

    /// <summary>
    /// Opens a connection to the X display; false (with the connection zero) when DISPLAY is unset
    /// or empty or the server cannot be reached. Check before anything native starts.
    /// </summary>
    public static bool TryOpenDisplay(out IntPtr display)
    {
        display = X11Native.TryOpenDisplay();
        return display != IntPtr.Zero;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        while (true)
        {
            if (Raylib_cs.Raylib.WindowShouldClose())
            {
                _host.Application.Quit();
                break;
            }
            long now = Stopwatch.GetTimestamp();
            double dt = first ? 1.0 / Math.Max(30, _host.Time.TargetFrameRate > 0 ? _host.Time.TargetFrameRate : 60) : (now - last) / (double)Stopwatch.Frequency;
            last = now;
            first = false;
            bool lastFrame = _options.Frames > 0 && FramesRun + 1 >= _options.Frames;
            RunOneFrame(Math.Clamp(dt, 0, MaximumFrameSeconds), lastFrame ? _options.ScreenshotPath : null);
            if (lastFrame || _host.Application.QuitRequested) break;
        }
        // Every way out is a quit, so the game's Quitting handlers (saving, for one) always run.
        _host.Application.Quit();
        // A window closed before its first frame still writes what quitting saved.
        _host.Prefs.ResumeSaves();
        LogInputTotals();
    }

    /// <summary>Runs one complete frame: input, host frame, audio, drawing, present.</summary>
    public void RunOneFrame(double dt, string? screenshotPath = null)
    {
        FrameSplits? splits = _host.Splits;
        splits?.BeginFrame();
        SyncScreenSize();
        _input.Poll(_host.Screen.Height);
        // One reading per frame: everything in a frame sees the same date. The local offset is
        // worked out only if the frame reads the date.
        _host.Calendar.SetUniversal(DateTime.UtcNow, TimeZoneInfo.Local);
        splits?.Mark("input_poll");
        try
        {
            _host.RunFrame(dt);
        }
        catch (Exception ex)
        {
            _host.Log.Exception(ex, "帧");
        }
        FramesRun++;
        RecordInput();
        if (_host.Input.GetKeyDown(KeyCode.F11)) _host.Screen.FullScreen = !_host.Screen.FullScreen;
        ApplyCursor();
        ApplyFullScreen();
        ApplyFrameRate();
        ApplyVSync();
        _audio.Update();
        splits?.Mark("window_apply_audio");

        int w = _host.Screen.Width, h = _host.Screen.Height;
        Raylib_cs.Raylib.BeginDrawing();
        _gl.ClearAll(new Raylib_cs.Color(0, 0, 0, 255));
        splits?.Mark("begin_clear");
        _scene.Draw(_host, w, h);
        splits?.Mark("scene_draw");
        _host.Ui.BuildDrawList(_drawList);
        splits?.Mark("ui_draw_list");
        _ui.Draw(_drawList, w, h);
        splits?.Mark("ui_draw");
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        _captureFrame?.Invoke();
        Raylib_cs.Raylib.EndDrawing();
        splits?.Mark("end_drawing");
        if (!_firstPresented)
        {
            _firstPresented = true;
            FirstPresentedAtMs = ProcessCounters.MillisecondsSinceStart();
        }
        _host.TestEvents?.FramePresented(_appliedLock == CursorLockMode.Locked && !_input.MotionDiscardPending, _audio.FramesQueued);
        if (FramesRun == 1) _host.Prefs.ResumeSaves();
        if (FramesRun == 1 && FirstFramePresented is { } first)
        {
            FirstFramePresented = null;
            first();
        }
    }

    /// <summary>
    /// Runs one frame like <see cref="RunOneFrame"/> while recording its drawing into
    /// <paramref name="recording"/> (cleared first); <paramref name="beforePresent"/>, when given,
    /// runs after the last draw and before the frame is presented (to read the frame's pixels).
    /// </summary>
    public void RunRecordedFrame(double dt, DrawRecording recording, Action? beforePresent = null)
    {
        recording.Clear();
        _gl.Recording = recording;
        _captureFrame = beforePresent;
        try
        {
            RunOneFrame(dt);
        }
        finally
        {
            _gl.Recording = null;
            _captureFrame = null;
        }
    }

    /// <summary>
    /// Replays a recorded frame's drawing directly through raylib and presents it (the benchmark's
    /// reference). With <paramref name="splits"/>, its begin_clear, scene_draw, ui_draw and
    /// end_drawing are marked as in a scene frame.
    /// </summary>
    public void RunReplayFrame(DrawRecording recording, Action? beforePresent = null, FrameSplits? splits = null)
    {
        splits?.BeginFrame();
        Raylib_cs.Raylib.BeginDrawing();
        recording.Replay(splits);
        beforePresent?.Invoke();
        Raylib_cs.Raylib.EndDrawing();
        splits?.Mark("end_drawing");
    }

    /// <summary>When the first frame was presented, in milliseconds since the process started (NaN before, or where unknown).</summary>
    public double FirstPresentedAtMs { get; private set; } = double.NaN;

    /// <summary>A frame without the game: clear, one line of text, present (the benchmark's baseline).</summary>
    public void RunBareFrame(UiDrawList line)
    {
        Raylib_cs.Raylib.BeginDrawing();
        FrameClear.All(new Raylib_cs.Color(0, 0, 0, 255));
        _ui.Draw(line, _host.Screen.Width, _host.Screen.Height);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Turns the frame cap off for the rest of the run (benchmarks). A rate the game asks for later
    /// (a scene setting its target on its first frame) is kept in the clock but not applied.
    /// </summary>
    public void Uncap()
    {
        _host.Time.TargetFrameRate = -1;
        _uncapped = true;
        ApplyFrameRate();
    }

    /// <summary>
    /// Frees the GPU copies of every mesh, texture and interface picture the renderers keep (shaders
    /// and the glyph atlas stay): the next frame uploads what it draws again, as a first frame does.
    /// Call between frames.
    /// </summary>
    public void ReleaseGpuCopies()
    {
        _scene.ReleaseCopies();
        _ui.ReleaseCopies();
    }

    /// <summary>Writes what is drawn so far this frame as a PNG. Call between BeginDrawing and EndDrawing.</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Raylib picks the format from the extension; write PNG whatever the name says.
            bool png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            string target = png ? full : full + ".tmp.png";
            if (!Raylib_cs.Raylib.ExportImage(image, target))
            {
                _host.Log.Warning($"[Window] 截图保存失败: {path}");
                return;
            }
            if (!png) File.Move(target, full, overwrite: true);
            _host.Log.Info($"[Window] 截图已保存: {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"[Window] 截图保存失败: {path} ({ex.Message})");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void SyncScreenSize()
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (w != _host.Screen.Width || h != _host.Screen.Height) _host.Screen.SetSize(w, h);
    }

    private void ApplyCursor()
    {
        CursorState cursor = _host.Cursor;
        if (cursor.LockState != _appliedLock || cursor.LockChanges != _lockChanges)
        {
            _lockChanges = cursor.LockChanges;
            _appliedLock = cursor.LockState;
            if (_appliedLock == CursorLockMode.Locked)
            {
                Raylib_cs.Raylib.DisableCursor();
                _input.DiscardNextMotion();
            }
            else
            {
                Raylib_cs.Raylib.EnableCursor();
                _appliedCursorHidden = false;
            }
        }
        if (_appliedLock == CursorLockMode.Locked) return;
        bool hide = !cursor.Visible;
        if (hide == _appliedCursorHidden) return;
        _appliedCursorHidden = hide;
        if (hide) Raylib_cs.Raylib.HideCursor(); else Raylib_cs.Raylib.ShowCursor();
    }

    private void ApplyFullScreen()
    {
        bool want = _host.Screen.FullScreen;
        if (want == _appliedFullScreen) return;
        _appliedFullScreen = want;
        if (want)
        {
            _windowedWidth = Raylib_cs.Raylib.GetScreenWidth();
            _windowedHeight = Raylib_cs.Raylib.GetScreenHeight();
        }
        // Borderless full screen: no video mode switch, so alt-tab and screenshots behave.
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (!want) Raylib_cs.Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        SyncScreenSize();
    }

    private void ApplyFrameRate()
    {
        int target = _uncapped ? -1 : _host.Time.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Raylib_cs.Raylib.SetTargetFPS(target > 0 ? target : 0);
        ReportFrameLimit();
    }

    // Raylib switches the swap interval of the open window when the flag is set or cleared.
    private void ApplyVSync()
    {
        bool want = _host.Screen.VSync && !_uncapped;
        if (want == _appliedVSync) return;
        _appliedVSync = want;
        if (want) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        ReportFrameLimit();
    }

    // What the window now paces by, for tests that check a stored choice took effect.
    private void ReportFrameLimit()
    {
        if (_appliedFrameRate == int.MinValue) return;
        _host.TestEvents?.EmitOnPresent("framelimit", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cap={_appliedFrameRate} vsync={(_appliedVSync ? "true" : "false")}"));
    }

    private void RecordInput()
    {
        InputState input = _host.Input;
        // The frame's raw counts, which the mouse axes report, without looking the axes up by name.
        _sumMouseX += input.MouseDelta.X;
        _sumMouseY += input.MouseDelta.Y;
        if (input.GetMouseButtonDown(0)) _leftDownFrames++;
        if (_appliedLock == CursorLockMode.Locked)
        {
            _sumRaylibX += _input.LastRaylibDelta.X;
            _sumRaylibY += _input.LastRaylibDelta.Y;
        }
    }

    private void LogInputTotals()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        _host.Log.Info(string.Create(inv, $"[Input] 鼠标累计: X={_sumMouseX}, Y={_sumMouseY}, 左键按下: {_leftDownFrames}"));
        _host.Log.Info(string.Create(inv, $"[Input] Raylib 鼠标累计 (锁定时, 对照): X={_sumRaylibX}, Y={_sumRaylibY}"));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host.Prefs.ResumeSaves();
        _audio.Dispose();
        _scene.Dispose();
        _ui.Dispose();
        _atlas.Dispose();
        _font.Dispose();
        _input.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _placement?.Dispose();
    }
}
