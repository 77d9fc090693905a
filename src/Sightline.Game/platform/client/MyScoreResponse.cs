namespace Sightline.Game.Platform;

/// <summary>The signed-in player's own entry of a leaderboard, or none when the player has no score there.</summary>
public sealed record MyScoreResponse(LeaderboardScoreEntry? Score);
