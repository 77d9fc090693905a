using System.Runtime.CompilerServices;
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Scenes;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// The long-play script on the headless host: it plays the modes in turn through the results and
/// the lobby, and a finished round's scene is really gone once the next one is loaded.
/// </summary>
public sealed class SoakPlaylistTests
{
    [Fact]
    public void Plays_the_modes_in_turn_through_the_lobby_and_leaves_no_old_scene_alive()
    {
        using var test = new TestHost(tempDataDirectory: true);
        new LaunchOptions { Autostart = true, GameDuration = 2f, BenchmarkFire = true }.ApplyTo(test.Host);
        GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(0);
        SoakPlaylist playlist = new GameObject("SoakPlaylist").AddComponent<SoakPlaylist>();
        var loads = new List<int>();
        test.Host.Scenes.SceneLoaded += loads.Add;

        WeakReference firstRound = PlayFirstRound(test, playlist);
        test.StepUntil(() => playlist.RoundsFinished == 6 && test.Host.Scenes.ActiveSceneIndex == 0, maxFrames: 20_000);

        Assert.Equal([1, 0, 2, 0, 3, 0, 1, 0, 2, 0, 3, 0], loads);
        Assert.Equal(6, playlist.ModesStarted);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstRound.IsAlive, "the first round's game controller is still reachable five scene loads later");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayFirstRound(TestHost test, SoakPlaylist playlist)
    {
        test.StepUntil(() => GameController.Instance is { isGameActive: true }, maxFrames: 2_000);
        var controller = new WeakReference(GameController.Instance);
        test.StepUntil(() => playlist.RoundsFinished == 1, maxFrames: 2_000);
        return controller;
    }
}
