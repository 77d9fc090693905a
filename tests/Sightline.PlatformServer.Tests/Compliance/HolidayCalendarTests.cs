/*
 * Checks the play-day calendar through the running service: the file it ships with, edits made
 * while it runs, the health report on year coverage, and a file extended by an operator. Tests
 * that need their own calendar write it to a temporary file and pass its path to the host as a
 * setting. The host's clock is set in Beijing time, so a test picks the day it runs on. Write must
 * come before the host is built, and again with a new generation for each later edit.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer.Compliance;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class HolidayCalendarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from sharing
    /// a calendar file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "sightline-holidays-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Tests on the shipped calendar never create the file; File.Delete does nothing when it is
    /// missing.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    /// <summary>
    /// The generation becomes the seconds of the time stamp, so it must lie within 0–59 and differ
    /// from the one before.
    /// </summary>
    private void Write(string json, int generation)
    {
        File.WriteAllText(_file, json);
        // Each edit gets its own stamp so the reload does not hang on the file system's clock resolution.
        File.SetLastWriteTimeUtc(_file, new DateTime(2026, 1, 1, 0, 0, generation, DateTimeKind.Utc));
    }

    [Fact]
    public void The_shipped_calendar_loads_and_knows_this_year()
    {
        using var host = new PlatformHost();
        HolidayCalendar calendar = host.Services.GetRequiredService<HolidayCalendar>();
        Assert.True(File.Exists(calendar.FilePath));
        Assert.True(calendar.IsPlayDay(new DateOnly(2026, 10, 1)));   // Thursday, National Day
        Assert.False(calendar.IsPlayDay(new DateOnly(2026, 10, 10))); // Saturday, worked
        Assert.True(calendar.IsPlayDay(new DateOnly(2026, 3, 6)));    // an ordinary Friday
        Assert.False(calendar.IsPlayDay(new DateOnly(2026, 3, 5)));
    }

    [Fact]
    public async Task An_edited_calendar_applies_without_a_restart_and_a_broken_edit_keeps_the_last_good_one()
    {
        Write("""{"holidays": ["2026-03-09"], "workdays": []}""", 1);
        using var host = new PlatformHost(new Dictionary<string, string?>
        {
            ["Platform:Compliance:HolidayCalendarPath"] = _file,
        }, ComplianceTests.Beijing("2026-03-09 20:30")); // a Monday
        (string access, JsonElement start) = await ComplianceTests.Registered(host, "cal", ComplianceTests.Minor14);
        // A Monday is open here only because the file lists it as a holiday; the next edit removes
        // that entry and the same session gets 1030.
        Assert.Equal(500, start.Code());

        Write("""{"holidays": [], "workdays": []}""", 2);
        Assert.Equal(1030, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());

        // The holiday goes back in before the broken edit. Had the broken file emptied the
        // calendar, the last heartbeat would answer 1030 instead of 500.
        Write("""{"holidays": ["2026-03-09"], "workdays": []}""", 3);
        Assert.Equal(500, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());
        Write("""{"holidays": ["9 March"]""", 4);
        Assert.Equal(500, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());
    }

    [Theory]
    [InlineData("2026-12-31 23:59", true, 2026)]
    [InlineData("2027-01-01 00:00", false, 2026)] // the shipped calendar ends with 2026
    public async Task Health_reports_whether_the_calendar_covers_the_current_year_and_the_start_warns_when_not(
        string beijing, bool covered, int lastYear)
    {
        var logs = new LogCapture();
        using var host = new PlatformHost(start: ComplianceTests.Beijing(beijing), logs: logs);
        (int status, JsonElement body) = await host.Get("/v1/health");

        Assert.Equal(200, status);
        JsonElement calendar = body.GetProperty("holidayCalendar");
        // The expected year is taken at UTC+8: 2027-01-01 00:00 in Beijing is still 16:00 on 31
        // December 2026 in UTC.
        int year = ComplianceTests.Beijing(beijing).ToOffset(TimeSpan.FromHours(8)).Year;
        Assert.Equal((year, covered, lastYear),
            (calendar.GetProperty("year").GetInt32(), calendar.GetProperty("covered").GetBoolean(), calendar.GetProperty("lastYear").GetInt32()));
        // Only warnings with the calendar's tag count, so an unrelated warning at start-up cannot
        // upset the result.
        string[] warnings = logs.Warnings.Where(w => w.Contains("[HolidayCalendar]", StringComparison.Ordinal)).ToArray();
        if (covered) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains("no entry for 2027", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"years": [2027], "holidays": ["2027-10-04"], "workdays": []}""", true)]
    [InlineData("""{"holidays": ["2027-10-04"], "workdays": []}""", true)]   // years taken from the dates
    [InlineData("""{"years": [2026], "holidays": ["2027-10-04"], "workdays": []}""", false)]
    public void An_operator_extends_the_calendar_with_a_year_by_editing_its_file(string json, bool covered)
    {
        Write(json, 1);
        using var host = new PlatformHost(new Dictionary<string, string?>
        {
            ["Platform:Compliance:HolidayCalendarPath"] = _file,
        }, ComplianceTests.Beijing("2027-10-04 20:30"));
        HolidayCalendar calendar = host.Services.GetRequiredService<HolidayCalendar>();
        Assert.True(calendar.IsPlayDay(new DateOnly(2027, 10, 4))); // a Monday, listed as a holiday
        // Coverage and play days are separate: with years [2026] the listed 2027-10-04 is still a
        // play day, yet 2027 is not covered.
        Assert.Equal(covered, calendar.Coverage().Covered);
    }
}
