using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// A whole 15-second game of scene 1 played by a bot through the real window: it sees only the X
/// screen and acts only through X mouse and key events, and the game's own log says whether the
/// shots it aimed were hits and that the game ended on time.
/// </summary>
public sealed partial class AimBotTests(ITestOutputHelper output)
{
    private const int GameSeconds = 15;
    private const string EndFragment = "游戏结束！";

    [GeneratedRegex(@"游戏结束！总分: (\d+), 命中率: (\d+\.\d)%")]
    private static partial Regex EndLine();

    [Fact]
    public void TheBotAimsWithTheRealMouse_ScoresHits_AndTheGameEndsAfterItsLength()
    {
        using XvfbServer server = XvfbServer.Start(1280, 720);
        using var screen = new ScreenGrab(server.Display, 1280, 720);
        using GameProcess game = GameProcess.Start(server.Display,
            ["--scene", "1", "--game-duration", GameSeconds.ToString(CultureInfo.InvariantCulture), "--seed", "4"]);
        game.WaitForLog("[Window] 窗口已打开", TimeSpan.FromSeconds(60));

        var bot = new AimBot(new XDoTool(server.Display), screen, 1280, 720);
        // The game starts 1 s after its first frame; allow for a slow start and a slow machine.
        AimBotReport report = bot.Play(game, EndFragment, TimeSpan.FromSeconds(GameSeconds + 20));
        string log = game.Log;
        SaveArtefacts(report);
        output.WriteLine(report.Summary);
        output.WriteLine(report.Trace);

        string context = $"{report.Summary}\nbot trace:\n{report.Trace}\nlog:\n{log}\nstderr:\n{Tail(game.StandardError, 2000)}";
        Match end = EndLine().Match(log);
        Assert.True(end.Success, "the game did not log its end\n" + context);
        Assert.True(report.SawEnd, "the bot stopped before the end\n" + context);
        // The bot began at the window's first frame, a second before the game did: no game clock ends sooner.
        Assert.True(report.Elapsed >= TimeSpan.FromSeconds(GameSeconds), $"the game ended after {report.Elapsed.TotalSeconds:F1} s\n" + context);
        Assert.True(report.Shots > 0, "the bot never saw a target to fire at\n" + context);

        int score = int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
        double accuracy = double.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"score {score}, accuracy {accuracy}%");
        Assert.True(score > 0, $"score {score}\n" + context);
        Assert.True(accuracy > 0, $"accuracy {accuracy}%\n" + context);
        // The bot fires only with the crosshair on the head: most of its shots must count.
        Assert.True(accuracy >= 50, $"accuracy {accuracy}% for shots aimed at the head\n" + context);
    }

    private static void SaveArtefacts(AimBotReport report)
    {
        for (int i = 0; i < report.MarkedShots.Count; i++)
            report.MarkedShots[i].SavePng(Artifacts.PathFor($"aimbot-shot-{i + 1:D2}.png"));
        report.LastLook?.SavePng(Artifacts.PathFor("aimbot-last.png"));
    }

    private static string Tail(string text, int chars) => text.Length <= chars ? text : "…" + text[^chars..];
}
