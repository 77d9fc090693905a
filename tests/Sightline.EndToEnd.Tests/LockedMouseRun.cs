using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// One run in desktop look mode (cursor locked by a right click) with known relative X motion and a
/// single left click, then the totals the engine delivered, as the game logs them at exit.
/// </summary>
public sealed partial class LockedMouseRun : IDisposable
{
    public static readonly (int Dx, int Dy, int Times)[] Motions = [(13, 7, 40), (-9, -4, 15), (0, 11, 5), (-1, 0, 7)];

    public LockedMouseRun()
    {
        using XvfbServer server = XvfbServer.Start();
        GameSession session = GameSession.Start(server, ["--scene", "4", "--seed", "3", "--frames", "900"]);
        using GameProcess game = session.Game;
        XDoTool x = session.Input;
        int mark = session.Output.Mark();
        x.Click(3); // lock the cursor: desktop look mode
        // Reported once the jump a lock causes has been discarded: from here every count counts.
        session.WaitForCursor(locked: true, mark);
        foreach ((int dx, int dy, int times) in Motions)
            for (int i = 0; i < times; i++) x.MouseMoveRelative(dx, dy);
        mark = session.Output.Mark();
        x.Click(1);
        // X delivers in order: once the press is in, so is all the motion sent before it.
        session.Output.WaitForEvent("mouse", GameSession.StepTimeout, e => e["button"] == "0", mark);
        ExitCode = game.WaitForExit(TimeSpan.FromSeconds(120));
        Log = game.Log;

        Match m = TotalsRegex().Match(Log);
        if (m.Success)
        {
            SumX = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            SumY = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            LeftPresses = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        }
        Match r = RaylibRegex().Match(Log);
        if (r.Success) RaylibTotals = (double.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    public int ExitCode { get; }
    public string Log { get; }
    public double? SumX { get; }
    public double? SumY { get; }
    public int? LeftPresses { get; }
    public (double X, double Y)? RaylibTotals { get; }

    [GeneratedRegex(@"\[Input\] 鼠标累计: X=(-?[0-9.E+-]+), Y=(-?[0-9.E+-]+), 左键按下: (\d+)")]
    private static partial Regex TotalsRegex();

    [GeneratedRegex(@"\[Input\] Raylib 鼠标累计 \(锁定时, 对照\): X=(-?[0-9.E+-]+), Y=(-?[0-9.E+-]+)")]
    private static partial Regex RaylibRegex();

    public void Dispose() { }
}
