/*
 * Plays one short game with a bot, then submits its recording to the service over HTTP with the
 * game verifier switched on. The recording is shared by the tests, while each test has its own
 * host. SubmitOne posts a single score and returns the service's result for it, and the tests then
 * look at that result and, where it matters, at the replay the service hands back.
 */
using System.Net.Http.Json;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Replays;
using Sightline.PlatformServer.Tests.Leaderboards;
using Sightline.TestSupport;

namespace Sightline.PlatformServer.Tests.Replays;

/// <summary>
/// The service's own verifier on a game really played and recorded by the game's code: the score it
/// made is kept as verified, any other score or board is refused, and the kept replay is the one sent.
/// </summary>
public sealed class GameReplayVerifierTests : IDisposable
{
    /// <summary>
    /// Played once, on first use, and shared by all tests of the class, so the File array must not
    /// be changed in place.
    /// </summary>
    private static readonly Lazy<ReplayGames.Recorded> s_game = new(() =>
        ReplayGames.Play(GameModeType.AimTrainer, seed: 21, ReplayGames.Bot, seconds: 3f));

    private readonly BoardsHost _host = new(gameVerifier: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Uses the verifier's own conversion, so the submitted number is in the units the service
    /// compares with.
    /// </summary>
    private static long Score => ReplayVerifier.LeaderboardScore(s_game.Value.Score);

    /// <summary>
    /// A refused score still comes back with a success status; the refusal is inside the result.
    /// One score is sent, so exactly one result is expected. The byte array travels as base64 in
    /// the JSON.
    /// </summary>
    private static async Task<SubmitScoreResult> SubmitOne(HttpClient c, string board, long score, byte[] replay)
    {
        HttpResponseMessage r = await c.PostAsJsonAsync("/v1/leaderboards/scores",
            new { scores = new[] { new { leaderboardId = board, score, replay } } });
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return Assert.Single((await r.Content.ReadFromJsonAsync<SubmitScoresResponse>(System.Text.Json.JsonSerializerOptions.Web))!.Results);
    }

    [Fact]
    public async Task The_score_a_recorded_game_made_is_kept_as_verified_with_its_replay()
    {
        Assert.True(Score > 0, "the bot scored");
        SubmitScoreResult kept = await SubmitOne(_host.Client(1), "AimTrainer", Score, s_game.Value.File);

        Assert.True(kept.Accepted);
        Assert.True(kept.Verified);
        Assert.Equal(s_game.Value.File, await _host.Client().GetByteArrayAsync("/v1/leaderboards/AimTrainer/replays/open-1"));
    }

    /// <summary>
    /// Each row changes one thing: the first two shift the score by one on the right board, the
    /// last keeps the score and changes the board. The "why" text appears only in the failure
    /// message.
    /// </summary>
    public static TheoryData<string, string, long> Refusals => new()
    {
        // why, board, score offset from the one the game made
        { "a point more than the game made", "AimTrainer", 1 },
        { "a point less", "AimTrainer", -1 },
        { "another mode's board", "MultiTarget", 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_score_the_recorded_game_did_not_make_is_refused_and_nothing_is_kept(string why, string board, long offset)
    {
        SubmitScoreResult refused = await SubmitOne(_host.Client(2), board, Score + offset, s_game.Value.File);

        Assert.False(refused.Accepted, why);
        // The right board with a wrong score is a mismatch. On MultiTarget the score is the true
        // one, so the refusal must come from the mode.
        Assert.Equal(board == "AimTrainer" ? ReplayRefusal.Mismatch.Error : ReplayRefusal.WrongMode.Error, refused.Refusal?.Error);
        HttpResponseMessage replay = await _host.Client().GetAsync($"/v1/leaderboards/{board}/replays/open-2");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, replay.StatusCode);
    }

    [Fact]
    public async Task A_damaged_replay_is_refused_as_malformed()
    {
        // Cloned because the recording is shared; damaging it in place would break the other
        // tests.
        byte[] damaged = (byte[])s_game.Value.File.Clone();
        // XOR with a non-zero value is certain to change the byte, and the length stays the same.
        damaged[damaged.Length / 2] ^= 0x5A;
        SubmitScoreResult refused = await SubmitOne(_host.Client(3), "AimTrainer", Score, damaged);
        Assert.Equal(ReplayRefusal.Malformed.Error, refused.Refusal?.Error);
    }
}
