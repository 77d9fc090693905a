/*
 * Carries one board's id, name and score limit in the board list answer.
 */
namespace Sightline.PlatformServer.Leaderboards;

public sealed record LeaderboardInfo(string Id, string Name, long MaxScore);
