namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A page of entries; an empty <see cref="NextPageToken"/> means this is the last page.</summary>
public sealed record ScorePageResponse(IReadOnlyList<ScoreEntry> Entries, string NextPageToken);
