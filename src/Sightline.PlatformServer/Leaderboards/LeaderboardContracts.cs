namespace Sightline.PlatformServer.Leaderboards;

/// <summary>Body of a score submission: at most <see cref="LeaderboardEndpoints.MaxItemsPerSubmit"/> items.</summary>
public sealed record SubmitScoresRequest(List<SubmitScoreItem?>? Scores);

public sealed record SubmitScoreItem(string? LeaderboardId, long? Score);

/// <summary>Per submitted item: the best now kept for the player (the submitted score when it is a new best) and its rank.</summary>
public sealed record SubmitScoreResult(string LeaderboardId, bool NewBest, long Score, string ScoreDisplay, long Rank, string RankDisplay);

public sealed record SubmitScoresResponse(IReadOnlyList<SubmitScoreResult> Results);

public sealed record ScoreUser(string Nickname, string OpenId, string UnionId, string AvatarUrl);

public sealed record ScoreEntry(long Rank, string RankDisplay, long Score, string ScoreDisplay, ScoreUser User);

/// <summary>A page of entries; an empty <see cref="NextPageToken"/> means this is the last page.</summary>
public sealed record ScorePageResponse(IReadOnlyList<ScoreEntry> Entries, string NextPageToken);

/// <summary>The player's own entry, null when the player has no score on the board.</summary>
public sealed record MyScoreResponse(ScoreEntry? Entry);

public sealed record LeaderboardInfo(string Id, string Name, long MaxScore);
