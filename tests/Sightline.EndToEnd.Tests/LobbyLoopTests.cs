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

    // Screen points at 1280 × 720 (the 1920 × 1080 lobby scaled by 2/3).
    private static readonly (int X, int Y) s_multiTargetTile = (640, 300);
    private static readonly (int X, int Y) s_lobbyStart = (640, 643);
    private static readonly (int X, int Y) s_statisticsTab = (1009, 40);
    private static readonly (int X, int Y) s_resultsBack = (767, 623);

    // The best-score line of the multi-target tile.
    private const int ScoreLineTop = 522, ScoreLineBottom = 556, ScoreLineLeft = 488, ScoreLineRight = 790;

    [GeneratedRegex(@"游戏结束！总分: (\d+)")]
    private static partial Regex EndScore();

    [GeneratedRegex(@"\[LobbyTrainingStats\] Day: 局数 (\d+), 命中 (\d+), 射击 (\d+), 训练时长 ([0-9.]+)s")]
    private static partial Regex DayLine();

    [Fact]
    public void LobbyToGameAndBack_ShowsTheNewBestOnTheTile_AndTodaysGameInTheStatistics()
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        var x = new XDoTool(server.Display);
        using GameProcess game = GameProcess.Start(server.Display,
            ["--game-duration", Seconds.ToString(CultureInfo.InvariantCulture), "--seed", "6"]);
        game.WaitForLog("[Window] 窗口已打开", TimeSpan.FromSeconds(60));

        // The lobby opens on its first tile, selected with one click sound.
        game.WaitForLog("[main] 选择模式: AimTrainer", TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        RgbImage lobbyBefore = screen.Capture();
        lobbyBefore.SavePng(Artifacts.PathFor("loop-lobby-before.png"));

        x.MoveAndClick(s_multiTargetTile.X, s_multiTargetTile.Y, 1);
        game.WaitForLog("[main] 选择模式: MultiTarget", TimeSpan.FromSeconds(10));
        x.MoveAndClick(s_lobbyStart.X, s_lobbyStart.Y, 1);
        game.WaitForLog("[main] 开始训练: MultiTarget, 场景 2", TimeSpan.FromSeconds(10));

        var bot = new AimBot(x, screen, Width, Height);
        (_, int score, _, string context) = new AimBotTests(output).Play(game, bot, Seconds, "loop");
        Assert.True(score > 0, "the bot scored nothing\n" + context);
        Assert.Equal(score, int.Parse(EndScore().Match(game.Log).Groups[1].Value, CultureInfo.InvariantCulture));

        // The results are up; back to the lobby, whose tile reads the store again.
        Thread.Sleep(1000);
        x.MoveAndClick(s_resultsBack.X, s_resultsBack.Y, 1);
        game.WaitForLog($"[ModeItem] MultiTarget 最高分数：{score}", TimeSpan.FromSeconds(15));
        Thread.Sleep(800);
        RgbImage lobbyAfter = screen.Capture();
        lobbyAfter.SavePng(Artifacts.PathFor("loop-lobby-after.png"));
        int changed = ChangedPixels(lobbyBefore, lobbyAfter);
        output.WriteLine($"{changed} pixels of the multi-target best-score line changed");
        Assert.True(changed > 60, $"the tile's best-score line looks the same ({changed} pixels changed)");

        // Statistics: the day view counts exactly the stored game.
        x.MoveAndClick(s_statisticsTab.X, s_statisticsTab.Y, 1);
        game.WaitForLog("[main] 切换面板: 1", TimeSpan.FromSeconds(10));
        game.WaitForLog("[LobbyTrainingStats] Day: 局数 1", TimeSpan.FromSeconds(10));
        Thread.Sleep(800);
        screen.Capture().SavePng(Artifacts.PathFor("loop-statistics.png"));

        string? stored = AimBotTests.ReadRecord(game.DataDirectory, "MultiTarget");
        Assert.NotNull(stored);
        using JsonDocument doc = JsonDocument.Parse(stored!);
        JsonElement record = doc.RootElement.GetProperty("history")[0];
        Match day = DayLine().Match(game.Log);
        Assert.True(day.Success, "no day figures in the log\n" + AimBotTests.Tail(game.Log, 3000));
        Assert.Equal("1", day.Groups[1].Value);
        Assert.Equal(record.GetProperty("hits").GetInt32(), int.Parse(day.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetProperty("shots").GetInt32(), int.Parse(day.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetProperty("duration").GetDouble(), double.Parse(day.Groups[4].Value, CultureInfo.InvariantCulture), 0.05);
    }

    private static int ChangedPixels(RgbImage before, RgbImage after)
    {
        int changed = 0;
        for (int y = ScoreLineTop; y < ScoreLineBottom; y++)
            for (int x = ScoreLineLeft; x < ScoreLineRight; x++)
            {
                var (r0, g0, b0) = before[x, y];
                var (r1, g1, b1) = after[x, y];
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 90) changed++;
            }
        return changed;
    }
}
