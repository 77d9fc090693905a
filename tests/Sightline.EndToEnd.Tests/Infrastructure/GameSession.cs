namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// A running game and the X input that drives it: clicks land on the rectangles the game reports
/// for its widgets, and every step waits for the game's answer (a scene presented, a press seen).
/// </summary>
public sealed class GameSession(GameProcess game, XDoTool input)
{
    /// <summary>Longest wait for a window to open and draw its first scene (the executable starts cold).</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Longest wait for the game to answer one step.</summary>
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    public GameProcess Game => game;

    public XDoTool Input => input;

    public GameOutput Output => game.Output;

    /// <summary>Starts the game on <paramref name="server"/> and waits until its first scene is presented.</summary>
    public static GameSession Start(XvfbServer server, IEnumerable<string> args, string? dataDirectory = null,
                                    IReadOnlyDictionary<string, string>? environment = null, bool platform = false)
    {
        GameProcess process = GameProcess.Start(server.Display, args, environment: environment, dataDirectory: dataDirectory, platform: platform);
        var session = new GameSession(process, new XDoTool(server.Display));
        try
        {
            session.Output.WaitForEvent("scene", StartTimeout);
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>Waits until scene <paramref name="name"/> has been built and presented (at or after line <paramref name="from"/>).</summary>
    public GameEvent WaitForScene(string name, int from = 0) =>
        Output.WaitForEvent("scene", StepTimeout, e => e["name"] == name, from);

    /// <summary>Waits until the cursor lock is <paramref name="locked"/> (at or after line <paramref name="from"/>); locked means motion sent now counts.</summary>
    public GameEvent WaitForCursor(bool locked, int from = 0) =>
        Output.WaitForEvent("cursor", StepTimeout, e => e["locked"] == (locked ? "true" : "false"), from);

    /// <summary>
    /// Clicks the middle of the widget called <paramref name="name"/> (caption or object name) as
    /// last reported usable at or after line <paramref name="from"/>, and waits until the game has
    /// seen the press. The rectangle clicked.
    /// </summary>
    public ScreenRect Click(string name, int from = 0)
    {
        ScreenRect rect = Output.WaitForWidget(name, StepTimeout, from);
        ClickAt(rect.Centre);
        return rect;
    }

    /// <summary>
    /// A left click at a window point, waited for until the game has seen the press there. The
    /// pointer is moved first and the press sent only after a frame has been presented: the game
    /// reads buttons and pointer position from two X connections, so a press sent together with
    /// the motion can reach it before the motion does and land where the pointer was.
    /// </summary>
    public void ClickAt((int X, int Y) point)
    {
        input.MouseMove(point.X, point.Y);
        WaitForNextFrame();
        int mark = Output.Mark();
        input.Click(1);
        GameEvent press = Output.WaitForEvent("mouse", StepTimeout, e => e["button"] == "0", mark);
        Assert.True(Math.Abs(press.Number("x") - point.X) <= 1 && Math.Abs(press.Number("y") - point.Y) <= 1,
            $"the press reached the game at ({press["x"]}, {press["y"]}), not at {point}");
    }

    /// <summary>Waits for a frame presented after this call: what the screen shows now includes everything reported before it.</summary>
    public void WaitForNextFrame()
    {
        int mark = Output.Mark();
        GameEvent first = Output.WaitForEvent("frame", StepTimeout, from: mark);
        // The frame event comes right after the present; the one after it proves the picture reached the server.
        Output.WaitForEvent("frame", StepTimeout, from: first.Line + 1);
    }
}
