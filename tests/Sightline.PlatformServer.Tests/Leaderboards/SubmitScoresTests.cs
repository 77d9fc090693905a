/*
 * Submits score batches over HTTP to a service hosted by BoardsHost and checks the answer to each
 * item, then reads the account's own entry back to see what was kept. A concrete subclass fixes
 * the storage engine, and the tests themselves are the same for all engines. The tests cover the
 * rules for accepted scores, batches refused as a whole, the inclusive score bounds, and calls
 * without a session. Read-backs matter because a refusal alone would not show whether part of a
 * batch had been stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>Score submissions: bests, ranks, ceilings and refused batches, on each storage engine.</summary>
public abstract class SubmitScoresTests : IDisposable
{
    private readonly BoardsHost _host;

    /// <summary>
    /// GetType() gives the concrete subclass at run time, which is how the engine is picked. xUnit
    /// constructs the class anew for each test case, so no case sees scores submitted by another
    /// through this host.
    /// </summary>
    protected SubmitScoresTests() => _host = new BoardsHost(TestStorage.EngineOf(GetType()));

    public void Dispose() => _host.Dispose();

    [StorageFact]
    public async Task Each_item_answers_its_board_new_best_flag_display_text_and_rank()
    {
        HttpClient one = _host.Client(1), two = _host.Client(2);

        SubmitScoresResponse first = await BoardsHost.SubmitOk(one, ("AimTrainer", 123_456), ("MultiTarget", 40));
        // Both submissions are first scores, so each is a new best at rank 1, and the results come
        // back in the order of the items.
        Assert.Equal(
            [new SubmitScoreResult("AimTrainer", true, 123_456, "123,456", 1, "1"), new SubmitScoreResult("MultiTarget", true, 40, "40", 1, "1")],
            first.Results);

        // A lower and an equal score keep the best (and its earlier time); a higher one replaces it.
        SubmitScoresResponse again = await BoardsHost.SubmitOk(one, ("AimTrainer", 99), ("AimTrainer", 123_456), ("MultiTarget", 41));
        // The score in the answer is the best held after the item, not the one sent: 99 answers
        // 123,456 with the flag false. A board named twice in a batch gets two results.
        Assert.Equal(
            [new SubmitScoreResult("AimTrainer", false, 123_456, "123,456", 1, "1"),
             new SubmitScoreResult("AimTrainer", false, 123_456, "123,456", 1, "1"),
             new SubmitScoreResult("MultiTarget", true, 41, "41", 1, "1")],
            again.Results);

        SubmitScoresResponse other = await BoardsHost.SubmitOk(two, ("AimTrainer", 1_000_000));
        Assert.Equal(new SubmitScoreResult("AimTrainer", true, 1_000_000, "1,000,000", 1, "1"), other.Results.Single());

        // Rank is worked out when read. The first account was told rank 1 earlier, but 1,000,000
        // now stands above its 123,456, so it reads 2.
        MyScoreResponse mine = await BoardsHost.GetOk<MyScoreResponse>(one, "/v1/leaderboards/AimTrainer/scores/me");
        Assert.Equal(2, mine.Entry!.Rank);
        Assert.Equal("123,456", mine.Entry.ScoreDisplay);
        // Having no score on a known board is a normal answer with a null entry, not an error.
        Assert.Null((await BoardsHost.GetOk<MyScoreResponse>(two, "/v1/leaderboards/TrackingPractice/scores/me")).Entry);
    }

    /// <summary>
    /// Raw bodies paired with the expected reason. A leading valid score of 7 shows whether a later
    /// bad item sinks the whole batch. Ceilings belong to the board: 5001 is too high for
    /// MultiTarget yet far below AimTrainer's. The overlong number is ten times long.MaxValue, so
    /// it fails as an unreadable body before any ceiling applies. A missing score has its own
    /// reason and is not taken as 0.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { """{"scores":[{"leaderboardId":"AimTrainer","score":1},{"leaderboardId":"AimTrainer","score":2},{"leaderboardId":"AimTrainer","score":3},{"leaderboardId":"AimTrainer","score":4},{"leaderboardId":"AimTrainer","score":5},{"leaderboardId":"AimTrainer","score":6}]}""", "too_many_scores" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},{"leaderboardId":"AimTrainer","score":-1}]}""", "negative_score" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},{"leaderboardId":"AimTrainer","score":1000001}]}""", "score_too_high" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},{"leaderboardId":"MultiTarget","score":5001}]}""", "score_too_high" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},{"leaderboardId":"Nope","score":1}]}""", "unknown_leaderboard" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},{"leaderboardId":"AimTrainer"}]}""", "missing_score" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":7},null]}""", "unknown_leaderboard" },
        { """{"scores":[{"leaderboardId":"AimTrainer","score":92233720368547758070}]}""", "invalid_body" },
        { """{"scores":[]}""", "no_scores" },
        { """{"scores":""", "invalid_body" },
        { "", "invalid_body" },
    };

    [StorageTheory]
    [MemberData(nameof(Rejected))]
    public async Task A_bad_batch_is_refused_whole_with_a_json_error(string body, string error)
    {
        HttpClient c = _host.Client(1);
        // The text is sent as it stands, since a JSON serializer could not produce the truncated
        // and empty bodies.
        HttpResponseMessage r = await c.PostAsync("/v1/leaderboards/scores", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        JsonElement e = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        // All refusals share one code, and only the reason tells them apart.
        Assert.Equal(PlatformCodes.InvalidRequest, e.Code());
        Assert.Equal(error, e.Reason());
        Assert.False(string.IsNullOrEmpty(e.GetProperty("message").GetString()));
        // The valid items in front of the bad one were not kept either.
        Assert.Null((await BoardsHost.GetOk<MyScoreResponse>(c, "/v1/leaderboards/AimTrainer/scores/me")).Entry);
    }

    [StorageFact]
    public async Task The_ceiling_itself_is_accepted()
    {
        // Both ends of the range are inclusive: 0 and the ceiling pass, while the refused cases
        // use -1 and one above the ceiling.
        SubmitScoresResponse r = await BoardsHost.SubmitOk(_host.Client(1), ("AimTrainer", BoardsHost.AimCeiling), ("MultiTarget", 0));
        Assert.Equal([BoardsHost.AimCeiling, 0L], r.Results.Select(x => x.Score));
    }

    /// <summary>
    /// The cases cover no header, an unknown token, a scheme other than Bearer and a Bearer header
    /// with no token, over both writing and reading endpoints.
    /// </summary>
    [StorageTheory]
    [InlineData("POST", "/v1/leaderboards/scores", null)]
    [InlineData("POST", "/v1/leaderboards/scores", "Bearer stranger")]
    [InlineData("POST", "/v1/leaderboards/scores", "Basic user-1")]
    [InlineData("GET", "/v1/leaderboards/AimTrainer/scores/me", null)]
    [InlineData("GET", "/v1/leaderboards/AimTrainer/scores/centered", "Bearer ")]
    public async Task Without_a_valid_session_the_answer_is_the_not_signed_in_code(string method, string url, string? authorization)
    {
        HttpClient c = _host.Client();
        var request = new HttpRequestMessage(new HttpMethod(method), url);
        // Skips client-side parsing, so that odd header values can be sent at all.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        // The body is a valid submission, so the refusal can only come from the missing session.
        if (method == "POST") request.Content = JsonContent.Create(new { scores = new[] { new { leaderboardId = "AimTrainer", score = 1 } } });
        HttpResponseMessage r = await c.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Equal(LeaderboardEndpoints.NotSignedInCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Code());
    }
}
