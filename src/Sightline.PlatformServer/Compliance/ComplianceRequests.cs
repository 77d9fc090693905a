namespace Sightline.PlatformServer.Compliance;

/// <summary>Body of real-name registration.</summary>
public sealed record RealNameRequest(string? Name, string? IdNumber);
