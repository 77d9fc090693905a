namespace Sightline.Game.Replays;

/// <summary>How a round of a scene ended: which round, in which frame since the scene was built, its score, play time and state hash.</summary>
public readonly record struct ReplayRoundEnd(int Round, int Frame, float Score, float Duration, ulong StateHash);
