namespace Sightline.Game.Platform;

/// <summary>The answer to a submission, one result per accepted item; <see cref="Results"/> may be missing.</summary>
public sealed record SubmitScoresResponse(IReadOnlyList<SubmitScoreResult>? Results);
