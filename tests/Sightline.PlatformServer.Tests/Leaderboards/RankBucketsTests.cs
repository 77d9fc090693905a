/*
 * Checks the ranks that LeaderboardStore reports against an order the tests compute themselves.
 * Each test writes scores through the store or straight into the table, keeps the expected best of
 * each player in a dictionary, and hands it to AssertRanksFollowTheOrder, which compares single
 * entries and then pages. The schema is applied before each test, on storage that belongs to that
 * test alone. Random input comes from fixed seeds, so the scores repeat from run to run.
 */
using System.Data.Common;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Storage;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>
/// Ranks come from bucket counts, so every rank is checked against the board order itself, with
/// scores on both sides of each bucket edge and bests that move across them, on each storage engine.
/// </summary>
public abstract class RankBucketsTests : IAsyncLifetime
{
    private const string Board = "AimTrainer";
    private readonly TestStorage _storage;
    private readonly PlatformDatabase _db;
    private readonly LeaderboardStore _store;

    protected RankBucketsTests()
    {
        _storage = TestStorage.Create(TestStorage.EngineOf(GetType()));
        _db = _storage.OpenDatabase();
        // The stepping clock gives each reading its own instant, so ties between scores have a
        // definite order.
        _store = new LeaderboardStore(_db, new BoardsHost.SteppingClock());
    }

    /// <summary>
    /// xUnit awaits this before the test runs, so the tables exist by the first store call.
    /// </summary>
    public Task InitializeAsync() => _db.ApplySchemaAsync([new LeaderboardSchema()]);

    public Task DisposeAsync()
    {
        _db.Dispose();
        _storage.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Values on and beside powers of two: 255, 256 and 257, for example, or the three around
    /// 65,536 and around 4,294,967,296.
    /// </summary>
    private static readonly long[] s_edges =
    [
        0, 1, 254, 255, 256, 257, 511, 512, 65_535, 65_536, 65_537, 16_777_215, 16_777_216,
        4_294_967_295, 4_294_967_296, 4_294_967_297, 1L << 40, (1L << 40) + 1, long.MaxValue / 2,
    ];

    private static PlatformAccount Player(long id) => BoardsHost.TestSessions.Default(id);

    /// <summary>Every player's rank is 1 + the players ahead of it in (score desc, instant asc, user asc).</summary>
    private async Task AssertRanksFollowTheOrder(int players, Dictionary<long, long> best, string board = Board)
    {
        // Filled by looking up each player alone, so that single entries and pages are checked as
        // two separate ways of reading.
        var entries = new List<RankedScore>();
        for (long id = 1; id <= players; id++)
        {
            RankedScore? e = await _store.LoadEntryAsync(board, id, default);
            // A player without an expected best must have no entry at all.
            if (!best.TryGetValue(id, out long expected)) { Assert.Null(e); continue; }
            Assert.NotNull(e);
            Assert.Equal(expected, e.Score);
            entries.Add(e);
        }
        // Operands are swapped for the score, which sorts it downwards; time and then user id sort
        // upwards.
        entries.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score)
            : a.AchievedAt != b.AchievedAt ? a.AchievedAt.CompareTo(b.AchievedAt) : a.UserId.CompareTo(b.UserId));
        for (int i = 0; i < entries.Count; i++) Assert.Equal(i + 1, entries[i].Rank);

        // The pages agree with the entries, token after token.
        PageCursor? after = null;
        // Counts across pages. It is the index of the expected entry before the increment and that
        // entry's rank after it: index 0, rank 1.
        int seen = 0;
        do
        {
            // A small page of 7 makes many page borders, some of which can fall between tied
            // scores.
            ScorePage page = await _store.LoadPageAsync(board, after, 7, default);
            foreach (RankedScore e in page.Entries)
            {
                Assert.Equal(entries[seen].UserId, e.UserId);
                Assert.Equal(++seen, e.Rank);
            }
            after = page.Next;
        } while (after is not null);
        // Catches paging that stops early with entries still unread.
        Assert.Equal(entries.Count, seen);
    }

    [StorageFact]
    public async Task Ranks_stay_exact_as_bests_cross_bucket_edges()
    {
        const int Players = 60;
        // A fixed seed, so a failure can be repeated with the same scores.
        var random = new Random(11);
        var best = new Dictionary<long, long>();
        for (int round = 0; round < 4; round++)
        {
            for (int n = 0; n < 50; n++)
            {
                // The upper bound is exclusive, so ids run from 1 to 60.
                long id = random.Next(1, Players + 1);
                // Mostly edge scores, so several players tie on them; some improvements are refused.
                long score = random.Next(4) == 0 ? random.NextInt64(0, 1L << 41) : s_edges[random.Next(s_edges.Length)];
                SubmitOutcome o = (await _store.SubmitAsync(Player(id), [(Board, score)], default))[0];
                // A first score counts as an improvement; after that only a strictly higher one
                // does, so repeating the best must be refused.
                bool improves = !best.TryGetValue(id, out long old) || score > old;
                Assert.Equal(improves, o.NewBest);
                if (improves) best[id] = score;
                // The rank answered by the submission must equal the one read right after it;
                // nothing else writes in between.
                Assert.Equal((await _store.LoadEntryAsync(Board, id, default))!.Rank, o.Rank);
            }
            // Checking after each round of 50 submissions finds a wrong count near the step that
            // caused it.
            await AssertRanksFollowTheOrder(Players, best);
        }
    }

    [StorageFact]
    public async Task Ranks_stay_exact_when_the_same_players_submit_at_once()
    {
        // Few players, many concurrent batches: the same player's bests race each other, and the
        // batches touch two boards in either order.
        const int Players = 6;
        var random = new Random(5);
        (long Id, long A, long B, bool Swap)[] batches = [.. Enumerable.Range(0, 240).Select(_ =>
            (random.NextInt64(1, Players + 1), s_edges[random.Next(s_edges.Length)], random.NextInt64(0, 1L << 33), random.Next(2) == 0))];
        // All at once: the store's calls wait for connections and locks without holding threads.
        await Task.WhenAll(batches.Select(async b =>
        {
            // Returns to the loop at once, so that one batch's synchronous part does not delay the
            // start of the next.
            await Task.Yield();
            (string, long)[] items = b.Swap ? [("MultiTarget", b.B), (Board, b.A)] : [(Board, b.A), ("MultiTarget", b.B)];
            await _store.SubmitAsync(Player(b.Id), items, default);
        }));

        // The highest score sent is the expected best, in whatever order the batches finished. A
        // player drawn by no batch is absent here and must have no entry.
        await AssertRanksFollowTheOrder(Players, batches.GroupBy(b => b.Id).ToDictionary(g => g.Key, g => g.Max(b => b.A)));
        await AssertRanksFollowTheOrder(Players, batches.GroupBy(b => b.Id).ToDictionary(g => g.Key, g => g.Max(b => b.B)), "MultiTarget");
    }

    [StorageFact]
    public async Task Scores_loaded_past_the_store_get_their_buckets_when_the_schema_is_applied_once_more()
    {
        var best = new Dictionary<long, long>();
        await using (DbConnection c = await _db.OpenAsync(default))
        {
            // Two passes over the 19 edge scores give 38 players, with each score held by two of
            // them: players 1 and 20 both have 0.
            for (int i = 0; i < s_edges.Length * 2; i++)
            {
                long id = i + 1;
                best[id] = s_edges[i % s_edges.Length];
                await using DbCommand cmd = c.Command(null, """
                    INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url)
                    VALUES (@board, @user, @score, @at, '', '', '', '')
                    """);
                cmd.AddParameter("@board", Board);
                cmd.AddParameter("@user", id);
                cmd.AddParameter("@score", best[id]);
                // Time runs against the ids, so a tie broken by id would show. Player 20 at 981
                // must rank ahead of player 1 at 1,000.
                cmd.AddParameter("@at", 1_000L - i);
                await cmd.ExecuteNonQueryAsync();
            }
        }
        // The rows above were inserted without the store, so this call has to count them before
        // ranks can be right.
        await _db.ApplySchemaAsync([new LeaderboardSchema()]);
        await _db.ApplySchemaAsync([new LeaderboardSchema()]); // a restart must not count the scores twice
        await AssertRanksFollowTheOrder(best.Count, best);

        // Kept up from there by the store.
        await _store.SubmitAsync(Player(1), [(Board, 300)], default);
        // Player 1 had 0, so 300 is a new best and moves it up between 257 and 511.
        best[1] = 300;
        await AssertRanksFollowTheOrder(best.Count, best);
    }

    [StorageFact]
    public async Task A_negative_score_is_refused_by_the_store()
    {
        // The refusal must come as an exception and leave no entry behind.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _store.SubmitAsync(Player(1), [(Board, -1)], default));
        Assert.Null(await _store.LoadEntryAsync(Board, 1, default));
    }
}
