using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// One row per (board, player): the player's best score and when it was reached. The player's
/// public face is copied in at every submission so that reads need no join with the accounts.
/// The rank index matches the board order exactly, so pages are index seeks; the rank buckets
/// (<see cref="RankBuckets"/>) count the entries per score range, so a rank is a short sum of
/// bucket counts plus a COUNT over the player's own ties. An entry whose best was verified says so
/// (verified) and has the replay in a table of its own keyed like the entry, so that the rows the
/// pages read stay small; the replay goes with the entry, and the two change together.
/// </summary>
public sealed class LeaderboardSchema : ISchemaPart
{
    public string Name => "leaderboards";

    public IEnumerable<string> Statements(SqlDialect dialect) => [.. s_statements, ReplayTable(dialect)];

    /// <summary>Boards made before replays lack the flag; their entries are unverified.</summary>
    public IEnumerable<SchemaColumn> AddedColumns(SqlDialect dialect) => [new("leaderboard_scores", "verified", VerifiedColumn)];

    private const string VerifiedColumn = "BOOLEAN NOT NULL DEFAULT FALSE";

    private static string ReplayTable(SqlDialect dialect) => $"""
        CREATE TABLE IF NOT EXISTS leaderboard_replays (
            board_id TEXT   NOT NULL,
            user_id  BIGINT NOT NULL,
            replay   {dialect.BinaryType} NOT NULL,
            PRIMARY KEY (board_id, user_id),
            FOREIGN KEY (board_id, user_id) REFERENCES leaderboard_scores (board_id, user_id) ON DELETE CASCADE
        )
        """;

    private static readonly string[] s_statements =
    [
        """
        CREATE TABLE IF NOT EXISTS leaderboard_scores (
            board_id    TEXT    NOT NULL,
            user_id     BIGINT  NOT NULL,
            score       BIGINT  NOT NULL,
            achieved_at BIGINT  NOT NULL,
            open_id     TEXT    NOT NULL,
            union_id    TEXT    NOT NULL,
            nickname    TEXT    NOT NULL,
            avatar_url  TEXT    NOT NULL,
            verified    BOOLEAN NOT NULL DEFAULT FALSE,
            PRIMARY KEY (board_id, user_id)
        )
        """,
        "CREATE INDEX IF NOT EXISTS ix_leaderboard_scores_rank ON leaderboard_scores (board_id, score DESC, achieved_at ASC, user_id ASC)",
        "CREATE INDEX IF NOT EXISTS ix_leaderboard_scores_open_id ON leaderboard_scores (open_id)",
        RankBuckets.Table,
        RankBuckets.SumIndex,
        RankBuckets.Rebuild,
    ];
}
