/*
 * Runs HttpPlatformClient against a service started on loopback for each test, and checks both
 * what the client returns and what it sends. Clients made within one test share the data folder of
 * one TestGame, so building another client stands for restarting the game with whatever session
 * was kept. RecordingHandler sees the traffic, which lets tests count requests and collect tokens.
 * Token expiry is driven by moving the service's clock, and sometimes the client's, instead of
 * waiting. Handler callbacks are awaited by pumping the game.
 */
using System.Net.Http.Json;
using Sightline.Game.Platform;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>The client against the real service on loopback: sessions, leaderboards, queries and what reaches the log.</summary>
public sealed class HttpPlatformClientTests : IAsyncLifetime
{
    private const string Password = "correct horse 1";
    private static readonly string[] s_scopes = ["public_profile"];

    private readonly TestGame _game = new();
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _service.DisposeAsync();
    }

    /// <summary>
    /// Builds and initialises a new client on the shared data folder. Without a recording the
    /// handler option is null. Sign-in is not part of this: a session is present only if an earlier
    /// client left one.
    /// </summary>
    private async Task<HttpPlatformClient> Initialised(RecordingHandler? recording = null)
    {
        HttpPlatformClient client = _game.Client(_service.Address, o => o with { Handler = recording });
        await client.InitialiseAsync(TestGame.Init);
        return client;
    }

    [Fact]
    public async Task Initialise_accepts_the_configured_client_and_refuses_a_wrong_token()
    {
        HttpPlatformClient refused = _game.Client(_service.Address);
        var error = await Assert.ThrowsAsync<PlatformException>(() => refused.InitialiseAsync(TestGame.Init with { ClientToken = "not-the-token" }));
        Assert.Equal(1200, error.Code);
        Assert.Equal("客户端凭据无效", error.Message);
        // Nothing but initialisation is allowed before it succeeded.
        await Assert.ThrowsAsync<InvalidOperationException>(() => refused.GetCurrentAccountAsync());

        HttpPlatformClient accepted = await Initialised();
        // Null, not an exception: the client is initialised, but no session has been kept in this
        // folder yet.
        Assert.Null(await accepted.GetCurrentAccountAsync());
    }

    [Fact]
    public async Task A_signed_up_player_stays_signed_in_for_a_new_client_on_the_same_data_folder()
    {
        HttpPlatformClient first = await Initialised();
        PlatformAccount made = await first.SignUpAsync(new PlatformSignUp("mei", Password, "小美"), s_scopes);
        Assert.Equal("小美", made.Nickname);
        Assert.NotEmpty(made.OpenId);
        // The service's default picture is a path on it; the client makes it an address to download.
        Assert.Equal(new Uri(_service.Address, $"/v1/avatars/{made.OpenId}.png").AbsoluteUri, made.AvatarUrl);

        // A second client on the same folder stands for the next start of the game and finds the
        // account without a login.
        HttpPlatformClient next = await Initialised();
        Assert.Equal(made, await next.GetCurrentAccountAsync());

        HttpPlatformClient other = await Initialised();
        // The name was registered as "mei", so this also checks that login ignores its case.
        Assert.Equal(made.OpenId, (await other.LoginAsync(s_scopes, new PlatformCredentials("MEI", Password))).OpenId);
        var wrong = await Assert.ThrowsAsync<PlatformException>(() => other.LoginAsync(s_scopes, new PlatformCredentials("mei", "wrong password")));
        Assert.Equal(401100, wrong.Code);
        var taken = await Assert.ThrowsAsync<PlatformException>(() => other.SignUpAsync(new PlatformSignUp("mei", Password, "又一个"), s_scopes));
        Assert.Equal(409100, taken.Code);
    }

    [Fact]
    public async Task Logout_forgets_the_session_here_and_at_the_service()
    {
        var recording = new RecordingHandler();
        HttpPlatformClient client = await Initialised(recording);
        await client.SignUpAsync(new PlatformSignUp("leaver", Password, "离开"), s_scopes);
        // Taken before logout, because the client drops the token and it is needed below to ask
        // the service directly.
        string access = recording.Values("accessToken").Single();

        await client.LogoutAsync();

        Assert.Null(await client.GetCurrentAccountAsync());
        // A further client checks the folder as well: clearing only the memory of the first one
        // would let the player return at the next start.
        Assert.Null(await (await Initialised()).GetCurrentAccountAsync());
        // The client can no longer send the old token, so a plain HttpClient does. The client id
        // and token headers are valid, which leaves the ended session as the reason for the 401.
        using var raw = new HttpClient { BaseAddress = _service.Address };
        using var me = new HttpRequestMessage(HttpMethod.Get, "/v1/accounts/me");
        me.Headers.Add("X-Client-Id", TestService.ClientId);
        me.Headers.Add("X-Client-Token", TestService.ClientToken);
        me.Headers.Authorization = new("Bearer", access);
        Assert.Equal(401, (int)(await raw.SendAsync(me)).StatusCode);
    }

    /// <summary>
    /// Both rows end in one refresh but reach it differently: either the service refuses the old
    /// token and the call is repeated, or the client sees the expiry first and refreshes before
    /// calling.
    /// </summary>
    [Theory]
    [InlineData("refused by the service")]
    [InlineData("expired on the client's clock")]
    public async Task An_access_token_past_its_time_is_renewed_and_the_kept_refresh_token_rotated(string how)
    {
        var recording = new RecordingHandler();
        // A clock of the client's own, so that it can lag behind the service's in one row and move
        // with it in the other.
        var clientClock = new ManualClock(DateTimeOffset.UtcNow);
        HttpPlatformClient client = _game.Client(_service.Address, o => o with { Handler = recording, Time = clientClock });
        await client.InitialiseAsync(TestGame.Init);
        await client.SignUpAsync(new PlatformSignUp("rotor", Password, "旋转"), s_scopes);
        // Single also proves that sign-up gave exactly one refresh token so far.
        string firstRefresh = recording.Values("refreshToken").Single();

        // The access token lives 15 minutes. Moved on the service's clock alone, the service refuses
        // it; moved on the client's as well, the client renews it before sending it.
        _service.Clock.Advance(TimeSpan.FromMinutes(16));
        if (how == "expired on the client's clock") clientClock.Advance(TimeSpan.FromMinutes(16));
        // The caller sees nothing of the renewal. The value is -1 because this player has
        // registered no real name.
        Assert.Equal(-1, await client.GetAgeRangeAsync());

        Assert.Equal(1, recording.Count("POST /v1/sessions/refresh"));
        // Refused by the service: one request rejected, one repeated after the refresh, so 2.
        // Expired on the client's clock: only the request with the new token, so 1.
        Assert.Equal(how == "refused by the service" ? 2 : 1, recording.Count("GET /v1/compliance/age-range"));
        // A new start signs in with the rotated token that was kept, not the first one.
        PlatformAccount? restored = await (await Initialised(recording)).GetCurrentAccountAsync();
        Assert.NotNull(restored);
        // Three tokens: one from sign-up, one from the renewal, and one from the new client's
        // start, which rotates the kept token again.
        Assert.Equal(3, recording.Values("refreshToken").Count);
        using var raw = new HttpClient { BaseAddress = _service.Address };
        raw.DefaultRequestHeaders.Add("X-Client-Id", TestService.ClientId);
        raw.DefaultRequestHeaders.Add("X-Client-Token", TestService.ClientToken);
        // Rotation must retire the old token. The service refuses the first one although the
        // session it began has lived on.
        Assert.Equal(401, (int)(await raw.PostAsJsonAsync("/v1/sessions/refresh", new { refreshToken = firstRefresh })).StatusCode);
    }

    [Fact]
    public async Task A_refused_refresh_token_signs_the_player_out_and_tells_the_leaderboard_handler()
    {
        HttpPlatformClient client = await Initialised();
        await client.SignUpAsync(new PlatformSignUp("expired", Password, "过期"), s_scopes);
        var told = new List<int>();
        client.SetLeaderboardHandler((code, _) => told.Add(code));

        // After 31 days the service refuses the refresh token too, so renewal fails and the client
        // has to give up the session.
        _service.Clock.Advance(TimeSpan.FromDays(31));
        var error = await Assert.ThrowsAsync<PlatformException>(() => client.LoadMyScoreAsync("AimTrainer", "", null));

        Assert.Equal(500102, error.Code);
        Assert.Null(await client.GetCurrentAccountAsync());
        // The handler call need not arrive with the exception, so the game is pumped until it has
        // come. The comparison after it then requires a single call with this code.
        _game.PumpUntil(() => told.Count > 0, "the leaderboard handler");
        Assert.Equal([500102], told);
        // The kept session must be gone as well, or the next start would try the refused token
        // again.
        Assert.Null(await (await Initialised()).GetCurrentAccountAsync());
        Assert.Contains("[Platform] 登录已失效，已退出登录", _game.LogText);
    }

    [Fact]
    public async Task Leaderboard_calls_without_a_signed_in_player_fail_with_500102_and_tell_the_handler()
    {
        HttpPlatformClient client = await Initialised();
        var told = new List<int>();
        client.SetLeaderboardHandler((code, _) => told.Add(code));

        var error = await Assert.ThrowsAsync<PlatformException>(() => client.SubmitScoresAsync([new ScoreSubmission("AimTrainer", 10)]));

        Assert.Equal(500102, error.Code);
        _game.PumpUntil(() => told.Count > 0, "the leaderboard handler");
        Assert.Equal([500102], told);
    }

    /// <summary>
    /// Fills a board with known scores, walks it page by page, then asks for single entries and for
    /// a window around one player.
    /// </summary>
    [Fact]
    public async Task A_board_pages_to_its_end_by_next_page_tokens_and_answers_my_and_centred_entries()
    {
        const int players = 27; // a full page of 25 and a short one
        HttpPlatformClient client = await Initialised();
        // Each sign-up replaces the client's current player, so the submission after it belongs to
        // that player. Scores run from 1000 for player00 to 1260 for player26.
        for (int i = 0; i < players; i++)
        {
            await client.SignUpAsync(new PlatformSignUp($"player{i:00}", Password, $"玩家{i}"), s_scopes);
            SubmitScoresResponse? answer = await client.SubmitScoresAsync([new ScoreSubmission("AimTrainer", 1000 + i * 10)]);
            Assert.True(answer!.Results!.Single().Score!.IsNewBest);
        }

        var seen = new List<LeaderboardScoreEntry>();
        // A null token asks for the first page; a null or empty token in the answer marks the
        // last.
        string? token = null;
        int pages = 0;
        do
        {
            LeaderboardScorePage page = (await client.LoadScoresAsync("AimTrainer", "", token, null))!;
            seen.AddRange(page.Scores!);
            token = page.NextPageToken;
            pages++;
        }
        while (!string.IsNullOrEmpty(token));

        Assert.Equal(2, pages);
        // Ranks must run from 1 to 27 across the page break, which would show an entry repeated or
        // skipped between pages.
        Assert.Equal(Enumerable.Range(1, players).Select(r => (long?)r), seen.Select(e => e.Rank));
        Assert.Equal(Enumerable.Range(0, players).Reverse().Select(i => (long?)(1000 + i * 10)), seen.Select(e => e.Score));
        Assert.All(seen, e => Assert.False(e.Verified));
        Assert.All(seen, e => Assert.StartsWith(_service.Address.AbsoluteUri, e.User!.AvatarUrl));

        // The last player signed up holds the best score.
        MyScoreResponse mine = (await client.LoadMyScoreAsync("AimTrainer", "", null))!;
        Assert.Equal(1, mine.Score!.Rank);
        Assert.Equal("玩家26", mine.Score.User!.Nickname);
        // Having no entry on a board gives an answer whose Score is null, not a null answer or an
        // error.
        Assert.Null((await client.LoadMyScoreAsync("MultiTarget", "", null))!.Score);

        // player13 has 1130 and the 13 players from 14 to 26 are above, so the rank is 14. A
        // window of three around it holds ranks 13, 14 and 15.
        await client.LoginAsync(s_scopes, new PlatformCredentials("player13", Password));
        LeaderboardScorePage centred = (await client.LoadCenteredScoresAsync("AimTrainer", "", null, 3))!;
        Assert.Equal([13L, 14L, 15L], centred.Scores!.Select(e => e.Rank!.Value));
    }

    [Fact]
    public async Task A_submission_takes_at_most_five_scores_and_sends_replays_as_base64()
    {
        var recording = new RecordingHandler();
        HttpPlatformClient client = await Initialised(recording);
        await client.SignUpAsync(new PlatformSignUp("batcher", Password, "批量"), s_scopes);
        ScoreSubmission[] six = [.. Enumerable.Range(0, 6).Select(i => new ScoreSubmission("AimTrainer", i))];

        // The client itself refuses six scores: the count below shows that no request was sent.
        await Assert.ThrowsAsync<ArgumentException>(() => client.SubmitScoresAsync(six));
        Assert.Equal(0, recording.Count("POST /v1/leaderboards/scores"));

        byte[] replay = [1, 2, 3, 250];
        SubmitScoresResponse? answer = await client.SubmitScoresAsync(
        [
            new ScoreSubmission("AimTrainer", 500, replay),
            new ScoreSubmission("MultiTarget", 400),
            new ScoreSubmission("TrackingPractice", 300),
            new ScoreSubmission("AimTrainer", 600),
            new ScoreSubmission("MultiTarget", 100),
        ]);

        Assert.Equal(5, answer!.Results!.Count);
        // There is one result per submission, in the order sent, even where a board appears twice.
        Assert.Equal(["AimTrainer", "MultiTarget", "TrackingPractice", "AimTrainer", "MultiTarget"], answer.Results.Select(r => r.LeaderboardId));
        // Two AimTrainer scores were in the batch, 500 and 600, and the better one stands.
        Assert.Equal(600, (await client.LoadMyScoreAsync("AimTrainer", "", null))!.Score!.Score);
        // Single holds only because the refused batch of six never went out.
        System.Text.Json.JsonElement[] sent = [.. recording.Bodies("POST /v1/leaderboards/scores").Single().GetProperty("scores").EnumerateArray()];
        Assert.Equal(replay, sent[0].GetProperty("replay").GetBytesFromBase64());
        // Without a replay the property is left out altogether, not sent as null.
        Assert.All(sent.Skip(1), item => Assert.False(item.TryGetProperty("replay", out _)));
    }

    /// <summary>
    /// Digits 7 to 14 of the identity number are the birth date, so the first row is an adult and
    /// the second a child. Payment code 500 lets the payment through and 1300 refuses it.
    /// </summary>
    public static TheoryData<string, int, int, int> Players => new()
    {
        // identity number, age range, remaining seconds, answer to a ¥60 payment
        { "11010519491231002X", 18, -1, 500 },
        { "440304201205011235", 8, 3600, 1300 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public async Task Age_range_remaining_time_and_payment_limits_follow_the_registered_age(string idNumber, int range, int remaining, int payment)
    {
        HttpPlatformClient client = await Initialised();
        await client.SignUpAsync(new PlatformSignUp("payer", Password, "付费"), s_scopes);
        // Before a real name is registered the age is unknown: the range is -1 and a payment check
        // answers 9001.
        Assert.Equal(-1, await client.GetAgeRangeAsync());
        Assert.Equal(9001, (await client.CheckPaymentLimitAsync(6000)).Code);

        await client.SubmitRealNameAsync("张三", idNumber);

        Assert.Equal(range, await client.GetAgeRangeAsync());
        Assert.Equal(remaining, await client.GetRemainingTimeAsync());
        // Amounts are in hundredths of a yuan, so 6000 is ¥60. The child is refused that sum, yet
        // the 100 checked next, ¥1, passes for both rows.
        PaymentLimitResult check = await client.CheckPaymentLimitAsync(6000);
        Assert.Equal(payment, check.Code);
        Assert.Equal(500, (await client.CheckPaymentLimitAsync(100)).Code);
        await client.SubmitPaymentAsync(100);
    }

    [Fact]
    public async Task A_payment_report_counts_towards_the_monthly_limit()
    {
        HttpPlatformClient client = await Initialised();
        await client.SignUpAsync(new PlatformSignUp("spender", Password, "花钱"), s_scopes);
        await client.SubmitRealNameAsync("张三", "440304201205011235");
        // Four payments of 5000 each pass and add up to 20000. The 100 checked afterwards would
        // pass alone, so its refusal comes from the running total.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(500, (await client.CheckPaymentLimitAsync(5000)).Code);
            await client.SubmitPaymentAsync(5000);
        }
        PaymentLimitResult refused = await client.CheckPaymentLimitAsync(100);
        Assert.Equal(1300, refused.Code);
        // The code alone does not say which limit was hit; the text must name the monthly one.
        Assert.Contains("每月", refused.Message);
    }

    /// <summary>
    /// Drives sign-up, renewal, compliance, a failed login, a restart and logout, then searches the
    /// log for each password and token that was used.
    /// </summary>
    [Fact]
    public async Task Nothing_secret_reaches_the_log_or_the_kept_session_file()
    {
        var recording = new RecordingHandler();
        HttpPlatformClient client = await Initialised(recording);
        PlatformAccount account = await client.SignUpAsync(new PlatformSignUp("quiet", Password, "安静"), s_scopes);
        // Outdates the access token, so the next call renews it and a second token pair enters the
        // search.
        _service.Clock.Advance(TimeSpan.FromMinutes(16));
        await client.GetRemainingTimeAsync();
        client.StartCompliance(account.UnionId);
        _game.Pump(TimeSpan.FromMilliseconds(300));
        client.ExitCompliance();
        // The empty continuation swallows the expected login failure; what matters is that a wrong
        // password passed through the client.
        await client.LoginAsync(s_scopes, new PlatformCredentials("quiet", "wrong password 1")).ContinueWith(_ => { });
        HttpPlatformClient restarted = await Initialised(recording);
        await restarted.GetCurrentAccountAsync();
        await restarted.LogoutAsync();
        _service.Clock.Advance(TimeSpan.FromDays(40));

        string[] secrets = [TestService.ClientToken, Password, "wrong password 1", .. recording.Values("accessToken"), .. recording.Values("refreshToken")];
        // Three fixed secrets and at least two token pairs make 7. With fewer, the search below
        // could pass merely because little was recorded.
        Assert.True(secrets.Length >= 7, "the flow should have seen several token pairs");
        string log = _game.LogText + string.Join('\n', _game.Host.Log.Entries.Select(e => e.ToString()));
        foreach (string secret in secrets) Assert.DoesNotContain(secret, log);

        // The kept session is sealed: while it was kept, its file never held a token in clear.
        HttpPlatformClient keeper = await Initialised(recording);
        // Logs in again because the logout above ended the session, and the file has to exist when
        // it is read.
        await keeper.LoginAsync(s_scopes, new PlatformCredentials("quiet", Password));
        byte[] kept = File.ReadAllBytes(Path.Combine(_game.DataDirectory, "platform", "session.dat"));
        // Latin1 turns each byte into one character, so a token stored as plain ASCII would be
        // found even among binary data.
        string keptText = System.Text.Encoding.Latin1.GetString(kept);
        foreach (string secret in recording.Values("refreshToken").Append(Password)) Assert.DoesNotContain(secret, keptText);
    }

    [Fact]
    public async Task The_client_waits_for_a_service_that_starts_after_it_was_built()
    {
        // The client accepts a task for the address, so it can be built before the service is
        // known. Initialisation has to wait for that task and then go through.
        var address = new TaskCompletionSource<Uri>();
        HttpPlatformClient client = _game.Client(address.Task);
        Task initialising = client.InitialiseAsync(TestGame.Init);
        await Task.Delay(100);
        Assert.False(initialising.IsCompleted);

        address.SetResult(_service.Address);

        await initialising;
        Assert.Null(await client.GetCurrentAccountAsync());
    }

    [Fact]
    public async Task Views_open_the_service_pages_through_the_given_opener()
    {
        var opened = new List<string>();
        // The opener only records the address and reports success, so no browser is started.
        HttpPlatformClient client = _game.Client(_service.Address, o => o with { OpenUrl = url => { opened.Add(url); return true; } });
        await client.InitialiseAsync(TestGame.Init);

        client.OpenLeaderboardView("AimTrainer", "");
        client.ShowUserProfile("abc 1", "u/2");

        // Identifiers are escaped: the space in the path becomes %20 and the slash in the query
        // %2F. The empty second argument of the leaderboard view adds nothing to the address.
        Assert.Equal([_service.Address + "v1/views/leaderboards/AimTrainer", _service.Address + "v1/views/users/abc%201?unionId=u%2F2"], opened);
    }
}
