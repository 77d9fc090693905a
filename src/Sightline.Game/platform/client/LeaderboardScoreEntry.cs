namespace Sightline.Game.Platform;

/// <summary>
/// One ranked entry of a leaderboard. Rank and score are optional, each with its display text;
/// <see cref="Verified"/> is true when the service re-ran the entry's replay and got its score.
/// </summary>
public sealed record LeaderboardScoreEntry(long? Rank, string RankDisplay, long? Score, string ScoreDisplay, LeaderboardUser? User, bool Verified = false);
