namespace Sightline.PlatformServer.Compliance;

/// <summary>Answer of the age-range call.</summary>
public sealed record AgeRangeAnswer(int AgeRange);
