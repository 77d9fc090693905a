using System.Globalization;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// A player's first start with the embedded platform service, with X input only: the privacy
/// dialog is accepted, a new account is made on the login form, an adult passes the real-name
/// check, a game of the static-target mode is played, and the lobby's leaderboard panel shows the
/// player's own row with that game's score, verified by the service from the game's replay, whose
/// download from the board plays the game again to the same score.
/// </summary>
public sealed class PlatformFlowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seconds = 8;
    // A well-formed identity number of someone born in 1990 (the service checks only the form).
    private const string AdultIdentityNumber = "110101199003074514";

    [Fact]
    public void First_start_signs_up_passes_compliance_plays_and_finds_the_score_on_the_board()
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = GameSession.Start(server, ["--game-duration", Seconds.ToString(CultureInfo.InvariantCulture), "--seed", "6"], platform: true);
        using GameProcess game = session.Game;
        try
        {
            Play(session, game, screen);
        }
        finally
        {
            // The whole log beside the screenshots: a step that times out says little on its own.
            File.WriteAllText(Artifacts.PathFor("platform-log.txt"), game.StandardError);
        }
    }

    private void Play(GameSession session, GameProcess game, ScreenGrab screen)
    {
        TimeSpan step = GameSession.StepTimeout;
        session.WaitForScene("Lobby");

        // First start: the privacy dialog, then the login mask once the embedded service answers.
        session.Output.WaitForWidget("同意", step);
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("platform-privacy.png"));
        int mark = session.Output.Mark();
        session.Click("同意");
        game.WaitForLog("[PlatformLogin] SDK 初始化完成（含合规认证模块）", step, mark);
        int form = session.Output.Mark();
        session.Click("SignInButton", mark);

        // A new account from the form's sign-up page (the form's widgets are reported once, when it opens).
        mark = form;
        session.Click("SwitchPageButton", mark);
        session.Output.WaitForWidget("Nickname", step, mark);
        string user = "e2e" + Guid.NewGuid().ToString("N")[..10];
        Type(session, "UserName", user, mark);
        Type(session, "Password", "correct-horse-9", mark);
        Type(session, "Nickname", "Sniper", mark);
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("platform-signup.png"));
        mark = session.Output.Mark();
        session.Click("SubmitButton", form);
        game.WaitForLog("[PlatformLogin] 登录成功，用户 ID：", step, mark);

        // The service asks for the real name; an adult's passes and play is allowed.
        game.WaitForLog("[PlatformLogin] 需要实名认证，打开实名窗口", step, mark);
        session.Output.WaitForWidget("IdentityNumber", step, mark);
        Type(session, "Name", "Zhang San", mark);
        Type(session, "IdentityNumber", AdultIdentityNumber, mark);
        session.Click("提交", mark);
        game.WaitForLog("[PlatformLogin] 合规认证通过，允许进入游戏", step, mark);

        // Compliance opens the panel by itself (the board is still empty); close it and play.
        session.Output.WaitForWidget("在浏览器中查看", step, mark);
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("platform-empty-board.png"));
        session.Click("关闭", mark);
        mark = session.Output.Mark();
        session.Click(TrainingRound.StartCaption); // reported when the lobby opened, under the dialogs since
        GameEvent range = session.WaitForScene("AimTrainer", mark);
        var bot = new AimBot(session.Input, screen, Width, Height);
        RoundResult round = TrainingRound.Play(session, bot, Seconds, "platform", output, range.Line);
        Assert.True(round.Score > 0, "the bot scored nothing\n" + round.Context);

        // The new best goes to the board with its replay, which the service re-runs.
        game.WaitForLog("[Leaderboard] 提交新纪录：模式=AimTrainer", step, round.Ended.Line);
        game.WaitForLog("[Leaderboard] 新纪录！排行榜 AimTrainer", TimeSpan.FromSeconds(60), round.Ended.Line);
        GameEvent lobby = TrainingRound.BackToLobby(session, round.Ended);

        int board = session.Output.Mark();
        session.Click("排行榜", lobby.Line);
        GameEvent own = session.Output.WaitForEvent("leaderboard-row", step, e => e["self"] == "true" && e["object"] != "MyRank", board);
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("platform-board.png"));
        output.WriteLine(own.ToString());
        Assert.Equal("Sniper", own["name"]);
        Assert.Equal(round.Score.ToString(CultureInfo.InvariantCulture), own["score"]);
        Assert.Contains("1", own["rank"], StringComparison.Ordinal); // the only player of a fresh board
        Assert.Equal("true", own["verified"]);

        // The entry's replay, downloaded from the board, plays the game again to the same score.
        mark = session.Output.Mark();
        session.Click("回放", board);
        game.WaitForLog("[Replay] 开始回放", step, mark);
        GameEvent replayed = TrainingRound.WaitForResults(session, mark, TimeSpan.FromSeconds(60));
        Assert.Equal(round.Score, (int)replayed.Number("score"));
        Assert.DoesNotContain("correct-horse-9", game.Log + game.StandardError, StringComparison.Ordinal);
    }

    // Focus the field by a click, then type into it.
    private static void Type(GameSession session, string field, string text, int from)
    {
        session.Click(field, from);
        session.Input.Type(text, 60);
        session.WaitForNextFrame();
    }
}
