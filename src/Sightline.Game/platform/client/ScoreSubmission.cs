namespace Sightline.Game.Platform;

/// <summary>
/// One score for a leaderboard. <see cref="Replay"/>, when present, is the recorded game that
/// produced the score, for the service to verify.
/// </summary>
public sealed record ScoreSubmission(string LeaderboardId, long Score, byte[]? Replay = null);
