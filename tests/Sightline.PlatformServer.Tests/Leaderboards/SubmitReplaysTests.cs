/*
 * Submits scores with scripted replays over HTTP and checks the answer, the board and the stored
 * replay together. Replay builds a Base64 text that tells ScriptedReplayVerifier what to report,
 * so the reported score can be made to differ from the submitted one. Submit returns the raw
 * response, SubmitOk its item results, and Download the replay kept for a player. A refused item
 * is reported inside a 200 answer, while a full queue fails the whole batch. All tests use one
 * host set-up except the queue test, which starts a second host.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Replays;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>
/// Scores submitted with their replays, on each storage engine: verification before a score is
/// kept, refusals item by item, boards that keep verified scores only, the kept replay and its
/// download, and a full verification queue.
/// </summary>
public abstract class SubmitReplaysTests : IDisposable
{
    /// <summary>
    /// The largest replay accepted: exactly this many bytes are kept, and one more is refused as
    /// too large.
    /// </summary>
    private const int MaxReplayBytes = 256 * 1024;

    /// <summary>
    /// AimWeekly is a board of its own that is played in AimTrainer mode. Rules versions 1 and 3
    /// are accepted, which leaves 2 for the refusal case, and the short deadline lets a replay that
    /// never ends time out quickly.
    /// </summary>
    private static readonly Dictionary<string, string?> s_settings = new()
    {
        ["Leaderboards:Boards:TrackingPractice:RequireVerified"] = "true",
        ["Leaderboards:Boards:AimWeekly:Name"] = "单目标周榜",
        ["Leaderboards:Boards:AimWeekly:Mode"] = "AimTrainer",
        ["Leaderboards:Replays:DeadlineMilliseconds"] = "500",
        ["Leaderboards:Replays:RulesVersions:0"] = "1",
        ["Leaderboards:Replays:RulesVersions:1"] = "3",
    };

    /// <summary>
    /// Kept for the queue test, whose second host must run on the same engine.
    /// </summary>
    private readonly TestEngine _engine;
    private readonly BoardsHost _host;

    protected SubmitReplaysTests()
    {
        _engine = TestStorage.EngineOf(GetType());
        _host = new BoardsHost(_engine, s_settings);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mode, score and rules version here are what the verifier will report, independent of
    /// what the item claims; padTo sets a size in bytes.
    /// </summary>
    private static string Replay(string mode, long score, int rules = 1, int padTo = 0) =>
        Convert.ToBase64String(ScriptedReplayVerifier.Verdict(mode, score, rules, padTo));

    /// <summary>
    /// Gives back the response unchecked, for tests that expect the whole batch to fail. An item
    /// without a replay is sent with null.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(HttpClient c, params (string Board, long Score, string? Replay)[] items) =>
        c.PostAsJsonAsync("/v1/leaderboards/scores",
            new { scores = items.Select(i => new { leaderboardId = i.Board, score = i.Score, replay = i.Replay }) });

    /// <summary>
    /// 200 says only that the batch was processed; whether an item was kept stands in its own
    /// result.
    /// </summary>
    private static async Task<IReadOnlyList<SubmitScoreResult>> SubmitOk(HttpClient c, params (string Board, long Score, string? Replay)[] items)
    {
        HttpResponseMessage r = await Submit(c, items);
        Assert.True(r.StatusCode == HttpStatusCode.OK, (int)r.StatusCode + " " + await r.Content.ReadAsStringAsync());
        return (await r.Content.ReadFromJsonAsync<SubmitScoresResponse>(JsonSerializerOptions.Web))!.Results;
    }

    /// <summary>
    /// A 404 becomes null, so a test can assert that no replay is kept. Any other status than 200
    /// fails here.
    /// </summary>
    private async Task<byte[]?> Download(string board, string openId)
    {
        HttpResponseMessage r = await _host.Client().GetAsync($"/v1/leaderboards/{board}/replays/{openId}");
        if (r.StatusCode == HttpStatusCode.NotFound) return null;
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("application/octet-stream", r.Content.Headers.ContentType?.MediaType);
        return await r.Content.ReadAsByteArrayAsync();
    }

    [StorageFact]
    public async Task A_verified_score_is_kept_with_its_replay_and_shows_as_verified_on_every_read()
    {
        HttpClient one = _host.Client(1), two = _host.Client(2);
        string replay = Replay("AimTrainer", 5_000);

        SubmitScoreResult kept = (await SubmitOk(one, ("AimTrainer", 5_000, replay))).Single();
        // The expected record is compared whole, so a change to any of its values shows up here.
        Assert.Equal(new SubmitScoreResult("AimTrainer", true, 5_000, "5,000", 1, "1", Verified: true), kept);
        // A score without a replay is also kept on this board, but unverified, which gives the
        // reads below one entry of each kind.
        await SubmitOk(two, ("AimTrainer", 4_000, null));

        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(two, "/v1/leaderboards/AimTrainer/scores");
        Assert.Equal([("open-1", true), ("open-2", false)], page.Entries.Select(e => (e.User.OpenId, e.Verified)));
        Assert.True((await BoardsHost.GetOk<MyScoreResponse>(one, "/v1/leaderboards/AimTrainer/scores/me")).Entry!.Verified);
        Assert.False((await BoardsHost.GetOk<MyScoreResponse>(two, "/v1/leaderboards/AimTrainer/scores/me")).Entry!.Verified);
        ScorePageResponse centred = await BoardsHost.GetOk<ScorePageResponse>(two, "/v1/leaderboards/AimTrainer/scores/centered?maxCount=3");
        Assert.Equal([true, false], centred.Entries.Select(e => e.Verified));
        // A later, unverified submission that does not beat the best leaves it verified.
        Assert.True((await SubmitOk(one, ("AimTrainer", 10, null))).Single().Verified);

        // The download must give back the submitted bytes unchanged.
        Assert.Equal(Convert.FromBase64String(replay), await Download("AimTrainer", "open-1"));
        string html = await _host.Client().GetStringAsync("/v1/views/leaderboards/AimTrainer");
        const string Mark = "class=\"verified\"";
        // Splitting gives one piece more than there are marks, so two pieces mean one mark.
        Assert.Equal(1, html.Split(Mark).Length - 1);
        Assert.True(html.IndexOf(Mark, StringComparison.Ordinal) < html.IndexOf("玩家2", StringComparison.Ordinal), "the mark is on the verified entry");
    }

    /// <summary>Each row: the board, the submitted score, the replay (a script, or not-base64 / empty / too-large) and the refusal (null: kept).</summary>
    public static TheoryData<string, long, string, string?> ReplayCases => new()
    {
        { "AimTrainer", 500, "verdict:MultiTarget:1:500", "replay_wrong_mode" },
        { "AimTrainer", 500, "verdict:AimTrainer:2:500", "replay_rules_version" },
        { "AimTrainer", 500, "verdict:AimTrainer:1:501", "replay_mismatch" },
        { "AimTrainer", 500, "malformed", "replay_malformed" },
        { "AimTrainer", 500, "not-base64", "replay_malformed" },
        { "AimTrainer", 500, "empty", "replay_malformed" },
        { "AimTrainer", 500, "too-large", "replay_too_large" },
        { "AimTrainer", 500, "spin", "replay_timeout" },
        { "AimTrainer", 500, "crash", "replay_unverifiable" },
        { "AimTrainer", 500, "verdict:AimTrainer:3:500", null },
        { "AimWeekly", 500, "verdict:AimTrainer:1:500", null },
        { "AimWeekly", 500, "verdict:AimWeekly:1:500", "replay_wrong_mode" },
    };

    [StorageTheory]
    [MemberData(nameof(ReplayCases))]
    public async Task A_replay_that_does_not_hold_up_refuses_its_item_alone_with_its_reason(string board, long score, string script, string? reason)
    {
        // Turns the row's script into the text to send. The named cases come first, a "verdict:"
        // script is completed and encoded here, and the remaining words go through the verifier's
        // own Script. The too-large case is one byte past the limit.
        string text = script switch
        {
            "not-base64" => "%%%%",
            "empty" => "",
            "too-large" => Replay("AimTrainer", score, padTo: MaxReplayBytes + 1),
            _ when script.StartsWith("verdict:", StringComparison.Ordinal) => Convert.ToBase64String(Encoding.ASCII.GetBytes(script + ":14400:")),
            _ => Convert.ToBase64String(ScriptedReplayVerifier.Script(script)),
        };
        HttpClient c = _host.Client(1);

        // A good item for another board leads the batch, to show that a refusal of the second does
        // not touch it.
        IReadOnlyList<SubmitScoreResult> results = await SubmitOk(c, ("MultiTarget", 40, Replay("MultiTarget", 40)), (board, score, text));

        Assert.Equal(new SubmitScoreResult("MultiTarget", true, 40, "40", 1, "1", Verified: true), results[0]);
        // Read back from the board, so the result in the answer is also checked against what was
        // stored.
        MyScoreResponse mine = await BoardsHost.GetOk<MyScoreResponse>(c, $"/v1/leaderboards/{board}/scores/me");
        if (reason is null)
        {
            // The text "500" can be fixed because each row submits 500.
            Assert.Equal(new SubmitScoreResult(board, true, score, "500", 1, "1", Verified: true), results[1]);
            Assert.True(mine.Entry!.Verified);
            return;
        }
        SubmitScoreResult refused = results[1];
        // A refused item still repeats the submitted score, and its rank is 0 because it has no
        // place on the board.
        Assert.Equal((board, false, false, false, score, 0L), (refused.LeaderboardId, refused.Accepted, refused.NewBest, refused.Verified, refused.Score, refused.Rank));
        Assert.Equal(reason, refused.Refusal!.Error);
        // Replay refusals have their codes in this range; the exact reason is checked by name
        // above.
        Assert.InRange(refused.Refusal.Code, 422100, 422199);
        Assert.False(string.IsNullOrEmpty(refused.Refusal.Message));
        Assert.Null(mine.Entry);
        // The refusal is logged with the board, the player and the reason, never with the replay's bytes.
        Assert.Contains(_host.Logs.Warnings, l => l.Contains(board) && l.Contains("open-1") && l.Contains(reason));
        // Looks for the first eight characters of the replay text. The length check leaves out the
        // empty and the four-character text, which cannot be cut to eight.
        if (text.Length > 8) Assert.DoesNotContain(_host.Logs.Lines, l => l.Message.Contains(text[..8], StringComparison.Ordinal));
    }

    [StorageFact]
    public async Task A_board_that_keeps_verified_scores_only_refuses_an_item_without_a_replay()
    {
        HttpClient c = _host.Client(1);

        IReadOnlyList<SubmitScoreResult> results = await SubmitOk(c, ("TrackingPractice", 70, null), ("AimTrainer", 70, null));

        // The settings above make this board require verification, so a missing replay is the
        // reason, not the score.
        Assert.Equal(("replay_required", 422107), (results[0].Refusal!.Error, results[0].Refusal!.Code));
        Assert.False(results[0].Accepted);
        Assert.Equal(new SubmitScoreResult("AimTrainer", true, 70, "70", 1, "1"), results[1]); // other boards take unverified scores
        Assert.Null((await BoardsHost.GetOk<MyScoreResponse>(c, "/v1/leaderboards/TrackingPractice/scores/me")).Entry);
        Assert.Contains(_host.Logs.Warnings, l => l == "[Replays] Refused TrackingPractice for open-1: replay_required");

        // The same score is now a new best at rank 1, so the earlier refusal left nothing that
        // counts as a best.
        SubmitScoreResult verified = (await SubmitOk(c, ("TrackingPractice", 70, Replay("TrackingPractice", 70)))).Single();
        Assert.Equal(new SubmitScoreResult("TrackingPractice", true, 70, "70", 1, "1", Verified: true), verified);
    }

    [StorageFact]
    public async Task The_kept_replay_is_the_current_best_one()
    {
        HttpClient c = _host.Client(1);
        string first = Replay("AimTrainer", 100), worse = Replay("AimTrainer", 50), better = Replay("AimTrainer", 200);

        await SubmitOk(c, ("AimTrainer", 100, first));
        // This replay holds up too, but 50 does not beat 100, so neither the score nor the kept
        // replay changes.
        Assert.False((await SubmitOk(c, ("AimTrainer", 50, worse))).Single().NewBest);
        Assert.Equal(Convert.FromBase64String(first), await Download("AimTrainer", "open-1"));

        Assert.True((await SubmitOk(c, ("AimTrainer", 200, better))).Single().NewBest);
        Assert.Equal(Convert.FromBase64String(better), await Download("AimTrainer", "open-1"));

        // A new best without a replay leaves the entry unverified, and its old replay goes.
        SubmitScoreResult plain = (await SubmitOk(c, ("AimTrainer", 300, null))).Single();
        // The higher score wins even without a replay; being verified does not protect an entry
        // from a better one.
        Assert.Equal((true, false), (plain.NewBest, plain.Verified));
        Assert.Null(await Download("AimTrainer", "open-1"));
    }

    /// <summary>
    /// The first row is a known board with a player who has no entry, the second an unknown board.
    /// Both are 404 and differ in the reason.
    /// </summary>
    [StorageTheory]
    [InlineData("/v1/leaderboards/AimTrainer/replays/open-nobody", "no_replay")]
    [InlineData("/v1/leaderboards/Nope/replays/open-1", "unknown_leaderboard")]
    public async Task A_replay_that_is_not_there_is_a_404_with_the_json_error(string url, string reason)
    {
        await SubmitOk(_host.Client(1), ("AimTrainer", 100, Replay("AimTrainer", 100)));

        HttpResponseMessage r = await _host.Client().GetAsync(url);

        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        JsonElement e = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal((PlatformCodes.NotFound, reason), (e.Code(), e.Reason()));
        using HttpClient anonymous = _host.Raw();
        // This replay does exist, so the refusal is due to the missing client credentials alone.
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/v1/leaderboards/AimTrainer/replays/open-1")).StatusCode);
    }

    /// <summary>
    /// Base64 makes 262,144 bytes into 349,528 characters, so a full batch needs a far larger body
    /// than other requests. If the item or replay limit grows, the body limit for submissions has
    /// to follow.
    /// </summary>
    [StorageFact]
    public async Task A_batch_of_the_largest_replays_fits_the_submission_body_limit_which_other_endpoints_keep()
    {
        HttpClient c = _host.Client(1);
        var items = Enumerable.Range(1, LeaderboardEndpoints.MaxItemsPerSubmit)
            .Select(i => ("AimTrainer", (long)i, (string?)Replay("AimTrainer", i, padTo: MaxReplayBytes))).ToArray();

        IReadOnlyList<SubmitScoreResult> results = await SubmitOk(c, items);

        // The scores rise from 1 within one board, and each item is still verified and answered by
        // itself.
        Assert.All(results, r => Assert.True(r.Accepted && r.Verified));
        // The size shows that the padding is stored too and the replay is not cut on the way.
        Assert.Equal(MaxReplayBytes, (await Download("AimTrainer", "open-1"))!.Length);
        // Past the raised limit the submission is too large, and elsewhere the usual limit holds.
        var tooLarge = new StringContent(new string(' ', 3 * 1024 * 1024), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await c.PostAsync("/v1/leaderboards/scores", tooLarge)).StatusCode);
        // 20 KiB is far less than the batch accepted above, yet too much for the sign-up endpoint.
        var signUp = new StringContent(new string(' ', 20 * 1024), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await c.PostAsync("/v1/accounts", signUp)).StatusCode);
    }

    [StorageFact]
    public async Task Concurrent_submissions_with_replays_keep_each_players_best_with_its_own_replay()
    {
        // Only even rounds carry a replay, so Rounds must stay even for each player's best to be
        // verified. Player 3 sends 301 to 304, and 304 has one.
        const int Players = 12, Rounds = 4;
        // Each player's rounds race each other too; only the best may keep its replay.
        await Task.WhenAll(Enumerable.Range(1, Players).SelectMany(p => Enumerable.Range(1, Rounds).Select(async round =>
        {
            long score = p * 100 + round;
            string? replay = round % 2 == 0 ? Replay("AimTrainer", score) : null;
            SubmitScoreResult r = (await SubmitOk(_host.Client(p), ("AimTrainer", score, replay))).Single();
            // Only acceptance is certain here; whether a score is a new best depends on which
            // round arrives first.
            Assert.True(r.Accepted);
        })));

        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(), "/v1/leaderboards/AimTrainer/scores?limit=100");
        // The players' scores do not overlap, so the order is fixed: player 12 with 1,204 leads
        // and player 1 with 104 is last.
        Assert.Equal(Enumerable.Range(1, Players).Reverse().Select(p => (p * 100L + Rounds, true)), page.Entries.Select(e => (e.Score, e.Verified)));
        for (int p = 1; p <= Players; p++)
            Assert.Equal(ScriptedReplayVerifier.Verdict("AimTrainer", p * 100 + Rounds), await Download("AimTrainer", "open-" + p));
    }

    [StorageFact]
    public async Task A_full_verification_queue_answers_503_with_retry_after_and_keeps_nothing_of_the_batch()
    {
        // One worker and one queue place make the queue easy to fill. The long deadline keeps the
        // held replay from timing out while the test goes on.
        using var busy = new BoardsHost(_engine, new Dictionary<string, string?>
        {
            ["Leaderboards:Replays:Workers"] = "1",
            ["Leaderboards:Replays:QueueLength"] = "1",
            ["Leaderboards:Replays:DeadlineMilliseconds"] = "30000",
        });
        string hold = Convert.ToBase64String(ScriptedReplayVerifier.Script("hold"));
        // Not awaited, because the answer comes only after Release lets the replay finish.
        Task<HttpResponseMessage> holding = Submit(busy.Client(1), ("AimTrainer", 1, hold));
        // The worker must have taken this replay before the next batch is sent; while it still
        // waited it would fill the queue place itself.
        Assert.True(await busy.Verifier.HoldStarted.WaitAsync(TimeSpan.FromSeconds(30)));

        // Two replays for a queue of one behind a busy worker: the first is queued, the second is refused.
        HttpResponseMessage r = await Submit(busy.Client(3), ("AimTrainer", 30, Replay("AimTrainer", 30)), ("MultiTarget", 30, Replay("MultiTarget", 30)));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        // Tells the caller to try again after one second.
        Assert.Equal("1", r.Headers.RetryAfter?.ToString());
        JsonElement e = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal((PlatformCodes.VerificationBusy, "verification_busy"), (e.Code(), e.Reason()));
        // A submission without a replay does not wait for the verifiers.
        Assert.Equal(new SubmitScoreResult("AimTrainer", true, 20, "20", 1, "1"), (await SubmitOk(busy.Client(2), ("AimTrainer", 20, null))).Single());

        // Frees the worker, so the held submission completes and the retry below can be verified.
        busy.Verifier.Release();
        HttpResponseMessage held = await holding;
        Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        // Neither item of the refused batch is on its board, not even the one that had found a
        // place in the queue.
        Assert.Null((await BoardsHost.GetOk<MyScoreResponse>(busy.Client(3), "/v1/leaderboards/MultiTarget/scores/me")).Entry);
        Assert.Null((await BoardsHost.GetOk<MyScoreResponse>(busy.Client(3), "/v1/leaderboards/AimTrainer/scores/me")).Entry);
        // The same player and score go through once the queue has room, so the 503 left nothing in
        // the way.
        Assert.True((await SubmitOk(busy.Client(3), ("AimTrainer", 30, Replay("AimTrainer", 30)))).Single().Verified);
        Assert.Equal(2, busy.Verifier.Calls); // the hold and the retry: the refused batch's queued replay was dropped unplayed
    }
}
