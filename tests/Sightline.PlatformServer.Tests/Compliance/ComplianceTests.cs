using System.Text.Json;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Compliance;

/// <summary>Real-name records, play windows and play time on each storage engine.</summary>
public abstract class ComplianceTests
{
    public const string Adult = "11010519491231002X";    // born 1949-12-31
    public const string Minor14 = "440304201205011235";  // born 2012-05-01
    public const string Minor16 = "310115201001154567";  // born 2010-01-15
    public const string Child5 = "510107202006017897";   // born 2020-06-01

    /// <summary>A Beijing wall-clock time as the UTC instant the clock is set to.</summary>
    public static DateTimeOffset Beijing(string local) =>
        new DateTimeOffset(DateTime.Parse(local), TimeSpan.FromHours(8)).ToUniversalTime();

    // Access tokens outlive the play window here so the long scenarios need no refresh.
    private PlatformHost Host(string beijing, int minimumAge = 0) => new(new Dictionary<string, string?>
    {
        ["Platform:Compliance:MinimumAge"] = minimumAge.ToString(),
        ["Platform:Accounts:AccessTokenMinutes"] = "120",
    }, Beijing(beijing), Engine);

    private TestEngine Engine => TestStorage.EngineOf(GetType());

    /// <summary>Signs up, registers the identity number and starts compliance; returns the token and the start answer.</summary>
    public static async Task<(string Access, JsonElement Start)> Registered(PlatformHost host, string user, string idNumber)
    {
        (string access, _, JsonElement account) = await host.SignUp(user);
        (int status, _) = await host.Post("/v1/compliance/real-name", new { name = "张三", idNumber }, access);
        Assert.Equal(200, status);
        (status, JsonElement start) = await host.Post("/v1/compliance/start",
            new { userId = account.GetProperty("unionId").GetString() }, access);
        Assert.Equal(200, status);
        return (access, start);
    }

    private static int Remaining(JsonElement verdict) => verdict.GetProperty("data").GetProperty("remainingSeconds").GetInt32();

    [StorageTheory]
    [InlineData("2026-03-02 09:00")] // a Monday morning
    [InlineData("2026-03-06 23:30")]
    public async Task An_adult_passes_with_500_at_any_time_and_no_limit(string when)
    {
        using PlatformHost host = Host(when, minimumAge: 12);
        (string access, JsonElement start) = await Registered(host, "adult", Adult);
        Assert.Equal(500, start.Code());
        Assert.Equal(-1, Remaining(start));
        Assert.Equal(18, (await host.Get("/v1/compliance/age-range", access)).Body.GetProperty("data").GetProperty("ageRange").GetInt32());
    }

    [StorageTheory]
    [InlineData("2026-03-06 20:30", 500, 1800)] // Friday inside the window
    [InlineData("2026-03-08 20:00", 500, 3600)] // Sunday, the window's first second
    [InlineData("2026-03-06 19:59", 1030, 0)]
    [InlineData("2026-03-06 21:00", 1030, 0)]   // the window's end is outside it
    [InlineData("2026-03-09 20:30", 1030, 0)]   // Monday
    [InlineData("2026-10-05 20:30", 500, 1800)] // Monday of the National Day holiday
    [InlineData("2026-02-28 20:30", 1030, 0)]   // Saturday worked in exchange for the Spring Festival
    public async Task A_minor_plays_only_in_the_window_of_a_play_day(string when, int code, int remaining)
    {
        using PlatformHost host = Host(when);
        (string access, JsonElement start) = await Registered(host, "minor", Minor14);
        Assert.Equal(code, start.Code());
        Assert.Equal(remaining, Remaining(start));
        JsonElement data = (await host.Get("/v1/compliance/remaining-time", access)).Body.GetProperty("data");
        Assert.Equal(remaining, data.GetProperty("remainingSeconds").GetInt32());
    }

    [StorageTheory]
    [InlineData(Minor14, 16, 1100)]
    [InlineData(Minor16, 16, 500)]
    [InlineData(Child5, 12, 1100)]
    [InlineData(Child5, 0, 500)]
    [InlineData(Adult, 18, 500)]
    public async Task The_age_rating_keeps_younger_players_out(string idNumber, int minimumAge, int code)
    {
        using PlatformHost host = Host("2026-03-06 20:30", minimumAge);
        (_, JsonElement start) = await Registered(host, "rated", idNumber);
        Assert.Equal(code, start.Code());
    }

    [StorageFact]
    public async Task A_minor_playing_on_two_devices_runs_out_of_time_with_1050()
    {
        using PlatformHost host = Host("2026-03-06 20:00");
        (string phone, _) = await Registered(host, "twodev", Minor14);
        (_, JsonElement second) = await host.Post("/v1/sessions",
            new { userName = "twodev", password = "correct horse 1", scopes = new[] { "public_profile" } });
        string pc = second.GetProperty("data").GetProperty("accessToken").GetString()!;
        string union = second.GetProperty("data").GetProperty("account").GetProperty("unionId").GetString()!;
        Assert.Equal(500, (await host.Post("/v1/compliance/start", new { userId = union }, pc)).Body.Code());

        JsonElement last = default;
        for (int minute = 1; minute <= 30; minute++)
        {
            host.Clock.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(500, (await host.Post("/v1/compliance/heartbeat", null, phone)).Body.Code());
            last = (await host.Post("/v1/compliance/heartbeat", null, pc)).Body;
        }
        // 30 minutes on each device use the whole hour although the window is still open.
        Assert.Equal(1050, last.Code());
        Assert.Equal(1050, (await host.Post("/v1/compliance/start", new { userId = union }, phone)).Body.Code());
        Assert.Equal(0, (await host.Get("/v1/compliance/remaining-time", phone)).Body.GetProperty("data").GetProperty("remainingSeconds").GetInt32());

        // The next play day starts afresh.
        host.Clock.Now = Beijing("2026-03-07 20:10");
        (_, JsonElement nextDay) = await host.Post("/v1/sessions",
            new { userName = "twodev", password = "correct horse 1", scopes = new[] { "public_profile" } });
        string fresh = nextDay.GetProperty("data").GetProperty("accessToken").GetString()!;
        Assert.Equal(500, (await host.Post("/v1/compliance/start", new { userId = union }, fresh)).Body.Code());
    }

    [StorageFact]
    public async Task A_silent_gap_counts_only_up_to_the_heartbeat_limit()
    {
        using var host = new PlatformHost(new Dictionary<string, string?>
        {
            ["Platform:Compliance:MinorDailyMinutes"] = "30",
            ["Platform:Compliance:HeartbeatMaxGapSeconds"] = "120",
            ["Platform:Accounts:AccessTokenMinutes"] = "120",
        }, Beijing("2026-03-06 20:00"), Engine);
        (string access, JsonElement start) = await Registered(host, "gappy", Minor14);
        Assert.Equal(1800, Remaining(start));
        host.Clock.Advance(TimeSpan.FromMinutes(20));
        JsonElement beat = (await host.Post("/v1/compliance/heartbeat", null, access)).Body;
        Assert.Equal(1800 - 120, Remaining(beat));
    }

    private PlatformHost TenMinuteHost() => new(new Dictionary<string, string?>
    {
        ["Platform:Compliance:MinorDailyMinutes"] = "10",
        ["Platform:Accounts:AccessTokenMinutes"] = "120",
    }, Beijing("2026-03-06 20:00"), Engine);

    [StorageFact]
    public async Task Starting_again_before_every_heartbeat_still_uses_up_the_play_time()
    {
        using PlatformHost host = TenMinuteHost();
        (string access, JsonElement start) = await Registered(host, "restarter", Minor14);
        Assert.Equal(600, Remaining(start));
        var again = new { userId = (await host.Get("/v1/accounts/me", access)).Body.GetProperty("data").GetProperty("unionId").GetString() };

        // Never a heartbeat: a start every 59.5 s, so parts of a second must carry over as well.
        JsonElement answer = default;
        for (int call = 1; call <= 10; call++)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(59.5));
            answer = (await host.Post("/v1/compliance/start", again, access)).Body;
        }
        Assert.Equal((500, 5), (answer.Code(), Remaining(answer))); // 595 s counted
        host.Clock.Advance(TimeSpan.FromSeconds(59.5));
        Assert.Equal(1050, (await host.Post("/v1/compliance/start", again, access)).Body.Code());
    }

    [StorageFact]
    public async Task Play_up_to_an_exit_counts_and_the_time_between_exit_and_start_does_not()
    {
        using PlatformHost host = TenMinuteHost();
        (string access, _) = await Registered(host, "leaver", Minor14);
        string? union = (await host.Get("/v1/accounts/me", access)).Body.GetProperty("data").GetProperty("unionId").GetString();
        host.Clock.Advance(TimeSpan.FromSeconds(45));
        Assert.Equal(200, (await host.Post("/v1/compliance/exit", null, access)).Status);
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        JsonElement resumed = (await host.Post("/v1/compliance/start", new { userId = union }, access)).Body;
        Assert.Equal(600 - 45, Remaining(resumed));
        host.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(600 - 75, Remaining((await host.Post("/v1/compliance/heartbeat", null, access)).Body));
    }

    [StorageFact]
    public async Task Heartbeats_need_a_started_check_and_stop_after_exit()
    {
        using PlatformHost host = Host("2026-03-06 20:00");
        (string access, _, JsonElement account) = await host.SignUp("beater");
        await host.Post("/v1/compliance/real-name", new { name = "李四", idNumber = Minor14 }, access);
        Assert.Equal(409, (await host.Post("/v1/compliance/heartbeat", null, access)).Status);
        await host.Post("/v1/compliance/start", new { userId = account.GetProperty("unionId").GetString() }, access);
        Assert.Equal(200, (await host.Post("/v1/compliance/heartbeat", null, access)).Status);
        Assert.Equal(200, (await host.Post("/v1/compliance/exit", null, access)).Status);
        (int status, JsonElement body) = await host.Post("/v1/compliance/heartbeat", null, access);
        Assert.Equal(409, status);
        Assert.Equal(409102, body.Code());
    }

    [StorageFact]
    public async Task Without_real_name_the_check_asks_for_it_and_the_age_range_is_unknown()
    {
        using PlatformHost host = Host("2026-03-06 20:30");
        (string access, _, JsonElement account) = await host.SignUp("anon");
        JsonElement start = (await host.Post("/v1/compliance/start", new { userId = account.GetProperty("unionId").GetString() }, access)).Body;
        Assert.Equal(9001, start.Code());
        Assert.Equal(-1, (await host.Get("/v1/compliance/age-range", access)).Body.GetProperty("data").GetProperty("ageRange").GetInt32());
    }

    [StorageTheory]
    [InlineData("张三", "440304201205011234")] // wrong check digit
    [InlineData("张三", "4403042012050112")]
    [InlineData("张三", null)]
    [InlineData("", Minor14)]
    [InlineData(null, Minor14)]
    public async Task Bad_real_name_input_is_a_400(string? name, string? idNumber)
    {
        using PlatformHost host = Host("2026-03-06 20:30");
        (string access, _, _) = await host.SignUp("badid");
        (int status, JsonElement body) = await host.Post("/v1/compliance/real-name", new { name, idNumber }, access);
        Assert.Equal(400, status);
        Assert.Equal(400100, body.Code());
    }

    [StorageFact]
    public async Task Registration_happens_once_and_the_check_belongs_to_the_signed_in_account()
    {
        using PlatformHost host = Host("2026-03-06 20:30");
        (string access, _) = await Registered(host, "once", Adult);
        (int status, JsonElement body) = await host.Post("/v1/compliance/real-name", new { name = "王五", idNumber = Minor14 }, access);
        Assert.Equal(409, status);
        Assert.Equal(409101, body.Code());
        Assert.Equal(400, (await host.Post("/v1/compliance/start", new { userId = "someone-else" }, access)).Status);
    }

    [StorageTheory]
    [InlineData("/v1/compliance/start")]
    [InlineData("/v1/compliance/heartbeat")]
    [InlineData("/v1/compliance/real-name")]
    [InlineData("/v1/compliance/payments/check")]
    public async Task Compliance_calls_without_a_session_answer_500102(string path)
    {
        using PlatformHost host = Host("2026-03-06 20:30");
        (int status, JsonElement body) = await host.Post(path, new { userId = "x", amountInCents = 100 }, "not-a-token");
        Assert.Equal(401, status);
        Assert.Equal(500102, body.Code());
    }
}
