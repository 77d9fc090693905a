
namespace Sightline.PlatformServer.Leaderboards;

/// <summary>The position after the last entry of a page: a point in the board's order.</summary>
public readonly record struct PageCursor(string BoardId, long Score, long AchievedAt, long UserId);
