namespace Sightline.PlatformServer.Leaderboards;

/// <summary>The outcome of one submitted item: the best now kept for the player, its rank, and whether it just improved.</summary>
public sealed record SubmitOutcome(string BoardId, bool NewBest, long Score, long Rank);
