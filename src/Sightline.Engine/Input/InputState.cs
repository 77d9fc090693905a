using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// The input of one frame. A driver (the window, or a test) queues events between frames; at the
/// start of each frame they are applied. Each key, button and finger takes at most one transition
/// per frame: a press and a release that arrive inside one frame are seen as a press in this frame
/// and a release in the next, so no click is ever lost and "held" code sees it too. Mouse motion
/// is summed per frame. Screen coordinates are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Slash + 1;
    private const int ButtonCount = 5;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly List<(int Code, bool Pressed)> _keyEvents = new(16);
    private readonly List<(int Button, bool Pressed)> _buttonEvents = new(8);
    private readonly List<(int Id, Vector2 Position, int Kind)> _touchEvents = new(16); // kind 0 down, 1 move, 2 up
    private readonly List<Touch> _touches = new(10);
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<int> _endedFingers = new(4);
    private readonly HashSet<int> _fingersChanged = new();
    private readonly List<(int Code, bool Pressed)> _carryKeys = new(4);
    private readonly List<(int Button, bool Pressed)> _carryButtons = new(4);
    private readonly List<(int Id, Vector2 Position, int Kind)> _carryTouches = new(4);
    private readonly Dictionary<int, (Vector2 Pos, Vector2 Prev, TouchPhase Phase)> _phases = new();
    private Vector2 _pendingMouseDelta;
    private Vector2 _pendingScroll;
    private Vector2 _pendingMousePosition;
    private float _horizontal, _vertical;
    private readonly System.Text.StringBuilder _pendingText = new();
    // How many entries at the head of each queue were carried over from the previous frame (not
    // new driver events): a recorder reads only what arrived after them.
    private int _carriedKeys, _carriedButtons, _carriedTouches;
    private InputState? _divert;

    /// <summary>Mouse position in screen pixels (origin bottom-left).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Raw mouse motion of this frame in device counts, y up.</summary>
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string InputString { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>
    /// When true, the left mouse button and pointer act as finger 0 (touch mode on the desktop).
    /// Turning it off while that finger is down lifts the finger in the next frame, so no control
    /// stays held.
    /// </summary>
    public bool SimulateTouchWithMouse { get; set; }

    private bool _wasSimulatingTouch;

    public Gyroscope Gyro { get; } = new();

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public bool GetKey(KeyCode key) => _held[(int)key];
    public bool GetKeyDown(KeyCode key) => _down[(int)key];
    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _buttonHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _buttonDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && _buttonUp[button];

    /// <summary>
    /// Named axes: "Mouse X" / "Mouse Y" are this frame's raw mouse counts (y up);
    /// "Horizontal" (A/D, arrows) and "Vertical" (W/S, arrows) move toward the pressed direction at
    /// 3 units per second, fall back at 3 per second and snap through 0 on reversal.
    /// "Mouse ScrollWheel" is the wheel's vertical steps.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => MouseDelta.Y,
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse ScrollWheel" => MouseScrollDelta.Y,
        _ => 0f,
    };

    /// <summary>
    /// The "Horizontal" axis of <see cref="GetAxis"/>, read without its name: components that read
    /// it every frame skip the string comparisons.
    /// </summary>
    public float HorizontalAxis => _horizontal;

    /// <summary>The "Vertical" axis of <see cref="GetAxis"/>, read without its name.</summary>
    public float VerticalAxis => _vertical;

    /// <summary>Like <see cref="GetAxis"/> but −1, 0 or 1 for the key axes, with no smoothing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => GetAxis(name),
    };

    // ---- driver side -------------------------------------------------------------------

    /// <summary>
    /// While set, everything a driver queues goes to <paramref name="value"/> instead of this state:
    /// a replay feeds this state from its file and lets the real devices reach only its own
    /// controls; the replay clears it for the moment it queues its recorded events.
    /// </summary>
    public InputState? DivertTo
    {
        get => _divert;
        set => _divert = ReferenceEquals(value, this) ? null : value;
    }

    public void QueueKey(KeyCode key, bool pressed)
    {
        if (_divert is not null) { _divert.QueueKey(key, pressed); return; }
        if (key != KeyCode.None) _keyEvents.Add(((int)key, pressed));
    }

    public void QueueMouseButton(int button, bool pressed)
    {
        if (_divert is not null) { _divert.QueueMouseButton(button, pressed); return; }
        if ((uint)button < ButtonCount) _buttonEvents.Add((button, pressed));
    }

    /// <summary>Adds relative motion in device counts (y up).</summary>
    public void QueueMouseMotion(Vector2 delta)
    {
        if (_divert is not null) { _divert.QueueMouseMotion(delta); return; }
        _pendingMouseDelta += delta;
    }

    public void SetMousePosition(Vector2 position)
    {
        if (_divert is not null) { _divert.SetMousePosition(position); return; }
        _pendingMousePosition = position;
    }

    public void QueueScroll(Vector2 delta)
    {
        if (_divert is not null) { _divert.QueueScroll(delta); return; }
        _pendingScroll += delta;
    }

    public void QueueText(string text)
    {
        if (_divert is not null) { _divert.QueueText(text); return; }
        _pendingText.Append(text);
    }

    public void QueueTouchDown(int fingerId, Vector2 position) => QueueTouch(fingerId, position, 0);
    public void QueueTouchMove(int fingerId, Vector2 position) => QueueTouch(fingerId, position, 1);
    public void QueueTouchUp(int fingerId, Vector2 position) => QueueTouch(fingerId, position, 2);

    private void QueueTouch(int fingerId, Vector2 position, int kind)
    {
        if (_divert is not null) { _divert.QueueTouch(fingerId, position, kind); return; }
        _touchEvents.Add((fingerId, position, kind));
    }

    // ---- recorder side -------------------------------------------------------------------

    /// <summary>Key events queued by the driver since the last frame (carried-over ones excluded), in order.</summary>
    public ReadOnlySpan<(int Code, bool Pressed)> NewKeyEvents =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keyEvents)[_carriedKeys..];

    /// <summary>Mouse button events queued since the last frame (carried-over ones excluded), in order.</summary>
    public ReadOnlySpan<(int Button, bool Pressed)> NewButtonEvents =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_buttonEvents)[_carriedButtons..];

    /// <summary>Touch events queued since the last frame (carried-over ones excluded); kind 0 down, 1 move, 2 up.</summary>
    public ReadOnlySpan<(int Id, Vector2 Position, int Kind)> NewTouchEvents =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touchEvents)[_carriedTouches..];

    /// <summary>Motion queued since the last frame.</summary>
    public Vector2 PendingMouseDelta => _pendingMouseDelta;

    /// <summary>Pointer position the next frame will take.</summary>
    public Vector2 PendingMousePosition => _pendingMousePosition;

    public Vector2 PendingScroll => _pendingScroll;

    /// <summary>Text queued since the last frame, as a builder the caller must not change.</summary>
    public System.Text.StringBuilder PendingText => _pendingText;

    /// <summary>What carries from one frame into the next: held keys and buttons, the pointer, touch emulation.</summary>
    public InputCarryState CaptureCarry()
    {
        var keys = new List<int>();
        for (int i = 0; i < KeyCount; i++) if (_held[i]) keys.Add(i);
        var buttons = new List<int>();
        for (int i = 0; i < ButtonCount; i++) if (_buttonHeld[i]) buttons.Add(i);
        return new InputCarryState(keys, buttons, MousePosition, _pendingMousePosition, SimulateTouchWithMouse, _horizontal, _vertical);
    }

    /// <summary>
    /// Puts back what <see cref="CaptureCarry"/> took, dropping whatever is queued or in motion: a
    /// replay starts from the state the recorded game started from.
    /// </summary>
    public void RestoreCarry(InputCarryState carry)
    {
        Array.Clear(_held); Array.Clear(_down); Array.Clear(_up);
        Array.Clear(_buttonHeld); Array.Clear(_buttonDown); Array.Clear(_buttonUp);
        foreach (int k in carry.HeldKeys) if ((uint)k < KeyCount) _held[k] = true;
        foreach (int b in carry.HeldButtons) if ((uint)b < ButtonCount) _buttonHeld[b] = true;
        _keyEvents.Clear(); _buttonEvents.Clear(); _touchEvents.Clear();
        _carriedKeys = _carriedButtons = _carriedTouches = 0;
        _fingers.Clear(); _endedFingers.Clear(); _touches.Clear();
        _pendingMouseDelta = Vector2.Zero; _pendingScroll = Vector2.Zero; _pendingText.Clear();
        MouseDelta = Vector2.Zero; MouseScrollDelta = Vector2.Zero; InputString = "";
        MousePosition = carry.MousePosition;
        _pendingMousePosition = carry.PendingMousePosition;
        SimulateTouchWithMouse = carry.SimulateTouchWithMouse;
        _wasSimulatingTouch = carry.SimulateTouchWithMouse;
        _horizontal = carry.Horizontal;
        _vertical = carry.Vertical;
    }

    /// <summary>
    /// Applies the queued events as this frame's state, for a state no host runs (a replay's own
    /// controls read the real devices through one).
    /// </summary>
    public void ApplyQueued(float unscaledDeltaTime) => BeginFrame(unscaledDeltaTime);

    /// <summary>Applies the queued events as this frame's state.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);

        ApplyTransitions(_keyEvents, _carryKeys, _held, _down, _up);
        ApplyTransitions(_buttonEvents, _carryButtons, _buttonHeld, _buttonDown, _buttonUp);

        Vector2 previousMouse = MousePosition;
        MousePosition = _pendingMousePosition;
        MouseDelta = _pendingMouseDelta;
        MouseScrollDelta = _pendingScroll;
        _pendingMouseDelta = Vector2.Zero;
        _pendingScroll = Vector2.Zero;
        InputString = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();

        if (_wasSimulatingTouch && !SimulateTouchWithMouse && _fingers.ContainsKey(0) && !_endedFingers.Contains(0))
            _touchEvents.Add((0, MousePosition, 2));
        _wasSimulatingTouch = SimulateTouchWithMouse;
        if (SimulateTouchWithMouse)
        {
            if (_buttonDown[0]) _touchEvents.Insert(0, (0, MousePosition, 0));
            else if (_buttonHeld[0] && MousePosition != previousMouse) _touchEvents.Add((0, MousePosition, 1));
            if (_buttonUp[0]) _touchEvents.Add((0, MousePosition, 2));
        }
        ApplyTouches();
        _carriedKeys = _keyEvents.Count;
        _carriedButtons = _buttonEvents.Count;
        _carriedTouches = _touchEvents.Count;

        _horizontal = StepAxis(_horizontal, RawHorizontal(), unscaledDeltaTime);
        _vertical = StepAxis(_vertical, RawVertical(), unscaledDeltaTime);
    }

    private static void ApplyTransitions(List<(int, bool)> events, List<(int, bool)> carry, bool[] held, bool[] down, bool[] up)
    {
        // Most frames bring no event; the carry list is scratch, cleared before its next use.
        if (events.Count == 0) return;
        carry.Clear();
        foreach ((int code, bool pressed) in events)
        {
            bool changedThisFrame = down[code] || up[code] || HasCarry(carry, code);
            if (changedThisFrame) { carry.Add((code, pressed)); continue; }
            if (held[code] == pressed) continue; // repeat or stray release
            held[code] = pressed;
            if (pressed) down[code] = true; else up[code] = true;
        }
        events.Clear();
        events.AddRange(carry);
    }

    private static bool HasCarry(List<(int, bool)> carry, int code)
    {
        foreach ((int c, bool _) in carry) if (c == code) return true;
        return false;
    }

    private void ApplyTouches()
    {
        // No finger down, none queued and none shown: the frame's touches stay empty, and the
        // phase, change and carry lists are scratch, cleared before their next use.
        if (_touchEvents.Count == 0 && _fingers.Count == 0 && _touches.Count == 0) return;
        foreach (int id in _endedFingers) _fingers.Remove(id);
        _endedFingers.Clear();
        _touches.Clear();
        _fingersChanged.Clear();
        _carryTouches.Clear();
        Dictionary<int, (Vector2 Pos, Vector2 Prev, TouchPhase Phase)> phases = _phases;
        phases.Clear();
        foreach (var kv in _fingers) phases[kv.Key] = (kv.Value, kv.Value, TouchPhase.Stationary);
        foreach ((int id, Vector2 pos, int kind) in _touchEvents)
        {
            bool known = phases.TryGetValue(id, out var cur);
            if (_fingersChanged.Contains(id) && (kind != 1 || cur.Phase == TouchPhase.Ended))
            {
                _carryTouches.Add((id, pos, kind));
                continue;
            }
            switch (kind)
            {
                case 0 when !known:
                    phases[id] = (pos, pos, TouchPhase.Began);
                    _fingersChanged.Add(id);
                    break;
                case 1 when known:
                    phases[id] = (pos, cur.Prev, cur.Phase == TouchPhase.Began ? TouchPhase.Began : (pos != cur.Prev ? TouchPhase.Moved : cur.Phase));
                    break;
                case 2 when known:
                    phases[id] = (pos, cur.Prev, TouchPhase.Ended);
                    _fingersChanged.Add(id);
                    break;
            }
        }
        _touchEvents.Clear();
        _touchEvents.AddRange(_carryTouches);
        foreach (var kv in phases)
        {
            Vector2 delta = kv.Value.Phase == TouchPhase.Began ? Vector2.Zero : kv.Value.Pos - kv.Value.Prev;
            _touches.Add(new Touch(kv.Key, kv.Value.Pos, delta, kv.Value.Phase));
            _fingers[kv.Key] = kv.Value.Pos;
            if (kv.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled) _endedFingers.Add(kv.Key);
        }
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    private float RawHorizontal() =>
        (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);

    private float RawVertical() =>
        (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);

    private static float StepAxis(float current, float target, float dt)
    {
        const float Speed = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f; // snap
        return Mathf.MoveTowards(current, target, Speed * dt);
    }
}
