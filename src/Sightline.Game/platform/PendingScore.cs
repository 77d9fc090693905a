namespace Sightline.Game.Platform;

/// <summary>A score kept for a later submission: its board and the score.</summary>
public sealed record PendingScore(string LeaderboardId, long Score);
