/*
 * Covers how launch options are attached to a host, looked up again and closed to change. Options
 * applied to a host are found through that host or, for the current one, through Current; a host
 * given none yields the one shared default object. They have to be applied before the host's first
 * scene is loaded.
 */
using Sightline.Game.Core;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.Lobby;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

/// <summary>Launch options belong to one host: side by side or one after another, hosts never share them.</summary>
public sealed class LaunchOptionsTests
{
    [Fact]
    public void Two_hosts_side_by_side_each_build_with_their_own_options()
    {
        using var shortRounds = new TestHost();
        new LaunchOptions { GameDuration = 5f }.ApplyTo(shortRounds.Host);
        using var plain = new TestHost();

        // Built in turn, each while its own host is current.
        AimTrainerMode inPlain = ModeFixture.Build<AimTrainerMode>(plain, GameModeType.AimTrainer, m => m.gameDuration = 45f);
        AimTrainerMode inShort = ModeFixture.Build<AimTrainerMode>(shortRounds, GameModeType.AimTrainer, m => m.gameDuration = 45f);

        // Both modes were configured with 45 s; the launch option wins only in the host that
        // carries it.
        Assert.Equal((45f, 5f), (inPlain.gameDuration, inShort.gameDuration));
        // Reference equality shows that the plain host got the shared default and not another
        // object with equal values.
        Assert.Same(LaunchOptions.Default, LaunchOptions.Of(plain.Host));
        Assert.Equal(5f, LaunchOptions.Of(shortRounds.Host).GameDuration);
    }

    [Fact]
    public void A_host_after_one_with_options_starts_with_the_defaults()
    {
        using (var first = new TestHost())
        {
            new LaunchOptions { Autostart = true, LobbyPanel = 1 }.ApplyTo(first.Host);
            Assert.True(LaunchOptions.Current.Autostart);
        }
        // The first host is disposed by now, so leftovers kept outside it would surface here as
        // Current.
        using var second = new TestHost();
        Assert.Same(LaunchOptions.Default, LaunchOptions.Current);
    }

    [Fact]
    public void Options_given_after_the_first_scene_are_refused_and_the_old_ones_stay()
    {
        using var test = new TestHost();
        new LaunchOptions { LobbyPanel = 1 }.ApplyTo(test.Host);
        GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(LobbyScene.BuildIndex);

        // Loading the lobby closed the options. The refusal must leave the earlier LobbyPanel of 1
        // readable, so a half-applied change would fail below.
        Assert.Throws<InvalidOperationException>(() => new LaunchOptions { LobbyPanel = 0 }.ApplyTo(test.Host));
        Assert.Equal(1, LaunchOptions.Of(test.Host).LobbyPanel);
    }
}
