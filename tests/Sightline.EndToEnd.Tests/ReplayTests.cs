using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Replays in the real window: a game played with real X input is watched from its results and
/// opened with --replay, both ending on the same score as the game; a file that is no replay is
/// told to the player and answered with the lobby; one that cannot be read stops the start.
/// </summary>
public sealed partial class ReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string WatchCaption = "观看回放";

    [GeneratedRegex(@"游戏结束！总分: (\d+), 命中率: ([0-9.]+)%")]
    private static partial Regex EndLine();

    [Fact]
    public void A_played_game_replays_from_its_results_and_from_the_command_line_to_the_same_score()
    {
        using DataFolder folder = DataFolder.Create("replay");
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        string played;
        string replayFile;
        {
            GameSession session = TrainingRound.Launch(server, "1", 4, "5", folder.Path);
            using GameProcess game = session.Game;
            // The aim bot plays with real X input: turns and shots that hit, for the replay to get right.
            RoundResult round = TrainingRound.Play(session, new AimBot(session.Input, screen, Width, Height), 4, "replay", output);
            Assert.True(round.Score > 0, "the bot scored nothing\n" + round.Context);
            GameEvent ended = round.Ended;
            played = EndLine().Matches(game.Log).Single().Value;

            int mark = session.Output.Mark();
            session.Click(WatchCaption, ended.Line);
            game.WaitForLog("[Replay] 开始回放", GameSession.StepTimeout, mark);
            session.Output.WaitForEvent("round", GameSession.StepTimeout, e => e["state"] == "started", mark);
            session.WaitForNextFrame();
            screen.Capture().SavePng(Artifacts.PathFor("replay-playing.png"));
            GameEvent replayEnded = TrainingRound.WaitForResults(session, mark, TimeSpan.FromSeconds(40));
            game.WaitForLog("[Replay] 回放结束", GameSession.StepTimeout, mark);
            screen.Capture().SavePng(Artifacts.PathFor("replay-results.png"));
            Assert.Equal([played, played], EndLine().Matches(game.Log).Select(m => m.Value));
            TrainingRound.BackToLobby(session, replayEnded);

            replayFile = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "replays"), "*.slrp"));
            Assert.Contains("_AimTrainer_", Path.GetFileName(replayFile));
        }

        GameSession watching = GameSession.Start(server, ["--replay", replayFile], folder.Path);
        using GameProcess replay = watching.Game;
        TrainingRound.WaitForResults(watching, 0, TimeSpan.FromSeconds(60));
        Assert.Equal(played, EndLine().Matches(replay.StandardError).Single().Value);
        // The played-back game was not stored as a new one.
        Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "replays"), "*.slrp"));
    }

    [Fact]
    public void A_file_that_is_no_replay_is_told_to_the_player_and_the_lobby_opens()
    {
        using DataFolder folder = DataFolder.Create("replay-bad");
        string path = Path.Combine(folder.Path, "notes.slrp");
        File.WriteAllText(path, "这不是回放");
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);

        GameSession session = GameSession.Start(server, ["--replay", path], folder.Path);
        using GameProcess game = session.Game;
        game.WaitForLog("[Replay] 回放无法播放: 不是回放文件", GameSession.StepTimeout);
        session.WaitForScene("Lobby");
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("replay-refused.png"));
        Assert.False(game.HasExited);
    }

    [Fact]
    public void A_replay_file_that_cannot_be_read_is_one_line_and_exit_66_before_any_window()
    {
        using GameProcess game = GameProcess.Start(display: null, ["--replay", "/nonexistent/game.slrp"]);

        Assert.Equal(66, game.WaitForExit(TimeSpan.FromSeconds(30)));
        string error = game.StandardError.Trim();
        Assert.StartsWith("sightline: 无法读取回放文件: /nonexistent/game.slrp (", error);
        Assert.DoesNotContain('\n', error);
    }
}
