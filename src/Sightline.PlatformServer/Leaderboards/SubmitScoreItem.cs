namespace Sightline.PlatformServer.Leaderboards;

public sealed record SubmitScoreItem(string? LeaderboardId, long? Score);
