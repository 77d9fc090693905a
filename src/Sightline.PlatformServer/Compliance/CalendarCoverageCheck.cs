namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Reads the holiday calendar once when the service starts, so a calendar that lacks the current
/// year (or an unreadable or missing file) is warned about in the start-up log rather than on the
/// first minor's play check. Only a check: whatever goes wrong in it is logged, and the service
/// starts all the same.
/// </summary>
public sealed class CalendarCoverageCheck(HolidayCalendar calendar, ILogger<CalendarCoverageCheck> log) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            calendar.Coverage();
        }
        catch (Exception e)
        {
            log.LogError("[HolidayCalendar] the start-up check of the calendar failed: {Message}", e.Message);
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
