namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A player's best on one board with its rank (1 is the best) and the player's public face.</summary>
public sealed record RankedScore(
    string BoardId, long Rank, long Score, long AchievedAt, long UserId,
    string OpenId, string UnionId, string Nickname, string AvatarUrl)
{
    public PageCursor Cursor => new(BoardId, Score, AchievedAt, UserId);
}

/// <summary>A slice of a board in rank order; <see cref="Next"/> is set when more entries follow it.</summary>
public sealed record ScorePage(IReadOnlyList<RankedScore> Entries, PageCursor? Next);

/// <summary>The outcome of one submitted item: the best now kept for the player, its rank, and whether it just improved.</summary>
public sealed record SubmitOutcome(string BoardId, bool NewBest, long Score, long Rank);
