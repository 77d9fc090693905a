namespace Sightline.PlatformServer.Leaderboards;

/// <summary>One submitted score; <see cref="Replay"/> is the game's replay of it as base64, verified before the score is kept.</summary>
public sealed record SubmitScoreItem(string? LeaderboardId, long? Score, string? Replay = null);
