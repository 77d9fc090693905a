namespace Sightline.PlatformServer.Replays;

/// <summary>
/// What a replay shows when it is played back: the training mode's name, the rules version it was
/// recorded under, the score as the boards count it (nearest whole, halves to even) and the number
/// of frames it ran.
/// </summary>
public sealed record VerifiedReplay(string Mode, int RulesVersion, long Score, int Frames);
