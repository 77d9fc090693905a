using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>The crosshair colour window of the window check, used with the real X mouse and keyboard.</summary>
public sealed partial class ColorPickerTests(ITestOutputHelper output)
{
    private const string ColourLine = "[WindowCheck] 准心颜色: ";

    [GeneratedRegex(@"准心颜色: #([0-9A-F]{6}) 透明度: ([0-9.]+)")]
    private static partial Regex ColourPattern();

    [Fact]
    public void A_click_on_the_strip_a_drag_past_the_squares_corner_and_a_typed_hex_colour_pick_the_crosshair_colour()
    {
        using XvfbServer server = XvfbServer.Start();
        GameSession session = GameSession.Start(server, ["--scene", "4", "--seed", "7", "--frames", "100000"]);
        using GameProcess game = session.Game;
        GameEvent rects = session.Output.WaitForEvent("colorpicker", GameSession.StepTimeout);
        ScreenRect square = ScreenRect.Parse(rects["square"]);
        ScreenRect strip = ScreenRect.Parse(rects["strip"]);
        output.WriteLine($"square {square}, strip {strip}");
        session.WaitForNextFrame();

        // Half way up the strip, from the start colour (green at full saturation and value): cyan.
        int mark = session.Output.Mark();
        session.ClickAt((strip.X + strip.Width / 2, strip.Y + strip.Height / 2));
        (int r, int g, int b, _) = NextColour(session, mark);
        Assert.InRange(r, 0, 8);
        Assert.InRange(g, 247, 255);
        Assert.InRange(b, 247, 255);

        // A press in the square dragged out past its bottom-left corner pins it there: black.
        mark = session.Output.Mark();
        session.Input.MouseMove(square.X + square.Width / 2, square.Y + square.Height / 2);
        session.WaitForNextFrame();
        session.Input.MouseDown(1);
        session.Output.WaitForEvent("mouse", GameSession.StepTimeout, e => e["button"] == "0", mark);
        foreach ((int dx, int dy) in new[] { (-40, 40), (-90, 90), (-160, 160) })
        {
            session.Input.MouseMove(square.X + square.Width / 2 + dx, square.Y + square.Height / 2 + dy);
            session.WaitForNextFrame();
        }
        session.Input.MouseUp(1);
        session.WaitForNextFrame();
        Assert.Equal("#000000", LastColour(session, mark));

        // A typed colour replaces the text when Return ends the edit.
        ScreenRect field = session.Click("HexInput");
        output.WriteLine($"hex field {field}");
        mark = session.Output.Mark();
        // One erase a frame: the field takes one press of a key per frame, and a loaded machine's
        // frames can be longer than the gap between two keys.
        for (int i = 0; i < 7; i++)
        {
            session.Input.Key("BackSpace");
            session.WaitForNextFrame();
        }
        session.Input.Type("#ff8000", 40);
        session.Input.Key("Return");
        session.Output.WaitForLine(ColourLine + "#FF8000 透明度: 1.00", GameSession.StepTimeout, mark);
        Assert.Equal("#FF8000", LastColour(session, mark));

        // The hue left behind stays: a second Return on text that is no colour changes nothing.
        session.Click("HexInput");
        mark = session.Output.Mark();
        session.Input.Type("zz", 40);
        session.Input.Key("Return");
        session.WaitForNextFrame();
        session.WaitForNextFrame();
        Assert.Equal(0, session.Output.CountLines(ColourLine, mark));
    }

    private static (int R, int G, int B, double A) NextColour(GameSession session, int from)
    {
        string line = session.Output.WaitForLine(ColourLine, GameSession.StepTimeout, from);
        Match m = ColourPattern().Match(line);
        Assert.True(m.Success, line);
        int v = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The colour of the last colour line at or after line <paramref name="from"/>.</summary>
    private static string LastColour(GameSession session, int from)
    {
        session.Output.WaitForLine(ColourLine, GameSession.StepTimeout, from);
        string last = session.Output.Text.Split('\n').Skip(from).Last(l => l.Contains(ColourLine, StringComparison.Ordinal));
        Match m = ColourPattern().Match(last);
        Assert.True(m.Success, last);
        return "#" + m.Groups[1].Value;
    }
}
