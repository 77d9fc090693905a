namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A board entry as clients see it; <see cref="Verified"/> when the entry's score was verified by its replay.</summary>
public sealed record ScoreEntry(long Rank, string RankDisplay, long Score, string ScoreDisplay, ScoreUser User, bool Verified = false);
