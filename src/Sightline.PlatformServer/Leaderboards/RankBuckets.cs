using System.Data.Common;
using System.Globalization;
using System.Text;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// An order-statistic tree over scores kept in the database, so that a rank never scans the board.
/// Table leaderboard_rank_buckets holds, per board, the number of entries in each score bucket at
/// <see cref="Levels"/> levels: level 0 is the exact score, level L groups scores by
/// score / 256^L. Every submit that moves a player's best moves the entry between buckets in the
/// same transaction as the score itself.
///
/// The number of entries with a higher score is, per level below the top, the sum over the
/// sibling buckets that sort above the score's own bucket (at most 255 rows each), plus at the top
/// level the sum over every higher bucket. With five levels the top buckets are 2^32 wide, so up
/// to 2^40 the whole sum reads at most 4 × 255 + 255 small rows, whatever the size of the board;
/// above that the top level grows by one row per 2^32 of score range. The buckets are fixed, not
/// adaptive: level 0 is already one row per distinct score, so the only entries counted on the
/// board itself are the ties on the player's exact score (earlier instant, then lower user id),
/// one range of the rank index. The worst case is therefore a board where a large share of the
/// players hold one identical score; that range count is then proportional to the tie group.
/// Scores are non-negative (the endpoints refuse others), which keeps integer division in SQL
/// and in C# the same floor.
/// </summary>
internal static class RankBuckets
{
    public const int Levels = 5;
    private const long Fanout = 256;

    public const string Table = """
        CREATE TABLE IF NOT EXISTS leaderboard_rank_buckets (
            board_id TEXT    NOT NULL,
            level    INTEGER NOT NULL,
            bucket   BIGINT  NOT NULL,
            entries  BIGINT  NOT NULL,
            PRIMARY KEY (board_id, level, bucket)
        )
        """;

    /// <summary>
    /// The sums read the entries straight from this index rather than from the table row of each
    /// bucket, one random page read apiece where the rows lie scattered.
    /// </summary>
    public const string SumIndex =
        "CREATE INDEX IF NOT EXISTS ix_leaderboard_rank_buckets_entries ON leaderboard_rank_buckets (board_id, level, bucket, entries)";

    /// <summary>
    /// Fills the buckets from the scores when the table is still empty while scores exist (a data
    /// folder from before the buckets, or scores loaded in bulk); does nothing otherwise. The
    /// NOT EXISTS sees the table as it was before the statement on both engines (SQLite computes a
    /// SELECT that reads the insert's own table in full first; a PostgreSQL statement never sees
    /// its own rows), so the one statement serves both and applying the schema again adds nothing.
    /// </summary>
    public static string Rebuild { get; } = BuildRebuild();

    /// <summary>The bucket of <paramref name="score"/> at <paramref name="level"/>.</summary>
    public static long BucketOf(long score, int level) => score / Width(level);

    /// <summary>
    /// Moves one entry from the buckets of <paramref name="from"/> (none for a new entry) to those
    /// of <paramref name="to"/>, in one statement. The two paths usually meet below the top, and
    /// the levels where they share a bucket are left alone, so most moves write only a few rows.
    /// </summary>
    public static async Task MoveAsync(DbConnection c, DbTransaction tx, string boardId, long? from, long to, CancellationToken cancellationToken)
    {
        var deltas = new List<(int Level, long Bucket, long Delta)>(2 * Levels);
        for (int l = 0; l < Levels; l++)
        {
            long target = BucketOf(to, l);
            if (from is not { } f) deltas.Add((l, target, +1));
            else if (BucketOf(f, l) != target)
            {
                deltas.Add((l, BucketOf(f, l), -1));
                deltas.Add((l, target, +1));
            }
        }
        if (deltas.Count == 0) return;
        var sql = new StringBuilder("INSERT INTO leaderboard_rank_buckets (board_id, level, bucket, entries) VALUES ");
        await using DbCommand cmd = c.Command(tx, "");
        cmd.AddParameter("@board", boardId);
        for (int i = 0; i < deltas.Count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            sql.Append(i > 0 ? ", " : "").Append("(@board, @l").Append(n).Append(", @b").Append(n).Append(", @d").Append(n).Append(')');
            cmd.AddParameter("@l" + n, deltas[i].Level);
            cmd.AddParameter("@b" + n, deltas[i].Bucket);
            cmd.AddParameter("@d" + n, deltas[i].Delta);
        }
        // Each (level, bucket) appears once, as PostgreSQL requires of one upsert.
        sql.Append(" ON CONFLICT (board_id, level, bucket) DO UPDATE SET entries = leaderboard_rank_buckets.entries + excluded.entries");
        cmd.CommandText = sql.ToString();
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// SQL for the number of entries on board <paramref name="board"/> with a score above
    /// <paramref name="score"/> (both SQL expressions: parameters, or the columns of a row of the
    /// outer query): one bounded sibling range per level, each a seek on the bucket key.
    /// </summary>
    public static string HigherScoreSum(string board, string score)
    {
        var sql = new StringBuilder();
        for (int l = 0; l < Levels; l++)
        {
            if (l > 0) sql.Append("\n + ");
            // Cast back: PostgreSQL sums BIGINT into NUMERIC.
            sql.Append("(SELECT CAST(COALESCE(SUM(b.entries), 0) AS BIGINT) FROM leaderboard_rank_buckets b WHERE b.board_id = ").Append(board)
               .Append(" AND b.level = ").Append(l.ToString(CultureInfo.InvariantCulture))
               .Append(" AND b.bucket > ").Append(score).Append(" / ").Append(Width(l).ToString(CultureInfo.InvariantCulture));
            // Up to the end of the parent bucket: the first bucket of the next parent.
            if (l < Levels - 1)
                sql.Append(" AND b.bucket < (").Append(score).Append(" / ").Append(Width(l + 1).ToString(CultureInfo.InvariantCulture))
                   .Append(" + 1) * ").Append(Fanout.ToString(CultureInfo.InvariantCulture));
            sql.Append(')');
        }
        return sql.ToString();
    }

    private static long Width(int level)
    {
        long w = 1;
        for (int i = 0; i < level; i++) w *= Fanout;
        return w;
    }

    private static string BuildRebuild()
    {
        var sql = new StringBuilder("INSERT INTO leaderboard_rank_buckets (board_id, level, bucket, entries)\n");
        for (int l = 0; l < Levels; l++)
        {
            if (l > 0) sql.Append("\nUNION ALL\n");
            string w = Width(l).ToString(CultureInfo.InvariantCulture);
            sql.Append("SELECT board_id, ").Append(l.ToString(CultureInfo.InvariantCulture)).Append(", score / ").Append(w)
               .Append(", COUNT(*) FROM leaderboard_scores WHERE NOT EXISTS (SELECT 1 FROM leaderboard_rank_buckets) GROUP BY board_id, score / ")
               .Append(w);
        }
        return sql.ToString();
    }
}
