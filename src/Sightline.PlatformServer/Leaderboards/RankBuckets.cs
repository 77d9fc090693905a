using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// An order-statistic tree over scores kept in the database, so that a rank never scans the board.
/// Table leaderboard_rank_buckets holds, per board, the number of entries in each score bucket at
/// <see cref="Levels"/> levels: level 0 is the exact score, level L groups scores by
/// score / 256^L. Every submit that moves a player's best adjusts one row per level in the same
/// transaction as the score itself.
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
    /// Fills the buckets from the scores when the table is still empty while scores exist (a data
    /// folder from before the buckets, or scores loaded in bulk); does nothing otherwise.
    /// </summary>
    public static string Rebuild { get; } = BuildRebuild();

    /// <summary>The bucket of <paramref name="score"/> at <paramref name="level"/>.</summary>
    public static long BucketOf(long score, int level) => score / Width(level);

    public static void Adjust(SqliteConnection c, SqliteTransaction tx, string boardId, long score, long delta)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO leaderboard_rank_buckets (board_id, level, bucket, entries)
            VALUES ($board, $level, $bucket, $delta)
            ON CONFLICT (board_id, level, bucket) DO UPDATE SET entries = leaderboard_rank_buckets.entries + excluded.entries
            """;
        cmd.Parameters.AddWithValue("$board", boardId);
        SqliteParameter level = cmd.Parameters.Add("$level", SqliteType.Integer);
        SqliteParameter bucket = cmd.Parameters.Add("$bucket", SqliteType.Integer);
        cmd.Parameters.AddWithValue("$delta", delta);
        for (int l = 0; l < Levels; l++)
        {
            level.Value = l;
            bucket.Value = BucketOf(score, l);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// SQL for the number of entries with a score above $score: one bounded sibling range per level,
    /// each a seek on the bucket key. Parameters $b{L} (own bucket) and $e{L} (first bucket of the
    /// next parent) come from <see cref="BindAhead"/>.
    /// </summary>
    public static string HigherScoreSum { get; } = BuildHigherScoreSum();

    public static void BindAhead(SqliteCommand cmd, long score)
    {
        for (int l = 0; l < Levels; l++)
        {
            long own = BucketOf(score, l);
            cmd.Parameters.AddWithValue("$b" + l.ToString(CultureInfo.InvariantCulture), own);
            if (l < Levels - 1)
                cmd.Parameters.AddWithValue("$e" + l.ToString(CultureInfo.InvariantCulture), (own / Fanout + 1) * Fanout);
        }
    }

    private static long Width(int level)
    {
        long w = 1;
        for (int i = 0; i < level; i++) w *= Fanout;
        return w;
    }

    private static string BuildHigherScoreSum()
    {
        var sql = new StringBuilder();
        for (int l = 0; l < Levels; l++)
        {
            string n = l.ToString(CultureInfo.InvariantCulture);
            if (l > 0) sql.Append("\n + ");
            sql.Append("(SELECT COALESCE(SUM(entries), 0) FROM leaderboard_rank_buckets WHERE board_id = $board AND level = ")
               .Append(n).Append(" AND bucket > $b").Append(n);
            if (l < Levels - 1) sql.Append(" AND bucket < $e").Append(n);
            sql.Append(')');
        }
        return sql.ToString();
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
