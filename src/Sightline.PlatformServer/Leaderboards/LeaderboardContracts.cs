namespace Sightline.PlatformServer.Leaderboards;

/// <summary>Body of a score submission: at most <see cref="LeaderboardEndpoints.MaxItemsPerSubmit"/> items.</summary>
public sealed record SubmitScoresRequest(List<SubmitScoreItem?>? Scores);
