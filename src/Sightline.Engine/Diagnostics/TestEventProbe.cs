using System.Numerics;
using System.Globalization;
using Sightline.Engine.UI;

namespace Sightline.Engine.Diagnostics;

/// <summary>
/// Tells a driver outside the process (the end-to-end tests) what the game did, as log lines of
/// a fixed form, <c>[TestEvent] KIND key=value …</c> (string values in double quotes, <c>\"</c> and
/// <c>\\</c> escaped), so the driver waits for what happened instead of for time. The host has a
/// probe only when <see cref="GameHostOptions.TestEvents"/> is set; otherwise
/// <see cref="GameHost.TestEvents"/> is null and nothing here runs.
/// <para>
/// The window calls <see cref="FramePresented"/> after each present; every event below is written
/// there, so an event means the frame showing it is on the screen:
/// </para>
/// <list type="bullet">
/// <item><c>frame n=N t=SECONDS</c>: the first presented frame, then one at least every
/// <see cref="FrameTickSeconds"/> of the host's real time (its unscaled clock).</item>
/// <item><c>scene index=I name="NAME"</c>: the first presented frame after scene I was built.</item>
/// <item><c>cursor locked=true|false</c>: the window's cursor lock, on the first frame and on every
/// change; "true" once the lock is applied and the jump it causes has been discarded, so motion
/// sent after it counts.</item>
/// <item><c>mouse button=B frame=N t=SECONDS x=X y=Y</c>: a press of button B (0 left, 1 right,
/// 2 middle) reached the game in frame N, with the pointer at window pixel (X, Y).</item>
/// <item><c>audio playing</c>: the sound device has taken a quarter of a second of the game's sound,
/// so sound played from now on is heard.</item>
/// <item><c>button|slider|toggle|selectable id=N object="OBJECT" name="CAPTION" rect=X,Y,W,H</c>:
/// a widget a pointer can use, with its window rectangle (pixels, origin top left, inside every
/// mask above it), when it appears, moves or changes caption; <c>rect=none</c> when it stops being
/// usable (hidden, not interactable, destroyed). Only settled rectangles are reported: one
/// that changed since the previous frame (an animation) waits until it holds still.</item>
/// <item>whatever components hand to <see cref="EmitOnPresent"/> (the game's rounds, say).</item>
/// </list>
/// </summary>
public sealed class TestEventProbe
{
    public const string Prefix = "[TestEvent] ";

    /// <summary>Most real time between two <c>frame</c> events.</summary>
    public const double FrameTickSeconds = 0.05;

    /// <summary>Sound the device must have taken before <c>audio playing</c> (48 kHz frames: 0.25 s).</summary>
    public const long AudioPlayingFrames = 12_000;

    private readonly GameHost _host;
    private readonly Dictionary<Selectable, Widget> _widgets = new();
    private readonly List<Selectable> _gone = new();
    private readonly List<string> _pending = new();
    private readonly object _pendingGate = new();
    private int _nextWidgetId;
    private bool _presentedOnce;
    private double _lastTick;
    private int _sceneLoadedInFrame = -1;
    private int _sceneIndex = -1;
    private bool? _cursorLocked;
    private bool _audioPlaying;
    private int _pass;

    internal TestEventProbe(GameHost host)
    {
        _host = host;
        host.Scenes.SceneLoaded += index =>
        {
            _sceneIndex = index;
            _sceneLoadedInFrame = host.Time.FrameCount;
        };
    }

    /// <summary>Queues an event (<paramref name="fields"/> already formatted) to be written after the next present.</summary>
    public void EmitOnPresent(string kind, string fields = "")
    {
        string line = fields.Length == 0 ? kind : kind + " " + fields;
        lock (_pendingGate) _pending.Add(line);
    }

    /// <summary>A string value in the events' quoting.</summary>
    public static string Quote(string value) =>
        "\"" + value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Writes what the frame just presented shows. <paramref name="cursorLockSettled"/> is the
    /// window's lock with its first motion already discarded; <paramref name="audioFramesPlayed"/>
    /// the sound frames the device has taken so far.
    /// </summary>
    public void FramePresented(bool cursorLockSettled, long audioFramesPlayed)
    {
        FrameClock time = _host.Time;
        CultureInfo inv = CultureInfo.InvariantCulture;
        double now = time.UnscaledTimeAsDouble;
        if (!_presentedOnce || now - _lastTick >= FrameTickSeconds)
        {
            _presentedOnce = true;
            _lastTick = now;
            Emit(string.Create(inv, $"frame n={time.FrameCount} t={now:F3}"));
        }
        if (_sceneLoadedInFrame >= 0 && time.FrameCount > _sceneLoadedInFrame)
        {
            _sceneLoadedInFrame = -1;
            Emit(string.Create(inv, $"scene index={_sceneIndex} name={Quote(_host.Scenes.ActiveSceneName)}"));
        }
        if (_cursorLocked != cursorLockSettled)
        {
            _cursorLocked = cursorLockSettled;
            Emit(cursorLockSettled ? "cursor locked=true" : "cursor locked=false");
        }
        for (int b = 0; b < 3; b++)
        {
            if (!_host.Input.GetMouseButtonDown(b)) continue;
            // In window pixels from the top left, like the rectangles: where the game saw the press.
            Vector2 at = _host.Input.MousePosition;
            int x = (int)MathF.Round(at.X), y = (int)MathF.Round(_host.Screen.Height - at.Y);
            Emit(string.Create(inv, $"mouse button={b} frame={time.FrameCount} t={now:F3} x={x} y={y}"));
        }
        if (!_audioPlaying && audioFramesPlayed >= AudioPlayingFrames)
        {
            _audioPlaying = true;
            Emit("audio playing");
        }
        FlushPending();
        ReportWidgets();
    }

    private void FlushPending()
    {
        lock (_pendingGate)
        {
            foreach (string line in _pending) Emit(line);
            _pending.Clear();
        }
    }

    private void ReportWidgets()
    {
        _pass++;
        foreach (Selectable s in _host.Objects.FindAll<Selectable>())
        {
            if (!_widgets.TryGetValue(s, out Widget? w))
            {
                w = new Widget(++_nextWidgetId, KindOf(s));
                _widgets.Add(s, w);
            }
            w.Pass = _pass;
            Observe(s, w, Usable(s, out Rect rect) ? Pixels(rect) : null);
        }
        // Widgets no longer found (inactive or destroyed) are reported once as unusable.
        _gone.Clear();
        foreach (KeyValuePair<Selectable, Widget> kv in _widgets)
            if (kv.Value.Pass != _pass) _gone.Add(kv.Key);
        foreach (Selectable s in _gone)
        {
            Widget w = _widgets[s];
            if (w.Reported is not null) Report(s, w, null);
            _widgets.Remove(s);
        }
    }

    private void Observe(Selectable s, Widget w, (int X, int Y, int W, int H)? rect)
    {
        (int, int, int, int)? previous = w.LastSeen;
        w.LastSeen = rect;
        string name = s.GetComponentInChildren<Text>()?.Value ?? "";
        bool changed = rect != w.Reported || (rect is not null && name != w.ReportedName);
        if (!changed) return;
        // A rectangle still moving is not worth clicking; one that went away is reported at once.
        if (rect is not null && rect != previous) return;
        Report(s, w, rect, name);
    }

    private void Report(Selectable s, Widget w, (int X, int Y, int W, int H)? rect, string? name = null)
    {
        name ??= w.ReportedName ?? "";
        w.Reported = rect;
        w.ReportedName = name;
        string where = rect is { } r ? string.Create(CultureInfo.InvariantCulture, $"{r.X},{r.Y},{r.W},{r.H}") : "none";
        string objectName = s.IsDestroyed ? w.ObjectName : s.GameObject.Name;
        w.ObjectName = objectName;
        Emit(string.Create(CultureInfo.InvariantCulture, $"{w.Kind} id={w.Id} object={Quote(objectName)} name={Quote(name)} rect={where}"));
    }

    /// <summary>True when a pointer can use <paramref name="s"/>, with its visible window rectangle.</summary>
    private bool Usable(Selectable s, out Rect rect)
    {
        rect = default;
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        RectTransform? rt = s.GameObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        _host.Ui.BuildNode(rt, out UiNode node);
        if (!node.BlocksRaycasts || !node.Interactable || node.Alpha <= 0f) return false;
        var window = new Rect(0f, 0f, _host.Screen.Width, _host.Screen.Height);
        rect = _host.Ui.WindowBounds(node).Intersect(node.Clip).Intersect(window);
        return rect.Width >= 1f && rect.Height >= 1f;
    }

    private static (int X, int Y, int W, int H) Pixels(Rect r)
    {
        int x0 = (int)MathF.Round(r.XMin), y0 = (int)MathF.Round(r.YMin);
        return (x0, y0, (int)MathF.Round(r.XMax) - x0, (int)MathF.Round(r.YMax) - y0);
    }

    private static string KindOf(Selectable s) => s switch
    {
        Button => "button",
        Slider => "slider",
        Toggle => "toggle",
        _ => "selectable",
    };

    private void Emit(string line) => _host.Log.Info(Prefix + line);

    private sealed class Widget(int id, string kind)
    {
        public int Id { get; } = id;
        public string Kind { get; } = kind;
        public int Pass { get; set; }
        public (int X, int Y, int W, int H)? LastSeen { get; set; }
        public (int X, int Y, int W, int H)? Reported { get; set; }
        public string? ReportedName { get; set; }
        public string ObjectName { get; set; } = "";
    }
}
