namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// A compliance verdict: the code the game's handler switches on, its message, the age range
/// (−1 before real-name registration) and the play time left in seconds (−1: no limit).
/// </summary>
public sealed record ComplianceResult(int Code, string Message, int AgeRange, int RemainingSeconds);
