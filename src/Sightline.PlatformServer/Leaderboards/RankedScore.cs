namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A player's best on one board with its rank (1 is the best), the player's public face and whether a verified replay backs it.</summary>
public sealed record RankedScore(
    string BoardId, long Rank, long Score, long AchievedAt, long UserId,
    string OpenId, string UnionId, string Nickname, string AvatarUrl, bool Verified = false)
{
    public PageCursor Cursor => new(BoardId, Score, AchievedAt, UserId);
}
