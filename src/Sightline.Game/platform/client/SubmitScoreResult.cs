namespace Sightline.Game.Platform;

/// <summary>One item of a submission's answer; <see cref="Score"/> is absent when the service said nothing about it.</summary>
public sealed record SubmitScoreResult(string LeaderboardId, SubmittedScore? Score);
