using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>The scene drawn in a real window: its Chinese line, and its button clicked with the X mouse.</summary>
public sealed class CheckSceneScreenTests(CheckSceneFixture scene, ITestOutputHelper output) : IClassFixture<CheckSceneFixture>
{
    private static bool IsTextPixel((byte R, byte G, byte B, byte A) p) => p.R >= 200 && p.G >= 200 && p.B >= 200;

    [Fact]
    public void Chinese_line_is_rendered_as_glyphs_centred_at_thirty_percent()
    {
        Assert.Equal(0, scene.ExitCode);
        PngImage shot = scene.Baseline ?? throw new Xunit.Sdk.XunitException("No screenshot: " + scene.Log);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // Font size 56 on a 1080-high reference is about 37 px here; the line's centre is at 30 % height.
        int centre = (int)(0.3 * shot.Height);
        int band = 22;
        int minX = int.MaxValue, maxX = -1, textPixels = 0, bestRow = -1, bestRowCount = 0;
        for (int y = centre - band; y <= centre + band; y++)
        {
            int rowCount = 0;
            for (int x = 0; x < shot.Width; x++)
            {
                if (!IsTextPixel(shot[x, y])) continue;
                rowCount++;
                textPixels++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
            }
            if (rowCount > bestRowCount) { bestRowCount = rowCount; bestRow = y; }
        }
        output.WriteLine($"text x {minX}..{maxX}, {textPixels} text pixels, densest row {bestRow}");
        Assert.True(maxX > minX, "no text-coloured pixels in the line's band");

        // Glyph-like: strokes separated by gaps along a row, not a bar or a block.
        int runs = 0;
        bool inRun = false;
        for (int x = minX; x <= maxX; x++)
        {
            bool text = IsTextPixel(shot[x, bestRow]);
            if (text && !inRun) runs++;
            inRun = text;
        }
        Assert.InRange(runs, 12, 200);
        double coverage = textPixels / (double)((maxX - minX + 1) * (band * 2 + 1));
        Assert.InRange(coverage, 0.04, 0.6);

        // About 13 ems of text at 37 px, centred horizontally.
        Assert.InRange(maxX - minX, 350, 700);
        Assert.InRange((minX + maxX) / 2.0, shot.Width / 2.0 - 20, shot.Width / 2.0 + 20);
    }

    [Fact]
    public void Click_on_the_button_changes_its_caption()
    {
        PngImage before = scene.Baseline ?? throw new Xunit.Sdk.XunitException("No baseline screenshot: " + scene.Log);
        string path = Artifacts.PathFor("check-scene-after-click.png");
        GameSession session = GameSession.Start(scene.Server, ["--scene", "4", "--seed", "7", "--frames", "480", "--screenshot", path]);
        using GameProcess game = session.Game;
        ScreenRect button = session.Click("CheckButton");
        game.WaitForLog("[WindowCheck] 按钮点击: 1", GameSession.StepTimeout);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));

        // The 420 × 110 reference button sits in the middle of the window, scaled by 2/3.
        (int cx, int cy) = button.Centre;
        output.WriteLine($"button reported at {button}");
        Assert.InRange(cx, 639, 641);
        Assert.InRange(cy, 359, 361);
        Assert.InRange(button.Width, 279, 281);
        Assert.InRange(button.Height, 72, 75);
        Assert.Contains("[WindowCheck] 按钮点击: 1", game.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[WindowCheck] 按钮点击: 2", game.Log, StringComparison.Ordinal);

        // The caption region inside the button is redrawn.
        PngImage after = PngImage.Load(path);
        int changed = 0;
        for (int y = cy - 25; y <= cy + 25; y++)
            for (int x = cx - 110; x <= cx + 110; x++)
            {
                var a = before[x, y];
                var b = after[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90) changed++;
            }
        output.WriteLine($"{changed} caption pixels changed");
        Assert.True(changed > 150, $"caption region barely changed ({changed} pixels)");
    }
}
