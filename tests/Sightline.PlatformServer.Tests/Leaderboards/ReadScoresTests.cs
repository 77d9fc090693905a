/*
 * Reads boards over HTTP and compares pages, ties, centred windows and errors with what was
 * seeded. Most tests fill a board through Seed, which goes straight to the store, and then read it
 * with BoardsHost.GetOk, passing each page's token on to the next request. Seed writes one player
 * after another, so among equal scores the lower id is earlier and ranks higher. Each test has its
 * own host and storage.
 */
using System.Net;
using System.Text.Json;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>Pages, ties, own and centred entries and page tokens, on each storage engine.</summary>
public abstract class ReadScoresTests : IDisposable
{
    private readonly BoardsHost _host;

    protected ReadScoresTests() => _host = new BoardsHost(TestStorage.EngineOf(GetType()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Players get the ids 1 to players. Each submission is awaited before the next, which fixes
    /// the order in time that the tie tests rely on.
    /// </summary>
    private async Task Seed(string board, int players, Func<int, long> score)
    {
        for (int i = 1; i <= players; i++)
            await _host.Store.SubmitAsync(BoardsHost.TestSessions.Default(i), [(board, score(i))], default);
    }

    /// <summary>
    /// Player 1 gets 900, player 2 gets 800 and so on, so each of the ten scores is shared by 100
    /// players and pages of 25 must break inside ties. The reader follows tokens to the end while
    /// writers change the board, and each original player must turn up exactly once.
    /// </summary>
    [StorageFact]
    public async Task Paging_through_a_thousand_entries_while_others_submit_sees_each_once_in_order()
    {
        // Many ties (ten scores only) so that the cursor's time and user id parts matter.
        await Seed("AimTrainer", 1000, i => (i * 7919 % 10) * 100);
        HttpClient reader = _host.Client();
        using var stop = new CancellationTokenSource();

        // Writers while paging: new players anywhere on the board, and existing players sending
        // scores that are not new bests (they must not move).
        int written = 0;
        // The first call adds a new player with a score from 0 to 999: n = 28 gives 1,036 % 1,000
        // = 36. The second sends 0 for a seeded player, which cannot beat any seeded best, since a
        // new best must be higher.
        async Task Write(int n)
        {
            await BoardsHost.SubmitOk(_host.Client(10_000 + n), ("AimTrainer", n * 37 % 1000));
            await BoardsHost.SubmitOk(_host.Client(1 + n % 1000), ("AimTrainer", 0));
            Interlocked.Increment(ref written);
        }
        // The four writers start at 0 to 3 and step by 4, so no two of them use the same n or the
        // same new player.
        Task[] writers = [.. Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
        {
            for (int n = w; !stop.IsCancellationRequested; n += 4) await Write(n);
        }))];

        var seen = new List<ScoreEntry>();
        string token = "";
        int pages = 0;
        do
        {
            // The empty token of the first round asks for the first page.
            ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(reader,
                "/v1/leaderboards/AimTrainer/scores?limit=25&pageToken=" + Uri.EscapeDataString(token));
            Assert.InRange(page.Entries.Count, 1, 25);
            // Ranks must be consecutive inside a page only. Between two pages a new player may
            // enter higher up and shift them.
            for (int i = 1; i < page.Entries.Count; i++) Assert.Equal(page.Entries[i - 1].Rank + 1, page.Entries[i].Rank);
            seen.AddRange(page.Entries);
            token = page.NextPageToken;
            pages++;
            await Write(100_000 + pages); // at least one write lands between any two pages

        } while (token.Length > 0);
        // The flag is checked between writes, so a writer finishes the one it is in; no request is
        // cancelled halfway.
        stop.Cancel();
        // Awaiting the writers also brings up a submission that failed in the background.
        await Task.WhenAll(writers);

        // The 1,000 seeded players alone fill 40 pages of 25; new ones can only add to that.
        Assert.True(pages >= 40);
        Assert.True(Volatile.Read(ref written) > 0, "no submission overlapped the paging");
        // No player appears twice, which would happen if a page started by counting entries and
        // the board grew above it.
        Assert.Equal(seen.Count, seen.Select(e => e.User.OpenId).Distinct().Count());
        IEnumerable<string> originals = Enumerable.Range(1, 1000).Select(i => "open-" + i);
        // Each seeded player was seen. New players are not required, because they may land on a
        // part already read.
        Assert.Empty(originals.Except(seen.Select(e => e.User.OpenId)));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i - 1].Score >= seen[i].Score);
    }

    [StorageFact]
    public async Task Equal_scores_rank_by_time_then_a_higher_score_leads()
    {
        // Player 9 is first in time, so ranks ahead of the lower user ids with the same score.
        foreach (long id in new long[] { 9, 2, 5 }) await BoardsHost.SubmitOk(_host.Client(id), ("AimTrainer", 500));
        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(), "/v1/leaderboards/AimTrainer/scores");
        Assert.Equal(["open-9", "open-2", "open-5"], page.Entries.Select(e => e.User.OpenId));
        Assert.Equal([1L, 2, 3], page.Entries.Select(e => e.Rank));
        // Three entries fit on one page, so there is no further token.
        Assert.Equal("", page.NextPageToken);

        SubmitScoresResponse up = await BoardsHost.SubmitOk(_host.Client(5), ("AimTrainer", 501));
        // 501 passes the whole tie at 500, whatever its time.
        Assert.Equal(1, up.Results[0].Rank);
        MyScoreResponse nine = await BoardsHost.GetOk<MyScoreResponse>(_host.Client(9), "/v1/leaderboards/AimTrainer/scores/me");
        // Player 9 sent nothing new; its rank drops because another entry moved above it.
        Assert.Equal(2, nine.Entry!.Rank);
    }

    [StorageFact]
    public async Task Entries_carry_the_players_public_face_and_avatar_address()
    {
        // Set before the submission, because that request's token is what brings the account to
        // the board.
        _host.Sessions.Set(new(3, "open-three", "union-three", "小明", "https://cdn.example/a.png"));
        await BoardsHost.SubmitOk(_host.Client(3), ("TrackingPractice", 12_345));
        await BoardsHost.SubmitOk(_host.Client(4), ("TrackingPractice", 10));

        // Stored before addresses inside a network were refused: answered as the default picture.
        _host.Sessions.Set(new(5, "open-5", "union-5", "内网", "http://169.254.169.254/a.png"));
        await BoardsHost.SubmitOk(_host.Client(5), ("TrackingPractice", 5));

        // The default addresses come from the configured public address, whatever Host the caller sends.
        HttpClient forged = _host.Client();
        forged.DefaultRequestHeaders.Host = "attacker.example";
        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(forged, "/v1/leaderboards/TrackingPractice/scores?collection=");
        // Rank and score come as numbers and as display text, the score with thousands separators.
        Assert.Equal(new ScoreEntry(1, "1", 12_345, "12,345", new ScoreUser("小明", "open-three", "union-three", "https://cdn.example/a.png")), page.Entries[0]);
        // Player 4 has the default account with an empty avatar address, so it gets the default
        // picture under the public address, path included.
        Assert.Equal(new ScoreUser("玩家4", "open-4", "union-4", "https://platform.example/game/v1/avatars/open-4.png"), page.Entries[1].User);
        Assert.Equal("https://platform.example/game/v1/avatars/open-5.png", page.Entries[2].User.AvatarUrl);
    }

    [StorageFact]
    public async Task A_forged_altered_or_foreign_token_is_refused()
    {
        // Three entries read with limit=1 leave more to read, so both boards give a real token.
        await Seed("AimTrainer", 3, i => i);
        await Seed("MultiTarget", 3, i => i);
        HttpClient c = _host.Client();
        string good = (await BoardsHost.GetOk<ScorePageResponse>(c, "/v1/leaderboards/AimTrainer/scores?limit=1")).NextPageToken;
        string foreign = (await BoardsHost.GetOk<ScorePageResponse>(c, "/v1/leaderboards/MultiTarget/scores?limit=1")).NextPageToken;
        Assert.NotEqual("", good);
        // The untouched token works, so the refusals below are due to the changes made to it.
        ScorePageResponse next = await BoardsHost.GetOk<ScorePageResponse>(c, "/v1/leaderboards/AimTrainer/scores?limit=1&pageToken=" + Uri.EscapeDataString(good));
        Assert.Equal(2, next.Entries.Single().Rank);

        // A token is a body and a tag joined by a dot; splitting it lets each half be altered
        // alone.
        int dot = good.IndexOf('.');
        string body = good[..dot], tag = good[(dot + 1)..];
        // Re-signing a cursor that points elsewhere needs the key; so does flipping any character.
        string otherKey = new PageTokenCodec("some-other-key-0123456789"u8.ToArray()).Encode(new PageCursor("AimTrainer", 0, 0, 0));
        // Covers a changed body, a changed tag, a shortened tag, a missing tag, a doubled dot, a
        // genuine token of another board, a token under another key, and text in no token form.
        string[] forged =
        [
            Flip(body, 3) + "." + tag,
            body + "." + Flip(tag, 5),
            body + "." + tag[..^2],
            body,
            body + ".." + tag,
            foreign,
            otherKey,
            "not a token",
            "%%%.%%%",
        ];
        foreach (string t in forged)
        {
            HttpResponseMessage r = await c.GetAsync("/v1/leaderboards/AimTrainer/scores?pageToken=" + Uri.EscapeDataString(t));
            // The token is the assertion message, so a failure tells which case was let through.
            Assert.True(r.StatusCode == HttpStatusCode.BadRequest, t);
            Assert.Equal("invalid_page_token", (await Body(r)).Reason());
        }
    }

    /// <summary>
    /// The clone detaches the element from its document, so it stays usable on its own.
    /// </summary>
    private static async Task<JsonElement> Body(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>
    /// Puts 'A' at position i, or 'B' where 'A' already stands, so the result has the same length
    /// and always differs: Flip("xAz", 1) is "xBz".
    /// </summary>
    private static string Flip(string s, int i) => s[..i] + (s[i] == 'A' ? 'B' : 'A') + s[(i + 1)..];

    /// <summary>
    /// The window is placed around the player and moved inwards at either end of the ten entries.
    /// An even count has one more entry below than above: rank 5 with 4 gives 4 to 7. Rank 9 with 5
    /// would reach 11, so it becomes 6 to 10, and a count above ten gives the whole board.
    /// </summary>
    [StorageTheory]
    [InlineData(5, 5, new long[] { 3, 4, 5, 6, 7 })]
    [InlineData(5, 4, new long[] { 4, 5, 6, 7 })]
    [InlineData(1, 5, new long[] { 1, 2, 3, 4, 5 })]
    [InlineData(2, 5, new long[] { 1, 2, 3, 4, 5 })]
    [InlineData(10, 5, new long[] { 6, 7, 8, 9, 10 })]
    [InlineData(9, 5, new long[] { 6, 7, 8, 9, 10 })]
    [InlineData(4, 1, new long[] { 4 })]
    [InlineData(4, 50, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public async Task Centred_entries_hold_the_player_and_shift_at_the_edges(int rank, int maxCount, long[] ranks)
    {
        // Player i scores 1000 - i, so player i has rank i.
        await Seed("AimTrainer", 10, i => 1000 - i);
        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(rank),
            $"/v1/leaderboards/AimTrainer/scores/centered?maxCount={maxCount}");
        Assert.Equal(ranks, page.Entries.Select(e => e.Rank));
        Assert.Equal(ranks.Select(r => "open-" + r), page.Entries.Select(e => e.User.OpenId));
        // A token to read on is given only when the window ends before the last entry, rank 10.
        Assert.Equal(ranks[^1] < 10, page.NextPageToken.Length > 0);
    }

    [StorageFact]
    public async Task Centred_entries_among_equal_scores_follow_their_time_order()
    {
        // Players 1–5 tie on 500 (in that order of time) between player 7 on 600 and player 6 on 400.
        await Seed("AimTrainer", 7, i => i switch { 6 => 400, 7 => 600, _ => 500 });
        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(3), "/v1/leaderboards/AimTrainer/scores/centered?maxCount=7");
        Assert.Equal(["open-7", "open-1", "open-2", "open-3", "open-4", "open-5", "open-6"], page.Entries.Select(e => e.User.OpenId));
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7], page.Entries.Select(e => e.Rank));
        // Player 3 has rank 4, behind player 7 and two earlier ties, so a window of three covers
        // ranks 3 to 5.
        page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(3), "/v1/leaderboards/AimTrainer/scores/centered?maxCount=3");
        Assert.Equal(["open-2", "open-3", "open-4"], page.Entries.Select(e => e.User.OpenId));
    }

    /// <summary>
    /// Player 77 is not among the three seeded, and GetOk insists on a success status: having no
    /// score is an empty answer, not an error.
    /// </summary>
    [StorageFact]
    public async Task Centred_entries_of_a_player_without_a_score_are_empty()
    {
        await Seed("AimTrainer", 3, i => i);
        ScorePageResponse page = await BoardsHost.GetOk<ScorePageResponse>(_host.Client(77), "/v1/leaderboards/AimTrainer/scores/centered");
        Assert.Empty(page.Entries);
        Assert.Equal("", page.NextPageToken);
    }

    /// <summary>
    /// Limits outside the range are refused and not brought into it, and an unknown board is a 404
    /// where a bad parameter is a 400.
    /// </summary>
    [StorageTheory]
    [InlineData("/v1/leaderboards/AimTrainer/scores?limit=0", HttpStatusCode.BadRequest, "invalid_limit")]
    [InlineData("/v1/leaderboards/AimTrainer/scores?limit=abc", HttpStatusCode.BadRequest, "invalid_limit")]
    [InlineData("/v1/leaderboards/AimTrainer/scores?limit=101", HttpStatusCode.BadRequest, "invalid_limit")]
    [InlineData("/v1/leaderboards/AimTrainer/scores/centered?maxCount=-3", HttpStatusCode.BadRequest, "invalid_maxCount")]
    [InlineData("/v1/leaderboards/AimTrainer/scores?collection=friends", HttpStatusCode.BadRequest, "unknown_collection")]
    [InlineData("/v1/leaderboards/AimTrainer/scores?periodToken=week", HttpStatusCode.BadRequest, "unknown_period")]
    [InlineData("/v1/leaderboards/Nope/scores", HttpStatusCode.NotFound, "unknown_leaderboard")]
    public async Task Bad_read_parameters_get_a_json_error(string url, HttpStatusCode status, string error)
    {
        // Sent with a signed-in player, so the refusal is about the parameter and not about a
        // missing session.
        HttpResponseMessage r = await _host.Client(1).GetAsync(url);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(error, (await Body(r)).Reason());
    }
}
