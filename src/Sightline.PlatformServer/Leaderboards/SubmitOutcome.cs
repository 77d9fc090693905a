namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// The outcome of one submitted item: the best now kept for the player, its rank, whether it just
/// improved and whether the kept best has a verified replay.
/// </summary>
public sealed record SubmitOutcome(string BoardId, bool NewBest, long Score, long Rank, bool Verified = false);
