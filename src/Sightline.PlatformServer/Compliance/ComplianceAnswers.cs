namespace Sightline.PlatformServer.Compliance;

/// <summary>The data of a verdict (its code and message are the answer's own): age range (−1 before real-name registration) and seconds left (−1: no limit).</summary>
public sealed record ComplianceState(int AgeRange, int RemainingSeconds);
