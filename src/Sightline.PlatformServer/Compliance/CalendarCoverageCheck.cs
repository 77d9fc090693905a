namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Reads the holiday calendar once when the service starts, so a calendar that lacks the current
/// year (or an unreadable or missing file) is warned about in the start-up log rather than on the
/// first minor's play check.
/// </summary>
public sealed class CalendarCoverageCheck(HolidayCalendar calendar) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        calendar.Coverage();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
