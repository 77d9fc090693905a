/*
 * Translates Raylib key codes into engine keys through one table, built once when the type
 * initialises. The input driver walks the table by index to queue presses and releases, while
 * FromRaylib searches it for a single code. A key without a row yields no key events from the
 * driver and None from the lookup.
 */
using Raylib_cs;

namespace Sightline.Engine.Raylib.Input;

/// <summary>The engine's keys and the Raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The driver's held flags run parallel to this array, one per row, so its length and order
    /// must stay fixed once built.
    /// </summary>
    public static readonly (KeyCode Key, KeyboardKey Raylib)[] Pairs = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding i works only while both enums number their letters consecutively; i = 25 must
        // land on Z in each.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        // Return has two rows, each with its own held flag, so releasing one Enter key queues a
        // Return release even while the other is down.
        list.Add((KeyCode.Return, KeyboardKey.KpEnter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Delete, KeyboardKey.Delete));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.Home, KeyboardKey.Home));
        list.Add((KeyCode.End, KeyboardKey.End));
        list.Add((KeyCode.PageUp, KeyboardKey.PageUp));
        list.Add((KeyCode.PageDown, KeyboardKey.PageDown));
        list.Add((KeyCode.Minus, KeyboardKey.Minus));
        list.Add((KeyCode.Equals, KeyboardKey.Equal));
        list.Add((KeyCode.Comma, KeyboardKey.Comma));
        list.Add((KeyCode.Period, KeyboardKey.Period));
        list.Add((KeyCode.Slash, KeyboardKey.Slash));
        return list.ToArray();
    }

    /// <summary>The engine key for a Raylib key code; None when the engine has no such key.</summary>
    public static KeyCode FromRaylib(int raylibKey)
    {
        // Compares the Raylib side, which has no duplicates, so 257 (Enter) and 335 (keypad Enter)
        // both give Return.
        foreach ((KeyCode key, KeyboardKey rk) in Pairs) if ((int)rk == raylibKey) return key;
        return KeyCode.None;
    }
}
