namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Whether the holiday calendar knows the current Beijing year (<paramref name="Covered"/>), and the
/// last year it knows (null for an empty or missing calendar). Reported by /v1/health.
/// </summary>
public sealed record CalendarCoverage(int Year, bool Covered, int? LastYear);
