using Microsoft.Data.Sqlite;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// Best scores per board and player. The board order is (score desc, achieved_at asc, user_id asc):
/// an earlier score beats a later equal one, and the user id settles scores of the same instant.
/// Every read runs inside one transaction, so a page's ranks come from a single snapshot; pages
/// are keyset seeks on the rank index, and a rank is a sum over the maintained rank buckets plus a
/// count of the player's ties, so no read walks the board from the top.
/// </summary>
public sealed class LeaderboardStore(PlatformDatabase database, TimeProvider time)
{
    private const string Columns = "board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url";
    private const string Order = "ORDER BY score DESC, achieved_at ASC, user_id ASC";
    private const string OrderReversed = "ORDER BY score ASC, achieved_at DESC, user_id DESC";

    private static readonly string s_rankSql = "SELECT " + RankBuckets.HigherScoreSum + """

         + (SELECT COUNT(*) FROM leaderboard_scores WHERE board_id = $board AND score = $score AND achieved_at < $at)
         + (SELECT COUNT(*) FROM leaderboard_scores WHERE board_id = $board AND score = $score AND achieved_at = $at AND user_id < $user)
        """;

    /// <summary>Keeps each item's score when it beats the player's best; items are applied in order in one transaction.</summary>
    public IReadOnlyList<SubmitOutcome> Submit(PlatformAccount account, IReadOnlyList<(string BoardId, long Score)> items)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: false);
        var outcomes = new List<SubmitOutcome>(items.Count);
        foreach ((string boardId, long score) in items)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(score);
            RankedScore? before = FindRow(c, tx, boardId, account.Id);
            bool newBest = before is null || score > before.Score;
            long at = newBest ? time.GetUtcNow().ToUnixTimeMilliseconds() : before!.AchievedAt;
            long best = newBest ? score : before!.Score;
            using (SqliteCommand cmd = Command(c, tx, """
                INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url)
                VALUES ($board, $user, $score, $at, $open, $union, $nick, $avatar)
                ON CONFLICT (board_id, user_id) DO UPDATE SET
                    score = excluded.score, achieved_at = excluded.achieved_at, open_id = excluded.open_id,
                    union_id = excluded.union_id, nickname = excluded.nickname, avatar_url = excluded.avatar_url
                """))
            {
                cmd.Parameters.AddWithValue("$board", boardId);
                cmd.Parameters.AddWithValue("$user", account.Id);
                cmd.Parameters.AddWithValue("$score", best);
                cmd.Parameters.AddWithValue("$at", at);
                // An account record may arrive without some of its texts; the columns hold "" for them.
                cmd.Parameters.AddWithValue("$open", account.OpenId ?? "");
                cmd.Parameters.AddWithValue("$union", account.UnionId ?? "");
                cmd.Parameters.AddWithValue("$nick", account.Nickname ?? "");
                cmd.Parameters.AddWithValue("$avatar", account.AvatarUrl ?? "");
                cmd.ExecuteNonQuery();
            }
            if (newBest)
            {
                if (before is not null) RankBuckets.Adjust(c, tx, boardId, before.Score, -1);
                RankBuckets.Adjust(c, tx, boardId, best, +1);
            }
            long rank = RankOf(c, tx, new PageCursor(boardId, best, at, account.Id));
            outcomes.Add(new SubmitOutcome(boardId, newBest, best, rank));
        }
        tx.Commit();
        return outcomes;
    }

    /// <summary>Up to <paramref name="limit"/> entries after <paramref name="after"/> (from the top when null).</summary>
    public ScorePage LoadPage(string boardId, PageCursor? after, int limit)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: true);
        List<Row> rows = After(c, tx, boardId, after, limit + 1);
        long firstRank = rows.Count == 0 ? 0 : RankOf(c, tx, rows[0].Cursor(boardId));
        tx.Commit();
        return ToPage(boardId, rows, firstRank, limit);
    }

    /// <summary>The player's entry with its rank, or null when the player has no score on the board.</summary>
    public RankedScore? LoadEntry(string boardId, long userId)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: true);
        RankedScore? entry = FindRow(c, tx, boardId, userId);
        tx.Commit();
        return entry;
    }

    /// <summary>
    /// At most <paramref name="maxCount"/> entries around the player, the player in the middle
    /// (one more below than above for an even count); near the top or the bottom of the board the
    /// window shifts so that it still holds as many entries as the board allows. Empty when the
    /// player has no score on the board.
    /// </summary>
    public ScorePage LoadCentred(string boardId, long userId, int maxCount)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: true);
        RankedScore? me = FindRow(c, tx, boardId, userId);
        if (me is null)
        {
            tx.Commit();
            return new ScorePage([], null);
        }
        int others = maxCount - 1;
        List<Row> above = Before(c, tx, boardId, me.Cursor, others);
        List<Row> below = After(c, tx, boardId, me.Cursor, others + 1);
        tx.Commit();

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
    public IReadOnlyList<RankedScore> LoadUserEntries(string openId)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: true);
        var found = new List<(string Board, long User)>();
        using (SqliteCommand cmd = Command(c, tx, "SELECT board_id, user_id FROM leaderboard_scores WHERE open_id = $open ORDER BY board_id"))
        {
            cmd.Parameters.AddWithValue("$open", openId);
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read()) found.Add((r.GetString(0), r.GetInt64(1)));
        }
        var entries = new List<RankedScore>(found.Count);
        foreach ((string board, long user) in found)
            if (FindRow(c, tx, board, user) is { } e) entries.Add(e);
        tx.Commit();
        return entries;
    }

    private static ScorePage ToPage(string boardId, List<Row> rows, long firstRank, int limit)
    {
        int n = Math.Min(rows.Count, limit);
        var entries = new List<RankedScore>(n);
        for (int i = 0; i < n; i++) entries.Add(rows[i].Ranked(boardId, firstRank + i));
        PageCursor? next = rows.Count > limit && n > 0 ? entries[n - 1].Cursor : null;
        return new ScorePage(entries, next);
    }

    private static RankedScore? FindRow(SqliteConnection c, SqliteTransaction tx, string boardId, long userId)
    {
        Row? row;
        using (SqliteCommand cmd = Command(c, tx, $"SELECT {Columns} FROM leaderboard_scores WHERE board_id = $board AND user_id = $user"))
        {
            cmd.Parameters.AddWithValue("$board", boardId);
            cmd.Parameters.AddWithValue("$user", userId);
            using SqliteDataReader r = cmd.ExecuteReader();
            row = r.Read() ? Row.Read(r) : null;
        }
        return row?.Ranked(boardId, RankOf(c, tx, row.Cursor(boardId)));
    }

    /// <summary>
    /// 1 + the number of entries ahead of the cursor: the entries with a higher score from the rank
    /// buckets, then the ties on the same score as two ranges of the rank index (same score and
    /// earlier; same score and instant, lower user id). One OR-ed predicate would read the same rows
    /// but keeps planners from seeking the ranges.
    /// </summary>
    private static long RankOf(SqliteConnection c, SqliteTransaction tx, PageCursor at)
    {
        using SqliteCommand cmd = Command(c, tx, s_rankSql);
        Bind(cmd, at);
        RankBuckets.BindAhead(cmd, at.Score);
        return 1 + Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Entries after the cursor in board order: the rest of its score, then the lower scores; two index seeks.</summary>
    private static List<Row> After(SqliteConnection c, SqliteTransaction tx, string boardId, PageCursor? cursor, int limit)
    {
        var rows = new List<Row>(limit);
        if (cursor is not { } at)
        {
            using SqliteCommand all = Command(c, tx, $"SELECT {Columns} FROM leaderboard_scores WHERE board_id = $board {Order} LIMIT $limit");
            all.Parameters.AddWithValue("$board", boardId);
            all.Parameters.AddWithValue("$limit", limit);
            ReadInto(all, rows);
            return rows;
        }
        using (SqliteCommand same = Command(c, tx, $"""
            SELECT {Columns} FROM leaderboard_scores
            WHERE board_id = $board AND score = $score AND (achieved_at > $at OR (achieved_at = $at AND user_id > $user))
            {Order} LIMIT $limit
            """))
        {
            Bind(same, at);
            same.Parameters.AddWithValue("$limit", limit);
            ReadInto(same, rows);
        }
        if (rows.Count < limit)
        {
            using SqliteCommand lower = Command(c, tx, $"SELECT {Columns} FROM leaderboard_scores WHERE board_id = $board AND score < $score {Order} LIMIT $limit");
            lower.Parameters.AddWithValue("$board", boardId);
            lower.Parameters.AddWithValue("$score", at.Score);
            lower.Parameters.AddWithValue("$limit", limit - rows.Count);
            ReadInto(lower, rows);
        }
        return rows;
    }

    /// <summary>Entries before the cursor, nearest first.</summary>
    private static List<Row> Before(SqliteConnection c, SqliteTransaction tx, string boardId, PageCursor at, int limit)
    {
        var rows = new List<Row>(limit);
        if (limit <= 0) return rows;
        using (SqliteCommand same = Command(c, tx, $"""
            SELECT {Columns} FROM leaderboard_scores
            WHERE board_id = $board AND score = $score AND (achieved_at < $at OR (achieved_at = $at AND user_id < $user))
            {OrderReversed} LIMIT $limit
            """))
        {
            Bind(same, at);
            same.Parameters.AddWithValue("$limit", limit);
            ReadInto(same, rows);
        }
        if (rows.Count < limit)
        {
            using SqliteCommand higher = Command(c, tx, $"SELECT {Columns} FROM leaderboard_scores WHERE board_id = $board AND score > $score {OrderReversed} LIMIT $limit");
            higher.Parameters.AddWithValue("$board", boardId);
            higher.Parameters.AddWithValue("$score", at.Score);
            higher.Parameters.AddWithValue("$limit", limit - rows.Count);
            ReadInto(higher, rows);
        }
        return rows;
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Bind(SqliteCommand cmd, PageCursor at)
    {
        cmd.Parameters.AddWithValue("$board", at.BoardId);
        cmd.Parameters.AddWithValue("$score", at.Score);
        cmd.Parameters.AddWithValue("$at", at.AchievedAt);
        cmd.Parameters.AddWithValue("$user", at.UserId);
    }

    private static void ReadInto(SqliteCommand cmd, List<Row> rows)
    {
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(Row.Read(r));
    }

    private sealed record Row(long UserId, long Score, long AchievedAt, string OpenId, string UnionId, string Nickname, string AvatarUrl)
    {
        public static Row Read(SqliteDataReader r) =>
            new(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7));

        public static Row From(RankedScore s) => new(s.UserId, s.Score, s.AchievedAt, s.OpenId, s.UnionId, s.Nickname, s.AvatarUrl);

        public PageCursor Cursor(string boardId) => new(boardId, Score, AchievedAt, UserId);

        public RankedScore Ranked(string boardId, long rank) =>
            new(boardId, rank, Score, AchievedAt, UserId, OpenId, UnionId, Nickname, AvatarUrl);
    }
}
