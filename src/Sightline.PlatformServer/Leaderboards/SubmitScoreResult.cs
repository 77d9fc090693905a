namespace Sightline.PlatformServer.Leaderboards;

/// <summary>Per submitted item: the best now kept for the player (the submitted score when it is a new best) and its rank.</summary>
public sealed record SubmitScoreResult(string LeaderboardId, bool NewBest, long Score, string ScoreDisplay, long Rank, string RankDisplay);
