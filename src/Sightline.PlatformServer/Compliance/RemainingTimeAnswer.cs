namespace Sightline.PlatformServer.Compliance;

/// <summary>Answer of the remaining-time call, in seconds (−1: no limit).</summary>
public sealed record RemainingTimeAnswer(int RemainingSeconds);
