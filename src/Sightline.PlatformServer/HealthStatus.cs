namespace Sightline.PlatformServer;

/// <summary>Answer of /v1/health: "ok" whenever the service answers at all.</summary>
public sealed record HealthStatus(string Status);
