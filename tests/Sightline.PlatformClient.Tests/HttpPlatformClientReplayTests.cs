/*
 * Plays a short bot game, submits its score with the replay file to a running service and reads
 * the replay back through the client. A second player submits without a replay, so the same board
 * holds a verified and an unverified entry. The recorded game is shared by the class, while the
 * service and the game host are made anew for each test.
 */
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Replays;
using Sightline.PlatformClient.Tests.Support;
using Sightline.TestSupport;

namespace Sightline.PlatformClient.Tests;

/// <summary>A replay sent with the score its game made comes back through the client, byte for byte, from the real service.</summary>
public sealed class HttpPlatformClientReplayTests : IAsyncLifetime
{
    private const string Password = "correct horse 1";
    private static readonly string[] s_scopes = ["public_profile"];

    /// <summary>
    /// Played once, on first use, with a fixed seed and bot.
    /// </summary>
    private static readonly Lazy<ReplayGames.Recorded> s_game = new(() =>
        ReplayGames.Play(GameModeType.AimTrainer, seed: 33, ReplayGames.Bot, seconds: 2f));

    private readonly TestGame _game = new();
    private TestService _service = null!;

    public async Task InitializeAsync()
    {
        // Forces the game to be played before the service starts; a failure in play then shows up
        // here and not in the test body.
        _ = s_game.Value;
        _service = await TestService.StartAsync();
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task A_verified_entry_serves_its_replay_and_an_entry_without_one_answers_null()
    {
        ReplayGames.Recorded recorded = s_game.Value;
        // The submitted number must be the one the verifier derives from the recorded score, or
        // the replay would not bear it out.
        long score = ReplayVerifier.LeaderboardScore(recorded.Score);
        Assert.True(score > 0, "the bot scored");
        HttpPlatformClient client = _game.Client(_service.Address);
        await client.InitialiseAsync(TestGame.Init);

        PlatformAccount player = await client.SignUpAsync(new PlatformSignUp("watched", Password, "被观看"), s_scopes);
        SubmitScoreResult kept = (await client.SubmitScoresAsync([new ScoreSubmission("AimTrainer", score, recorded.File)]))!.Results!.Single();
        Assert.True(kept.Verified, kept.Refusal?.Message);
        PlatformAccount plain = await client.SignUpAsync(new PlatformSignUp("plain", Password, "普通"), s_scopes);
        // Signing up made "plain" the current player. One point more puts this entry first, which
        // fixes the order expected on the page below.
        await client.SubmitScoresAsync([new ScoreSubmission("AimTrainer", score + 1)]);

        LeaderboardScorePage page = (await client.LoadScoresAsync("AimTrainer", "", null, null))!;
        Assert.Equal([(plain.OpenId, false), (player.OpenId, true)], page.Scores!.Select(e => (e.User!.OpenId, e.Verified)));
        Assert.Equal(recorded.File, await client.LoadReplayAsync("AimTrainer", player.OpenId));
        Assert.Null(await client.LoadReplayAsync("AimTrainer", plain.OpenId));
        // Null also answers a board where this player has no entry and a player who does not
        // exist; neither is an error.
        Assert.Null(await client.LoadReplayAsync("MultiTarget", player.OpenId));
        Assert.Null(await client.LoadReplayAsync("AimTrainer", "no-such-player"));
    }
}
