namespace Sightline.Game.Platform;

/// <summary>A page of entries and the token of the next page (null or empty: this was the last page).</summary>
public sealed record LeaderboardScorePage(IReadOnlyList<LeaderboardScoreEntry>? Scores, string? NextPageToken);
