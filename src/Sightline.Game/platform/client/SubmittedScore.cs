namespace Sightline.Game.Platform;

/// <summary>The score part of one submission result: whether it is the player's new best, and its display text.</summary>
public sealed record SubmittedScore(bool IsNewBest, long Score, string ScoreDisplay);
