namespace Sightline.PlatformServer.Leaderboards;

public sealed record ScoreEntry(long Rank, string RankDisplay, long Score, string ScoreDisplay, ScoreUser User);
