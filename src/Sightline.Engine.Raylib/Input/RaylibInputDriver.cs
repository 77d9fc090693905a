using System.Numerics;
using Raylib_cs;
using Sightline.Engine.Raylib.Platform;

namespace Sightline.Engine.Raylib.Input;

/// <summary>
/// Feeds the host's <see cref="InputState"/> from the window once per frame, before the host frame.
/// Keys come from Raylib's press queue plus its held state (a press and release inside one frame
/// still arrive as both), text from its character queue. The mouse comes from XInput2 raw events
/// when available (exact device counts, every button transition); otherwise from Raylib, which
/// polls buttons once per frame and reports motion from the cursor position.
/// </summary>
public sealed class RaylibInputDriver : IDisposable
{
    private static readonly MouseButton[] s_raylibButtons =
        { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra };

    private readonly GameHost _host;
    private readonly XInput2Mouse? _raw;
    private readonly bool[] _keyHeld = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _buttonHeld = new bool[5];
    private readonly char[] _text = new char[64];
    private bool _discardMotion;

    public RaylibInputDriver(GameHost host, XInput2Mouse? raw)
    {
        _host = host;
        _raw = raw;
    }

    /// <summary>True when the mouse is read through XInput2 raw events.</summary>
    public bool UsesRawMouse => _raw is not null;

    /// <summary>Motion Raylib itself reported in the last poll (y up); kept for comparison with the raw path.</summary>
    public Vector2 LastRaylibDelta { get; private set; }

    /// <summary>Drops the next poll's mouse motion: locking the cursor makes the platform report a jump.</summary>
    public void DiscardNextMotion() => _discardMotion = true;

    /// <summary>True from <see cref="DiscardNextMotion"/> until the poll that drops the motion.</summary>
    public bool MotionDiscardPending => _discardMotion;

    /// <summary>Queues everything that happened since the last poll.</summary>
    public void Poll(int screenHeight)
    {
        InputState input = _host.Input;
        PollKeys(input);
        PollText(input);

        Vector2 position = Raylib_cs.Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(position.X, screenHeight - position.Y));
        Vector2 wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueScroll(wheel);

        Vector2 rlDelta = Raylib_cs.Raylib.GetMouseDelta();
        LastRaylibDelta = new Vector2(rlDelta.X, -rlDelta.Y);
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        Vector2 motion;
        if (_raw is not null)
        {
            _raw.Poll();
            motion = new Vector2(_raw.Motion.X, -_raw.Motion.Y); // X's y grows downward, the engine's upward
            IReadOnlyList<XInput2Mouse.ButtonEvent> buttons = _raw.Buttons;
            // Most frames bring no button event: then nothing below is asked.
            bool inside = focused || (buttons.Count > 0 && Raylib_cs.Raylib.IsCursorOnScreen());
            for (int i = 0; i < buttons.Count; i++)
            {
                XInput2Mouse.ButtonEvent e = buttons[i];
                int button = EngineButton(e.XButton);
                if (button < 0) continue;
                // Presses elsewhere on the desktop are not ours; a release always is, so nothing sticks.
                if (e.Pressed && !inside) continue;
                if (!e.Pressed && !_buttonHeld[button]) continue;
                _buttonHeld[button] = e.Pressed;
                input.QueueMouseButton(button, e.Pressed);
            }
        }
        else
        {
            motion = LastRaylibDelta;
            for (int b = 0; b < s_raylibButtons.Length; b++)
            {
                bool down = Raylib_cs.Raylib.IsMouseButtonDown(s_raylibButtons[b]);
                if (down == _buttonHeld[b]) continue;
                _buttonHeld[b] = down;
                input.QueueMouseButton(b, down);
            }
        }

        if (_discardMotion)
        {
            _discardMotion = false;
            LastRaylibDelta = Vector2.Zero;
            return;
        }
        if (focused && motion != Vector2.Zero) input.QueueMouseMotion(motion);
        if (!focused) LastRaylibDelta = Vector2.Zero;
    }

    private static int EngineButton(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        8 => 3,
        9 => 4,
        _ => -1,
    };

    private void PollKeys(InputState input)
    {
        int code;
        while ((code = Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            for (int i = 0; i < KeyMap.Pairs.Length; i++)
            {
                if ((int)KeyMap.Pairs[i].Raylib != code) continue;
                _keyHeld[i] = true;
                input.QueueKey(KeyMap.Pairs[i].Key, true);
            }
        }
        // Released since the last poll, including keys pressed and released inside one frame.
        for (int i = 0; i < KeyMap.Pairs.Length; i++)
        {
            if (!_keyHeld[i] || Raylib_cs.Raylib.IsKeyDown(KeyMap.Pairs[i].Raylib)) continue;
            _keyHeld[i] = false;
            input.QueueKey(KeyMap.Pairs[i].Key, false);
        }
    }

    private void PollText(InputState input)
    {
        int n = 0;
        int cp;
        while ((cp = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            if (n + 2 > _text.Length) break;
            if (System.Text.Rune.TryCreate(cp, out System.Text.Rune rune)) n += rune.EncodeToUtf16(_text.AsSpan(n));
        }
        if (n > 0) input.QueueText(new string(_text, 0, n));
    }

    public void Dispose() => _raw?.Dispose();
}
