using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Text keeps its pixels while the glyph atlas grows: the lobby's modes panel fills most of a new
/// atlas page's first rows, the statistics panel adds enough glyphs for the page's texture to grow,
/// and the modes panel drawn again afterwards (its glyphs placed before the growth, now read
/// through rescaled texture coordinates) must be the very same picture.
/// </summary>
public sealed class LobbyTextTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string ModesTab = "训练模式";
    private const string StatisticsTab = "训练数据";

    /// <summary>A window point over no widget, where the pointer rests for both pictures.</summary>
    private static readonly (int X, int Y) Rest = (4, Height - 4);

    [Fact]
    public void The_modes_panel_looks_the_same_after_the_statistics_panel_added_its_glyphs()
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = GameSession.Start(server, ["--offline", "--seed", "1"]);
        using GameProcess game = session.Game;
        TimeSpan step = GameSession.StepTimeout;

        session.WaitForScene("Lobby");
        game.WaitForLog("[main] 选择模式: AimTrainer", step);
        RgbImage before = Settled(session, screen);
        before.SavePng(Artifacts.PathFor("lobby-text-before.png"));

        int mark = session.Output.Mark();
        session.Click(StatisticsTab);
        game.WaitForLog("[main] 切换面板: 1", step, mark);
        session.WaitForNextFrame();
        mark = session.Output.Mark();
        session.Click(ModesTab);
        game.WaitForLog("[main] 切换面板: 0", step, mark);
        RgbImage after = Settled(session, screen);
        after.SavePng(Artifacts.PathFor("lobby-text-after.png"));

        int differing = 0;
        for (int i = 0; i < before.Pixels.Length; i += 3)
            if (before.Pixels[i] != after.Pixels[i] || before.Pixels[i + 1] != after.Pixels[i + 1] || before.Pixels[i + 2] != after.Pixels[i + 2])
                differing++;
        output.WriteLine($"{differing} pixels differ");
        Assert.Equal(0, differing);
    }

    /// <summary>The screen once the pointer has rested outside every widget long enough for hover fades to end.</summary>
    private static RgbImage Settled(GameSession session, ScreenGrab screen)
    {
        session.Input.MouseMove(Rest.X, Rest.Y);
        for (int i = 0; i < 30; i++) session.WaitForNextFrame();
        Thread.Sleep(1000);
        session.WaitForNextFrame();
        return screen.Capture();
    }
}
