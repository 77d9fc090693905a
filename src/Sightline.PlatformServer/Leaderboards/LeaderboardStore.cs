using System.Data.Common;
using System.Globalization;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// Best scores per board and player. The board order is (score desc, achieved_at asc, user_id asc):
/// an earlier score beats a later equal one, and the user id settles scores of the same instant.
/// Pages are keyset seeks on the rank index, and a rank is a sum over the maintained rank buckets
/// plus a count of the player's ties, so no read walks the board from the top. Every read is one
/// statement, which sees one snapshot on both engines without a transaction (a page and its ranks
/// agree) and costs a PostgreSQL server one round trip.
/// </summary>
public sealed class LeaderboardStore(PlatformDatabase database, TimeProvider time)
{
    private const string Columns = "s.board_id, s.user_id, s.score, s.achieved_at, s.open_id, s.union_id, s.nickname, s.avatar_url, s.verified";
    private const string Order = "ORDER BY s.score DESC, s.achieved_at ASC, s.user_id ASC";
    private const string OrderReversed = "ORDER BY s.score ASC, s.achieved_at DESC, s.user_id DESC";
    private const string NoColumns = "NULL, NULL, NULL, NULL, NULL, NULL, NULL, NULL, NULL";

    // The place of the row s of the statement, of a cursor given by parameters, and of the player
    // @user, looked up inside the statement that reads around it (a key seek, run once).
    private static readonly Place s_row = new("s.board_id", "s.score", "s.achieved_at", "s.user_id");
    private static readonly Place s_cursor = new("@board", "@score", "@at", "@user");
    private static readonly Place s_player = new("@board",
        "(SELECT m.score FROM leaderboard_scores m WHERE m.board_id = @board AND m.user_id = @user)",
        "(SELECT m.achieved_at FROM leaderboard_scores m WHERE m.board_id = @board AND m.user_id = @user)",
        "@user");

    private static readonly string s_ranked = $"{Columns}, 1 + {AheadOf(s_row)}";

    private static readonly string s_rankAtCursorSql = "SELECT 1 + " + AheadOf(s_cursor);

    private static readonly string s_topSql = $"SELECT {Columns} FROM leaderboard_scores s WHERE s.board_id = @board {Order} LIMIT @limit";

    private static readonly string s_entrySql = $"SELECT {s_ranked} FROM leaderboard_scores s WHERE s.board_id = @board AND s.user_id = @user";

    private static readonly string s_userEntriesSql = $"SELECT {s_ranked} FROM leaderboard_scores s WHERE s.open_id = @open";

    // The page after a cursor: the rank of its first entry (branch 0: 1 + the entries ahead of the
    // cursor's place + the cursor's own entry, if it is still there), the rest of the cursor's
    // score (branch 1) and the lower scores (branch 2).
    private static readonly string s_pageAfterSql = Parts(
        $"""
        SELECT 0, {NoColumns}, 1 + {AheadOf(s_cursor)}
             + (SELECT COUNT(*) FROM leaderboard_scores t WHERE t.board_id = @board AND t.user_id = @user AND t.score = @score AND t.achieved_at = @at)
        """,
        SameScoreAfter(s_cursor), LowerScores(s_cursor));

    // The player's entry with its rank (branch 0), the entries before it (branches 1 and 2) and after
    // it (branches 3 and 4).
    private static readonly string s_centredSql = Parts(
        $"SELECT 0, {s_ranked} FROM leaderboard_scores s WHERE s.board_id = @board AND s.user_id = @user",
        SameScoreBefore(s_player), HigherScores(s_player), SameScoreAfter(s_player), LowerScores(s_player));

    /// <summary>Keeps each item's score when it beats the player's best; items are applied in order in one transaction.</summary>
    public Task<IReadOnlyList<SubmitOutcome>> SubmitAsync(PlatformAccount account, IReadOnlyList<(string BoardId, long Score)> items,
        CancellationToken cancellationToken) =>
        SubmitAsync(account, items.Select(i => (i.BoardId, i.Score, (byte[]?)null)).ToList(), cancellationToken);

    /// <summary>
    /// Keeps each item's score when it beats the player's best, with its verified replay when it
    /// has one (a new best without one leaves the entry unverified); items are applied in order in
    /// one transaction. A score that does not beat the best changes nothing, its replay included.
    /// </summary>
    public async Task<IReadOnlyList<SubmitOutcome>> SubmitAsync(PlatformAccount account,
        IReadOnlyList<(string BoardId, long Score, byte[]? Replay)> items, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        // A submit reads the player's best before it moves it and the rank buckets, so writers of
        // one board take turns (as every SQLite writer does anyway); a player's first score has no
        // row yet that a row lock could hold. Boards in one fixed order, so that two batches never
        // wait for each other in a circle.
        foreach (string board in items.Select(i => i.BoardId).Distinct().Order(StringComparer.Ordinal))
            await database.LockAsync(c, tx, "leaderboard:" + board, cancellationToken);
        var outcomes = new List<SubmitOutcome>(items.Count);
        foreach ((string boardId, long score, byte[]? replay) in items)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(score);
            (long Score, long AchievedAt, bool Verified)? before = await FindBestAsync(c, tx, boardId, account.Id, cancellationToken);
            bool newBest = before is null || score > before.Value.Score;
            long at = newBest ? time.GetUtcNow().ToUnixTimeMilliseconds() : before!.Value.AchievedAt;
            long best = newBest ? score : before!.Value.Score;
            bool verified = newBest ? replay is not null : before!.Value.Verified;
            await using (DbCommand cmd = c.Command(tx, """
                INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url, verified)
                VALUES (@board, @user, @score, @at, @open, @union, @nick, @avatar, @verified)
                ON CONFLICT (board_id, user_id) DO UPDATE SET
                    score = excluded.score, achieved_at = excluded.achieved_at, open_id = excluded.open_id,
                    union_id = excluded.union_id, nickname = excluded.nickname, avatar_url = excluded.avatar_url,
                    verified = excluded.verified
                """))
            {
                cmd.AddParameter("@board", boardId);
                cmd.AddParameter("@user", account.Id);
                cmd.AddParameter("@score", best);
                cmd.AddParameter("@at", at);
                // An account record may arrive without some of its texts; the columns hold "" for them.
                cmd.AddParameter("@open", account.OpenId ?? "");
                cmd.AddParameter("@union", account.UnionId ?? "");
                cmd.AddParameter("@nick", account.Nickname ?? "");
                cmd.AddParameter("@avatar", account.AvatarUrl ?? "");
                cmd.AddParameter("@verified", verified);
                await cmd.ExecuteNonQueryAsync(cancellationToken);
            }
            if (newBest)
            {
                await RankBuckets.MoveAsync(c, tx, boardId, before?.Score, best, cancellationToken);
                await KeepReplayAsync(c, tx, boardId, account.Id, replay, cancellationToken);
            }
            long rank;
            await using (DbCommand cmd = c.Command(tx, s_rankAtCursorSql))
            {
                Bind(cmd, new PageCursor(boardId, best, at, account.Id));
                rank = Convert.ToInt64(await cmd.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
            }
            outcomes.Add(new SubmitOutcome(boardId, newBest, best, rank, verified));
        }
        await tx.CommitAsync(cancellationToken);
        return outcomes;
    }

    /// <summary>The replay of the entry of the player with that open id, or null when the entry has none (or there is no entry).</summary>
    public async Task<byte[]?> LoadReplayAsync(string boardId, string openId, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            SELECT v.replay FROM leaderboard_scores s
            JOIN leaderboard_replays v ON v.board_id = s.board_id AND v.user_id = s.user_id
            WHERE s.board_id = @board AND s.open_id = @open
            LIMIT 1
            """);
        cmd.AddParameter("@board", boardId);
        cmd.AddParameter("@open", openId);
        return await cmd.ExecuteScalarAsync(cancellationToken) as byte[];
    }

    /// <summary>Up to <paramref name="limit"/> entries after <paramref name="after"/> (from the top when null).</summary>
    public async Task<ScorePage> LoadPageAsync(string boardId, PageCursor? after, int limit, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        var rows = new List<Row>(limit + 1);
        if (after is not { } at)
        {
            await using DbCommand top = c.Command(null, s_topSql);
            top.AddParameter("@board", boardId);
            top.AddParameter("@limit", limit + 1);
            await using DbDataReader r = await top.ExecuteReaderAsync(cancellationToken);
            while (await r.ReadAsync(cancellationToken)) rows.Add(Row.Read(r));
            return ToPage(boardId, rows, 1, limit); // nothing stands ahead of the board's first entry
        }
        var parts = new List<Row>[] { [], rows, [] };
        long firstRank;
        await using (DbCommand cmd = c.Command(null, s_pageAfterSql))
        {
            Bind(cmd, at);
            cmd.AddParameter("@limit", limit + 1);
            await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
            firstRank = (await ReadPartsAsync(r, parts, cancellationToken))[0] ?? 0;
        }
        // The rest of the cursor's score comes before the lower scores.
        SortInBoardOrder(rows);
        SortInBoardOrder(parts[2]);
        rows.AddRange(parts[2]);
        return ToPage(boardId, rows, firstRank, limit);
    }

    /// <summary>The player's entry with its rank, or null when the player has no score on the board.</summary>
    public async Task<RankedScore?> LoadEntryAsync(string boardId, long userId, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, s_entrySql);
        cmd.AddParameter("@board", boardId);
        cmd.AddParameter("@user", userId);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
        return await r.ReadAsync(cancellationToken) ? Row.Read(r).Ranked(boardId, r.GetInt64(9)) : null;
    }

    /// <summary>
    /// At most <paramref name="maxCount"/> entries around the player, the player in the middle
    /// (one more below than above for an even count); near the top or the bottom of the board the
    /// window shifts so that it still holds as many entries as the board allows. Empty when the
    /// player has no score on the board.
    /// </summary>
    public async Task<ScorePage> LoadCentredAsync(string boardId, long userId, int maxCount, CancellationToken cancellationToken)
    {
        int others = maxCount - 1;
        var parts = new List<Row>[] { [], [], [], [], [] };
        long? rank;
        await using (DbConnection c = await database.OpenAsync(cancellationToken))
        await using (DbCommand cmd = c.Command(null, s_centredSql))
        {
            cmd.AddParameter("@board", boardId);
            cmd.AddParameter("@user", userId);
            cmd.AddParameter("@before", others);
            cmd.AddParameter("@limit", others + 1);
            await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
            rank = (await ReadPartsAsync(r, parts, cancellationToken))[0];
        }
        if (rank is not { } myRank || parts[0].Count == 0) return new ScorePage([], null);
        RankedScore me = parts[0][0].Ranked(boardId, myRank);
        // Nearest first: before the player the rest of its score, then the higher scores, each
        // in reverse board order; after it the rest of its score, then the lower scores.
        foreach (List<Row> part in parts) SortInBoardOrder(part);
        parts[1].Reverse();
        parts[2].Reverse();
        List<Row> above = [.. parts[1], .. parts[2]], below = [.. parts[3], .. parts[4]];

        int wantAbove = others / 2;
        int takeBelow = Math.Min(below.Count, others - Math.Min(above.Count, wantAbove));
        int takeAbove = Math.Min(above.Count, others - takeBelow);
        var rows = new List<Row>(maxCount + 1);
        for (int i = takeAbove - 1; i >= 0; i--) rows.Add(above[i]);
        rows.Add(Row.From(me));
        for (int i = 0; i < below.Count && i <= takeBelow; i++) rows.Add(below[i]);
        return ToPage(boardId, rows, me.Rank - takeAbove, takeAbove + 1 + takeBelow);
    }

    /// <summary>Every board entry of the player with that open id, in board-id order.</summary>
    public async Task<IReadOnlyList<RankedScore>> LoadUserEntriesAsync(string openId, CancellationToken cancellationToken)
    {
        var entries = new List<RankedScore>();
        await using (DbConnection c = await database.OpenAsync(cancellationToken))
        await using (DbCommand cmd = c.Command(null, s_userEntriesSql))
        {
            cmd.AddParameter("@open", openId);
            await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
            while (await r.ReadAsync(cancellationToken)) entries.Add(Row.Read(r).Ranked(r.GetString(0), r.GetInt64(9)));
        }
        // Sorted here: an ORDER BY would follow the PostgreSQL database's collation.
        entries.Sort((a, b) => string.CompareOrdinal(a.BoardId, b.BoardId));
        return entries;
    }

    /// <summary>
    /// SQL for the number of entries ahead of a place: those with a higher score from the rank
    /// buckets, then the ties on the same score as two ranges of the rank index (same score and
    /// earlier; same score and instant, lower user id). One OR-ed predicate would read the same
    /// rows but keeps planners from seeking the ranges.
    /// </summary>
    private static string AheadOf(Place p) => $"""
        ({RankBuckets.HigherScoreSum(p.Board, p.Score)}
         + (SELECT COUNT(*) FROM leaderboard_scores t WHERE t.board_id = {p.Board} AND t.score = {p.Score} AND t.achieved_at < {p.At})
         + (SELECT COUNT(*) FROM leaderboard_scores t WHERE t.board_id = {p.Board} AND t.score = {p.Score} AND t.achieved_at = {p.At} AND t.user_id < {p.User}))
        """;

    // The entries after a place in board order, as two seeks on the rank index: the rest of its
    // score, then the lower scores; and the entries before it, nearest first, likewise.
    private static string SameScoreAfter(Place p) => $"""
        SELECT {Columns} FROM leaderboard_scores s
        WHERE s.board_id = @board AND s.score = {p.Score} AND (s.achieved_at > {p.At} OR (s.achieved_at = {p.At} AND s.user_id > {p.User}))
        {Order} LIMIT @limit
        """;

    private static string LowerScores(Place p) =>
        $"SELECT {Columns} FROM leaderboard_scores s WHERE s.board_id = @board AND s.score < {p.Score} {Order} LIMIT @limit";

    private static string SameScoreBefore(Place p) => $"""
        SELECT {Columns} FROM leaderboard_scores s
        WHERE s.board_id = @board AND s.score = {p.Score} AND (s.achieved_at < {p.At} OR (s.achieved_at = {p.At} AND s.user_id < {p.User}))
        {OrderReversed} LIMIT @before
        """;

    private static string HigherScores(Place p) =>
        $"SELECT {Columns} FROM leaderboard_scores s WHERE s.board_id = @board AND s.score > {p.Score} {OrderReversed} LIMIT @before";

    private static ScorePage ToPage(string boardId, List<Row> rows, long firstRank, int limit)
    {
        int n = Math.Min(rows.Count, limit);
        var entries = new List<RankedScore>(n);
        for (int i = 0; i < n; i++) entries.Add(rows[i].Ranked(boardId, firstRank + i));
        PageCursor? next = rows.Count > limit && n > 0 ? entries[n - 1].Cursor : null;
        return new ScorePage(entries, next);
    }

    private static async Task<(long Score, long AchievedAt, bool Verified)?> FindBestAsync(DbConnection c, DbTransaction tx, string boardId,
        long userId, CancellationToken cancellationToken)
    {
        await using DbCommand cmd = c.Command(tx, "SELECT score, achieved_at, verified FROM leaderboard_scores WHERE board_id = @board AND user_id = @user");
        cmd.AddParameter("@board", boardId);
        cmd.AddParameter("@user", userId);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
        return await r.ReadAsync(cancellationToken) ? (r.GetInt64(0), r.GetInt64(1), r.GetBoolean(2)) : null;
    }

    /// <summary>The new best's replay replaces the old one; a new best without one removes it.</summary>
    private static async Task KeepReplayAsync(DbConnection c, DbTransaction tx, string boardId, long userId, byte[]? replay,
        CancellationToken cancellationToken)
    {
        await using DbCommand cmd = c.Command(tx, replay is null
            ? "DELETE FROM leaderboard_replays WHERE board_id = @board AND user_id = @user"
            : """
              INSERT INTO leaderboard_replays (board_id, user_id, replay) VALUES (@board, @user, @replay)
              ON CONFLICT (board_id, user_id) DO UPDATE SET replay = excluded.replay
              """);
        cmd.AddParameter("@board", boardId);
        cmd.AddParameter("@user", userId);
        if (replay is not null) cmd.AddParameter("@replay", replay);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// One statement of several parts: each a query of its part number, the <see cref="Columns"/>
    /// and a rank (or NULL), joined by UNION ALL as subqueries, so that each keeps its own ORDER
    /// BY and LIMIT. The rows of the whole come back in no particular order.
    /// </summary>
    private static string Parts(string first, params string[] rest) =>
        first + string.Concat(rest.Select((sql, i) => $"\nUNION ALL SELECT {i + 1}, p{i}.*, NULL FROM ({sql}) p{i}"));

    /// <summary>Sorts the rows of a <see cref="Parts"/> statement into their parts; returns each part's rank (null: none).</summary>
    private static async Task<long?[]> ReadPartsAsync(DbDataReader r, List<Row>[] parts, CancellationToken cancellationToken)
    {
        var ranks = new long?[parts.Length];
        while (await r.ReadAsync(cancellationToken))
        {
            int part = Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture);
            if (!r.IsDBNull(10)) ranks[part] = r.GetInt64(10);
            if (!r.IsDBNull(2)) parts[part].Add(Row.Read(r, 1));
        }
        return ranks;
    }

    private static void SortInBoardOrder(List<Row> rows) => rows.Sort((a, b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score)
        : a.AchievedAt != b.AchievedAt ? a.AchievedAt.CompareTo(b.AchievedAt)
        : a.UserId.CompareTo(b.UserId));

    private static void Bind(DbCommand cmd, PageCursor at)
    {
        cmd.AddParameter("@board", at.BoardId);
        cmd.AddParameter("@score", at.Score);
        cmd.AddParameter("@at", at.AchievedAt);
        cmd.AddParameter("@user", at.UserId);
    }

    /// <summary>A place on a board as SQL expressions: parameters, columns of the outer row, or subqueries.</summary>
    private sealed record Place(string Board, string Score, string At, string User);

    private sealed record Row(long UserId, long Score, long AchievedAt, string OpenId, string UnionId, string Nickname, string AvatarUrl,
        bool Verified)
    {
        /// <summary>The row of the reader's <see cref="Columns"/>, which start at column <paramref name="first"/>.</summary>
        public static Row Read(DbDataReader r, int first = 0) =>
            new(r.GetInt64(first + 1), r.GetInt64(first + 2), r.GetInt64(first + 3),
                r.GetString(first + 4), r.GetString(first + 5), r.GetString(first + 6), r.GetString(first + 7), r.GetBoolean(first + 8));

        public static Row From(RankedScore s) => new(s.UserId, s.Score, s.AchievedAt, s.OpenId, s.UnionId, s.Nickname, s.AvatarUrl, s.Verified);

        public RankedScore Ranked(string boardId, long rank) =>
            new(boardId, rank, Score, AchievedAt, UserId, OpenId, UnionId, Nickname, AvatarUrl, Verified);
    }
}
