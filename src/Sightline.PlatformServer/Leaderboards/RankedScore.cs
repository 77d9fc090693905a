namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A player's best on one board with its rank (1 is the best) and the player's public face.</summary>
public sealed record RankedScore(
    string BoardId, long Rank, long Score, long AchievedAt, long UserId,
    string OpenId, string UnionId, string Nickname, string AvatarUrl)
{
    public PageCursor Cursor => new(BoardId, Score, AchievedAt, UserId);
}
