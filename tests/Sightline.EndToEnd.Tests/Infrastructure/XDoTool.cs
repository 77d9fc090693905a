using System.Globalization;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>Real X input on one display through xdotool.</summary>
public sealed class XDoTool(string display)
{
    private readonly Dictionary<string, string?> _env = new() { ["DISPLAY"] = display };

    public void MouseMove(int x, int y) => Run("mousemove", I(x), I(y));

    /// <summary>Relative motion in device counts (x right, y down).</summary>
    public void MouseMoveRelative(int dx, int dy) => Run("mousemove_relative", "--", I(dx), I(dy));

    /// <summary>Press and release back to back (1 left, 2 middle, 3 right).</summary>
    public void Click(int button) => Run("click", I(button));

    public void MoveAndClick(int x, int y, int button) => Run("mousemove", I(x), I(y), "click", I(button));

    public void Key(string keysym) => Run("key", keysym);

    /// <summary>Holds a button down (1 left) until <see cref="MouseUp"/>: the start of a drag.</summary>
    public void MouseDown(int button) => Run("mousedown", I(button));

    public void MouseUp(int button) => Run("mouseup", I(button));

    /// <summary>Keys one after another, <paramref name="delayMs"/> apart, so a game reading one press a frame sees each.</summary>
    public void Keys(int delayMs, params string[] keysyms) => Run(["key", "--delay", I(delayMs), .. keysyms]);

    /// <summary>Types <paramref name="text"/> as key presses, <paramref name="delayMs"/> apart.</summary>
    public void Type(string text, int delayMs) => Run("type", "--delay", I(delayMs), text);

    /// <summary>Ids of visible windows whose name matches; empty when none.</summary>
    public IReadOnlyList<string> SearchWindow(string name)
    {
        ToolRunner.Result r = ToolRunner.Run("xdotool", ["search", "--onlyvisible", "--name", name], _env);
        return r.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private void Run(params string[] args)
    {
        ToolRunner.Result r = ToolRunner.Run("xdotool", args, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.StandardError}");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
