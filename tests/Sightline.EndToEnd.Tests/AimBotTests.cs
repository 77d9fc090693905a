using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Whole games of the training scenes played by a bot through the real window: it sees only the X
/// screen and acts only through X mouse and key events (the start button included), and the
/// game's own log says whether the shots it aimed were hits and that the game ended on time.
/// </summary>
public sealed partial class AimBotTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string EndFragment = "游戏结束！";

    [GeneratedRegex(@"游戏结束！总分: (\d+), 命中率: (\d+\.\d)%")]
    private static partial Regex EndLine();

    /// <summary>
    /// The static and the multi-target range, each started with its button and played with the real
    /// mouse: the bot fires only with the crosshair on a head, so most of its shots must count.
    /// </summary>
    [Theory]
    [InlineData("1", 15, "4", "aimbot")]
    [InlineData("2", 10, "6", "multitarget")]
    public void TheBotStartsARangeWithItsButton_AimsWithTheRealMouse_ScoresHits_AndTheGameEnds(string scene, int seconds, string seed, string artefacts)
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        using GameProcess game = Launch(server, scene, seconds, seed);
        var bot = new AimBot(new XDoTool(server.Display), screen, Width, Height);
        (AimBotReport report, int score, double accuracy, string context) = Play(game, bot, seconds, artefacts);

        Assert.True(report.Shots > 0, "the bot never saw a target to fire at\n" + context);
        Assert.True(score > 0, $"score {score}\n" + context);
        Assert.True(accuracy >= 50, $"accuracy {accuracy}% for shots aimed at the head\n" + context);
    }

    [Fact]
    public void TheBotTracksTheWalkingHumanoid_HitsIt_AndKillsItAtLeastOnce()
    {
        const int seconds = 20;
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        using GameProcess game = Launch(server, "3", seconds, "8");
        // The walker crosses the view: aim at the chest below its head, ahead of its motion.
        var bot = new AimBot(new XDoTool(server.Display), screen, Width, Height)
        {
            AimBelowHead = 3.2,
            ToleranceRadii = 1.1,
            Lead = TimeSpan.FromMilliseconds(320),
            AfterShot = TimeSpan.FromMilliseconds(250),
        };
        (AimBotReport report, int score, double accuracy, string context) = Play(game, bot, seconds, "tracking");

        Assert.True(report.Shots > 0, "the bot never saw the humanoid\n" + context);
        Assert.True(score > 0 && accuracy > 0, $"score {score}, accuracy {accuracy}%\n" + context);
        string? stored = ReadRecord(game.DataDirectory, "TrackingPractice");
        Assert.NotNull(stored);
        using var doc = System.Text.Json.JsonDocument.Parse(stored!);
        System.Text.Json.JsonElement last = doc.RootElement.GetProperty("history")[0];
        Assert.True(last.GetProperty("kills").GetInt32() >= 1, "no kill in the stored game\n" + stored + "\n" + context);
        Assert.True(last.GetProperty("averageReactionTime").GetDouble() > 0, "no reaction time stored\n" + stored);
    }

    internal static GameProcess Launch(XvfbServer server, string scene, int seconds, string seed, string? dataDirectory = null)
    {
        GameProcess game = GameProcess.Start(server.Display,
            ["--scene", scene, "--game-duration", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed],
            dataDirectory: dataDirectory);
        game.WaitForLog("[Window] 窗口已打开", TimeSpan.FromSeconds(60));
        return game;
    }

    /// <summary>Clicks start, plays until the end line, and checks the end came on time; the score and accuracy of the end line.</summary>
    internal (AimBotReport Report, int Score, double Accuracy, string Context) Play(GameProcess game, AimBot bot, int seconds, string artefacts)
    {
        // The start panel waits for its button; give the window a moment to draw it.
        Thread.Sleep(1500);
        bot.ClickStart();
        AimBotReport report = bot.Play(game, EndFragment, TimeSpan.FromSeconds(seconds + 20));
        string log = game.Log;
        SaveArtefacts(report, artefacts);
        output.WriteLine(report.Summary);
        output.WriteLine(report.Trace);

        string context = $"{report.Summary}\nbot trace:\n{report.Trace}\nlog:\n{Tail(log, 4000)}\nstderr:\n{Tail(game.StandardError, 2000)}";
        Match end = EndLine().Match(log);
        Assert.True(end.Success, "the game did not log its end\n" + context);
        Assert.True(report.SawEnd, "the bot stopped before the end\n" + context);
        // The bot began when the countdown was over, no later than the game did.
        Assert.True(report.Elapsed >= TimeSpan.FromSeconds(seconds - 0.5), $"the game ended after {report.Elapsed.TotalSeconds:F1} s\n" + context);
        int score = int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
        double accuracy = double.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"score {score}, accuracy {accuracy}%");
        return (report, score, accuracy, context);
    }

    /// <summary>The stored statistics of <paramref name="mode"/> in the data folder's preferences file (a string entry holding JSON), or null.</summary>
    internal static string? ReadRecord(string dataDirectory, string mode)
    {
        string path = Path.Combine(dataDirectory, "prefs.json");
        if (!File.Exists(path)) return null;
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.TryGetProperty("ScoreRecord_" + mode, out System.Text.Json.JsonElement entry)
            ? entry.GetProperty("v").GetString()
            : null;
    }

    private static void SaveArtefacts(AimBotReport report, string prefix)
    {
        for (int i = 0; i < report.MarkedShots.Count; i++)
            report.MarkedShots[i].SavePng(Artifacts.PathFor($"{prefix}-shot-{i + 1:D2}.png"));
        report.LastLook?.SavePng(Artifacts.PathFor($"{prefix}-last.png"));
    }

    internal static string Tail(string text, int chars) => text.Length <= chars ? text : "…" + text[^chars..];
}
