using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// A training round played through the real window: launched, started with the start panel's
/// button, played by the <see cref="AimBot"/>, ended, and left for the lobby, each step waiting for
/// the game's own events.
/// </summary>
public static partial class TrainingRound
{
    public const string StartCaption = "开始训练";
    public const string RestartCaption = "再来一局";
    public const string BackCaption = "返回大厅";

    [GeneratedRegex(@"游戏结束！总分: (\d+), 命中率: (\d+\.\d)%")]
    private static partial Regex EndLine();

    /// <summary>Starts the game in training scene <paramref name="scene"/> with a round of <paramref name="seconds"/> and waits until the scene is on screen.</summary>
    public static GameSession Launch(XvfbServer server, string scene, int seconds, string seed, string? dataDirectory = null) =>
        GameSession.Start(server, ["--scene", scene, "--game-duration", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed], dataDirectory);

    /// <summary>
    /// Clicks the start panel's button (reported at or after line <paramref name="from"/>) and waits
    /// through the countdown (its "GO!") until the round has started and the cursor is locked for play. The
    /// output line from which the round's own events follow.
    /// </summary>
    public static int Start(GameSession session, int from = 0)
    {
        int mark = session.Output.Mark();
        session.Click(StartCaption, from);
        GameEvent go = session.Output.WaitForEvent("countdown", GameSession.StepTimeout, e => e["text"] == "GO!", mark);
        GameEvent started = session.Output.WaitForEvent("round", GameSession.StepTimeout, e => e["state"] == "started", go.Line);
        session.WaitForCursor(locked: true, started.Line);
        return started.Line;
    }

    /// <summary>Waits until the round that started at line <paramref name="from"/> has ended and its results are on screen with their buttons.</summary>
    public static GameEvent WaitForResults(GameSession session, int from, TimeSpan timeout)
    {
        GameEvent ended = session.Output.WaitForEvent("round", timeout, e => e["state"] == "ended", from);
        session.Output.WaitForEvent("results", GameSession.StepTimeout, e => e["state"] == "shown", from);
        session.Output.WaitForWidget(RestartCaption, GameSession.StepTimeout, ended.Line);
        session.WaitForNextFrame();
        return ended;
    }

    /// <summary>From the results of the round that ended with <paramref name="ended"/>, back to the lobby; its scene event once it is presented.</summary>
    public static GameEvent BackToLobby(GameSession session, GameEvent ended)
    {
        int mark = session.Output.Mark();
        session.Click(BackCaption, ended.Line);
        return session.WaitForScene("Lobby", mark);
    }

    /// <summary>
    /// Starts the round (its start button reported at or after line <paramref name="from"/>), lets
    /// <paramref name="bot"/> play it to the end, checks the end came on time and waits until the
    /// results are on screen; the bot's screenshots go to the artefacts as <paramref name="artefacts"/>-….png.
    /// </summary>
    public static RoundResult Play(GameSession session, AimBot bot, int seconds, string artefacts, ITestOutputHelper output, int from = 0)
    {
        GameProcess game = session.Game;
        int started = Start(session, from);
        AimBotReport report = bot.Play(game, TimeSpan.FromSeconds(seconds + 20), started);
        SaveArtefacts(report, artefacts);
        output.WriteLine(report.Summary);
        output.WriteLine(report.Trace);

        string log = game.Log;
        string context = $"{report.Summary}\nbot trace:\n{report.Trace}\nlog:\n{LogText.Tail(log, 4000)}\nstderr:\n{LogText.Tail(game.StandardError, 2000)}";
        Match end = EndLine().Match(log);
        Assert.True(end.Success, "the game did not log its end\n" + context);
        Assert.True(report.SawEnd, "the bot stopped before the end\n" + context);
        // The bot began when the round started, no later than the game did.
        Assert.True(report.Elapsed >= TimeSpan.FromSeconds(seconds - 0.5), $"the game ended after {report.Elapsed.TotalSeconds:F1} s\n" + context);
        int score = int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
        double accuracy = double.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture);
        GameEvent ended = WaitForResults(session, started, GameSession.StepTimeout);
        Assert.Equal(score, (int)ended.Number("score"));
        output.WriteLine($"score {score}, accuracy {accuracy}%");
        return new RoundResult(report, score, accuracy, ended, context);
    }

    private static void SaveArtefacts(AimBotReport report, string prefix)
    {
        for (int i = 0; i < report.MarkedShots.Count; i++)
            report.MarkedShots[i].SavePng(Artifacts.PathFor($"{prefix}-shot-{i + 1:D2}.png"));
        report.LastLook?.SavePng(Artifacts.PathFor($"{prefix}-last.png"));
    }
}
