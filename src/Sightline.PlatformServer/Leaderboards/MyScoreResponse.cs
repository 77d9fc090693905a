namespace Sightline.PlatformServer.Leaderboards;

/// <summary>The player's own entry, null when the player has no score on the board.</summary>
public sealed record MyScoreResponse(ScoreEntry? Entry);
