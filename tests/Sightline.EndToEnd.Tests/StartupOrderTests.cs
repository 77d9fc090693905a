using System.Diagnostics;
using System.Text.Json;
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>What the window holds back until the lobby's first frame is on screen still happens right after it.</summary>
public sealed class StartupOrderTests
{
    [Fact]
    public void A_first_start_stores_its_default_settings_while_the_lobby_runs()
    {
        using XvfbServer server = XvfbServer.Start();
        using GameProcess game = GameProcess.Start(server.Display, []);
        string prefs = Path.Combine(game.DataDirectory, "prefs.json");

        // Written after the first frame, not only when the game quits: the game keeps running here.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(prefs) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(File.Exists(prefs), $"no prefs.json while the lobby ran\n{game.StandardError}");
        Assert.False(game.HasExited, game.StandardError);

        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1.0, stored.RootElement.GetProperty("crosshair_alpha").GetProperty("v").GetDouble());
    }
}
