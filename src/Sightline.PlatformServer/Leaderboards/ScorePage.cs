namespace Sightline.PlatformServer.Leaderboards;

/// <summary>A slice of a board in rank order; <see cref="Next"/> is set when more entries follow it.</summary>
public sealed record ScorePage(IReadOnlyList<RankedScore> Entries, PageCursor? Next);
