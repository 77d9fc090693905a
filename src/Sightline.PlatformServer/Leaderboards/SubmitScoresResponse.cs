/*
 * Wraps the per-item results of a score submission in one object.
 */
namespace Sightline.PlatformServer.Leaderboards;

public sealed record SubmitScoresResponse(IReadOnlyList<SubmitScoreResult> Results);
