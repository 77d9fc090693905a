using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The whole loop a player goes through, with X input only: the lobby opens on the default tile,
/// the multi-target tile is chosen and started, a bot plays the game, the results lead back to the
/// lobby, whose tile now shows the new best score, and the statistics' day view counts the game.
/// </summary>
public sealed partial class LobbyLoopTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seconds = 10;
    private const string MultiTargetTile = "ModeMultiTarget";
    private const string StatisticsTab = "训练数据";

    [GeneratedRegex(@"游戏结束！总分: (\d+)")]
    private static partial Regex EndScore();

    [GeneratedRegex(@"\[LobbyTrainingStats\] Day: 局数 (\d+), 命中 (\d+), 射击 (\d+), 训练时长 ([0-9.]+)s")]
    private static partial Regex DayLine();

    [Fact]
    public void Lobby_to_game_and_back_shows_the_new_best_on_the_tile_and_todays_game_in_the_statistics()
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = GameSession.Start(server, ["--game-duration", Seconds.ToString(CultureInfo.InvariantCulture), "--seed", "6"]);
        using GameProcess game = session.Game;
        TimeSpan step = GameSession.StepTimeout;

        // The lobby opens on its first tile, selected with one click sound.
        session.WaitForScene("Lobby");
        game.WaitForLog("[main] 选择模式: AimTrainer", step);
        ScreenRect tile = session.Output.WaitForWidget(MultiTargetTile, step);
        session.WaitForNextFrame();
        RgbImage lobbyBefore = screen.Capture();
        lobbyBefore.SavePng(Artifacts.PathFor("loop-lobby-before.png"));

        int mark = session.Output.Mark();
        session.Click(MultiTargetTile);
        game.WaitForLog("[main] 选择模式: MultiTarget", step, mark);
        mark = session.Output.Mark();
        session.Click(TrainingRound.StartCaption);
        game.WaitForLog("[main] 开始训练: MultiTarget, 场景 2", step, mark);
        GameEvent range = session.WaitForScene("MultiTarget", mark);

        var bot = new AimBot(session.Input, screen, Width, Height);
        RoundResult round = TrainingRound.Play(session, bot, Seconds, "loop", output, range.Line);
        Assert.True(round.Score > 0, "the bot scored nothing\n" + round.Context);
        Assert.Equal(round.Score, int.Parse(EndScore().Match(game.Log).Groups[1].Value, CultureInfo.InvariantCulture));

        // The results are up; back to the lobby, whose tile reads the store again.
        mark = session.Output.Mark();
        GameEvent lobby = TrainingRound.BackToLobby(session, round.Ended);
        game.WaitForLog($"[ModeItem] MultiTarget 最高分数：{round.Score}", step, mark);
        Assert.Equal(tile, session.Output.WaitForWidget(MultiTargetTile, step, mark));
        session.WaitForNextFrame();
        RgbImage lobbyAfter = screen.Capture();
        lobbyAfter.SavePng(Artifacts.PathFor("loop-lobby-after.png"));
        int changed = ChangedPixels(lobbyBefore, lobbyAfter, BestScoreLine(tile));
        output.WriteLine($"{changed} pixels of the multi-target best-score line changed");
        Assert.True(changed > 60, $"the tile's best-score line looks the same ({changed} pixels changed)");

        // Statistics: the day view counts exactly the stored game.
        mark = session.Output.Mark();
        session.Click(StatisticsTab, lobby.Line);
        game.WaitForLog("[main] 切换面板: 1", step, mark);
        game.WaitForLog("[LobbyTrainingStats] Day: 局数 1", step, mark);
        session.WaitForNextFrame();
        screen.Capture().SavePng(Artifacts.PathFor("loop-statistics.png"));

        string? stored = StoredRecords.Read(game.DataDirectory, "MultiTarget");
        Assert.NotNull(stored);
        using JsonDocument doc = JsonDocument.Parse(stored!);
        JsonElement record = doc.RootElement.GetProperty("history")[0];
        Match day = DayLine().Match(game.Log);
        Assert.True(day.Success, "no day figures in the log\n" + LogText.Tail(game.Log, 3000));
        Assert.Equal("1", day.Groups[1].Value);
        Assert.Equal(record.GetProperty("hits").GetInt32(), int.Parse(day.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetProperty("shots").GetInt32(), int.Parse(day.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetProperty("duration").GetDouble(), double.Parse(day.Groups[4].Value, CultureInfo.InvariantCulture), 0.05);
    }

    // The tile lays its best-score line out in fractions of itself: 7–93 % across, 5–17 % up from its bottom.
    private static ScreenRect BestScoreLine(ScreenRect tile)
    {
        int left = tile.X + (int)(tile.Width * 0.07), right = tile.X + (int)(tile.Width * 0.93);
        int top = tile.Y + (int)(tile.Height * (1 - 0.17)), bottom = tile.Y + (int)(tile.Height * (1 - 0.05));
        return new ScreenRect(left, top, right - left, bottom - top);
    }

    private static int ChangedPixels(RgbImage before, RgbImage after, ScreenRect area)
    {
        int changed = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
            for (int x = area.X; x < area.X + area.Width; x++)
            {
                var (r0, g0, b0) = before[x, y];
                var (r1, g1, b1) = after[x, y];
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 90) changed++;
            }
        return changed;
    }
}
