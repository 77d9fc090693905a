namespace Sightline.Game.Platform;

/// <summary>
/// One item of a submission's answer; <see cref="Score"/> is absent when the service said nothing
/// about it. <see cref="Refusal"/> is set when the service kept nothing of the item (its replay did
/// not show the score, for instance); <see cref="Verified"/> when the service re-ran its replay.
/// </summary>
public sealed record SubmitScoreResult(string LeaderboardId, SubmittedScore? Score, PlatformRefusal? Refusal = null, bool Verified = false);
