using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer.Compliance;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class HolidayCalendarTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "sightline-holidays-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_file);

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
        Assert.Equal(500, start.Code());

        Write("""{"holidays": [], "workdays": []}""", 2);
        Assert.Equal(1030, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());

        Write("""{"holidays": ["2026-03-09"], "workdays": []}""", 3);
        Assert.Equal(500, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());
        Write("""{"holidays": ["9 March"]""", 4);
        Assert.Equal(500, (await host.Post("/v1/compliance/heartbeat", null, access)).Body.Code());
    }
}
