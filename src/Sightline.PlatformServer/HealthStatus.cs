using Sightline.PlatformServer.Compliance;

namespace Sightline.PlatformServer;

/// <summary>
/// Answer of /v1/health: "ok" whenever the service answers at all, and whether the holiday
/// calendar covers the current year, so monitoring can alert before minors' play days go wrong.
/// </summary>
public sealed record HealthStatus(string Status, CalendarCoverage HolidayCalendar);
