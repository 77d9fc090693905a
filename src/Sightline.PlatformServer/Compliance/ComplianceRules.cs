using System.Globalization;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Decides whether an account may play now: real-name registration first, then the game's age
/// rating, then for minors the play days and the Beijing-time window of the 2021 rules and the
/// day's remaining play time. "Now" comes from the injected <see cref="TimeProvider"/>.
/// </summary>
public sealed class ComplianceRules(ComplianceStore store, HolidayCalendar calendar, TimeProvider time,
    IOptionsMonitor<ComplianceOptions> options)
{
    /// <summary>Mainland China has one time zone and no daylight saving: a fixed UTC+8 is exact.</summary>
    public static readonly TimeSpan BeijingOffset = TimeSpan.FromHours(8);

    public const int NoLimit = -1;

    public DateTimeOffset BeijingNow => time.GetUtcNow().ToOffset(BeijingOffset);

    public static DateOnly Day(DateTimeOffset beijing) => DateOnly.FromDateTime(beijing.DateTime);

    public static string Month(DateTimeOffset beijing) => beijing.ToString("yyyy-MM", CultureInfo.InvariantCulture);

    public async Task<ComplianceResult> EvaluateAsync(long accountId, CancellationToken cancellationToken)
    {
        DateTimeOffset now = BeijingNow;
        DateOnly today = Day(now);
        if (await store.BirthDateAsync(accountId, cancellationToken) is not { } birth)
            return new ComplianceResult(PlatformCodes.RealNameRequired, "请先完成实名认证", -1, 0);
        int age = AgeBand.Age(birth, today);
        int range = AgeBand.Range(age);
        ComplianceOptions o = options.CurrentValue;
        if (o.MinimumAge > 0 && age < o.MinimumAge)
            return new ComplianceResult(PlatformCodes.AgeLimited, $"本游戏适合 {o.MinimumAge} 周岁及以上用户", range, 0);
        if (age >= 18)
            return new ComplianceResult(PlatformCodes.CompliancePassed, "认证通过", range, NoLimit);

        TimeOnly start = ParseTime(o.MinorWindowStart, new TimeOnly(20, 0));
        TimeOnly end = ParseTime(o.MinorWindowEnd, new TimeOnly(21, 0));
        TimeOnly clock = TimeOnly.FromDateTime(now.DateTime);
        if (!calendar.IsPlayDay(today) || clock < start || clock >= end)
            return new ComplianceResult(PlatformCodes.PeriodRestricted,
                $"未成年人仅可在周五、周六、周日和法定节假日的 {start:HH\\:mm}–{end:HH\\:mm} 游戏", range, 0);
        long toWindowEnd = (long)(end - clock).TotalSeconds;
        long allowanceLeft = (long)o.MinorDailyMinutes * 60 - await store.PlaySecondsAsync(accountId, today, cancellationToken);
        long remaining = Math.Min(toWindowEnd, allowanceLeft);
        if (remaining <= 0)
            return new ComplianceResult(PlatformCodes.DurationLimited, "今日可玩时长已用完", range, 0);
        return new ComplianceResult(PlatformCodes.CompliancePassed, "认证通过", range, (int)remaining);
    }

    private static TimeOnly ParseTime(string text, TimeOnly fallback) =>
        TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out TimeOnly t) ? t : fallback;
}
