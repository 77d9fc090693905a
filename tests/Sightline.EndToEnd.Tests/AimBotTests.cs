using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Whole games of the training scenes played by a bot through the real window: it sees only the X
/// screen and acts only through X mouse and key events (the start button included), and the
/// game's own log says whether the shots it aimed were hits and that the game ended on time.
/// </summary>
public sealed class AimBotTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The static and the multi-target range, each started with its button and played with the real
    /// mouse: the bot fires only with the crosshair on a head, so most of its shots must count.
    /// </summary>
    [Theory]
    [InlineData("1", 15, "4", "aimbot")]
    [InlineData("2", 10, "6", "multitarget")]
    public void The_bot_starts_a_range_with_its_button_aims_with_the_real_mouse_scores_hits_and_the_game_ends(string scene, int seconds, string seed, string artefacts)
    {
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = TrainingRound.Launch(server, scene, seconds, seed);
        using GameProcess game = session.Game;
        var bot = new AimBot(session.Input, screen, Width, Height);
        (AimBotReport report, int score, double accuracy, _, string context) = TrainingRound.Play(session, bot, seconds, artefacts, output);

        Assert.True(report.Shots > 0, "the bot never saw a target to fire at\n" + context);
        Assert.True(score > 0, $"score {score}\n" + context);
        Assert.True(accuracy >= 50, $"accuracy {accuracy}% for shots aimed at the head\n" + context);
    }

    [Fact]
    public void The_bot_tracks_the_walking_humanoid_hits_it_and_kills_it_at_least_once()
    {
        const int seconds = 20;
        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = TrainingRound.Launch(server, "3", seconds, "8");
        using GameProcess game = session.Game;
        // The walker crosses the view: aim at the chest below its head, ahead of its motion.
        var bot = new AimBot(session.Input, screen, Width, Height)
        {
            AimBelowHead = 3.2,
            ToleranceRadii = 1.1,
            Lead = TimeSpan.FromMilliseconds(320),
            AfterShot = TimeSpan.FromMilliseconds(250),
        };
        (AimBotReport report, int score, double accuracy, _, string context) = TrainingRound.Play(session, bot, seconds, "tracking", output);

        Assert.True(report.Shots > 0, "the bot never saw the humanoid\n" + context);
        Assert.True(score > 0 && accuracy > 0, $"score {score}, accuracy {accuracy}%\n" + context);
        string? stored = StoredRecords.Read(game.DataDirectory, "TrackingPractice");
        Assert.NotNull(stored);
        using var doc = System.Text.Json.JsonDocument.Parse(stored!);
        System.Text.Json.JsonElement last = doc.RootElement.GetProperty("history")[0];
        Assert.True(last.GetProperty("kills").GetInt32() >= 1, "no kill in the stored game\n" + stored + "\n" + context);
        Assert.True(last.GetProperty("averageReactionTime").GetDouble() > 0, "no reaction time stored\n" + stored);
    }
}
