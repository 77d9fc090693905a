using System.Globalization;
using System.Text.Json;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Two games of the static-target range in two runs of the game on one data folder: the store
/// keeps both in its preferences file, in its own member order, and the second results screen
/// compares each statistic with the first game (green better, red worse).
/// </summary>
public sealed class RecordsPersistTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seconds = 8;

    private static readonly string[] s_statisticsMembers =
        ["modeType", "totalGamesPlayed", "highestScore", "highestAccuracy", "fastestReactionTime", "averageReactionTime", "averageScore", "averageAccuracy", "history"];

    private static readonly string[] s_recordMembers =
        ["modeType", "score", "shots", "hits", "misses", "accuracy", "duration", "averageReactionTime", "fastestReactionTime", "headshots", "headshotRate", "kills", "playTimeString"];

    [Fact]
    public void Two_games_in_two_runs_are_both_stored_and_the_second_results_compare_with_the_first()
    {
        using DataFolder folder = DataFolder.Create("records");
        string data = folder.Path;
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        RgbImage? secondResults = null;
        for (int run = 1; run <= 2; run++)
        {
            // Each run's log file starts afresh, so what the game logged is this run's only.
            File.Delete(Path.Combine(data, "sightline.log"));
            GameSession session = TrainingRound.Launch(server, "1", Seconds, run == 1 ? "4" : "9", data);
            using GameProcess game = session.Game;
            // The first game is played, the second only started: its worse numbers come out red.
            if (run == 1)
            {
                TrainingRound.Play(session, new AimBot(session.Input, screen, Width, Height), Seconds, "records-first", output);
                screen.Capture().SavePng(Artifacts.PathFor("records-first-results.png"));
            }
            else
            {
                int started = TrainingRound.Start(session);
                TrainingRound.WaitForResults(session, started, TimeSpan.FromSeconds(Seconds + 20));
                secondResults = screen.Capture();
                secondResults.SavePng(Artifacts.PathFor("records-second-results.png"));
            }
        }

        string? stored = StoredRecords.Read(data, "AimTrainer");
        Assert.NotNull(stored);
        output.WriteLine(stored);
        using JsonDocument doc = JsonDocument.Parse(stored!);
        JsonElement stats = doc.RootElement;
        Assert.Equal(s_statisticsMembers, Names(stats));
        Assert.Equal(2, stats.GetProperty("totalGamesPlayed").GetInt32());
        JsonElement history = stats.GetProperty("history");
        Assert.Equal(2, history.GetArrayLength());
        foreach (JsonElement record in history.EnumerateArray())
        {
            Assert.Equal(s_recordMembers, Names(record));
            string when = record.GetProperty("playTimeString").GetString()!;
            Assert.True(DateTimeOffset.TryParseExact(when, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out _), $"\"{when}\" is not a round-trip time");
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", when);
        }
        // Oldest first: the played game, then the idle one.
        Assert.True(history[0].GetProperty("hits").GetInt32() > 0, stored);
        Assert.Equal(0, history[1].GetProperty("shots").GetInt32());

        (int green, int red) = ChangeTextPixels(secondResults!);
        output.WriteLine($"change text: {green} green, {red} red pixels");
        Assert.True(red >= 40, $"no red change text on the second results ({red} red, {green} green pixels)");
    }

    private static string[] Names(JsonElement o)
    {
        var names = new List<string>();
        foreach (JsonProperty p in o.EnumerateObject()) names.Add(p.Name);
        return names.ToArray();
    }

    // The eight cards' area of the results card at 1280 × 720 (reference 1568 × 276 at 222 below
    // the card's top, scaled by 2/3), less the crosshair in the screen's middle.
    private static (int Green, int Red) ChangeTextPixels(RgbImage image)
    {
        int green = 0, red = 0;
        for (int y = 195; y < 380; y++)
            for (int x = 117; x < 1163; x++)
            {
                if (Math.Abs(x - 640) < 14 && Math.Abs(y - 360) < 14) continue;
                (byte r, byte g, byte b) = image[x, y];
                if (g > 170 && r < 90 && b < 90) green++;
                else if (r > 170 && g < 90 && b < 90) red++;
            }
        return (green, red);
    }
}
