namespace Sightline.PlatformServer.Leaderboards;

/// <summary>One configured leaderboard: its id, the name shown on the service's pages and the highest score it accepts.</summary>
public sealed record LeaderboardDefinition(string Id, string DisplayName, long MaxScore);
