namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Age in whole years and the age range the client reads (0: under 8, 8: 8–15, 16: 16–17,
/// 18: adult, −1: not registered), with the payment limits of each range under the 2019 rules
/// for minors: nothing under 8; 8–15 at most ¥50 a payment and ¥200 a month; 16–17 at most
/// ¥100 and ¥400.
/// </summary>
public static class AgeBand
{
    public const int Unknown = -1;

    public static int Age(DateOnly birth, DateOnly today)
    {
        int age = today.Year - birth.Year;
        if (today.Month < birth.Month || (today.Month == birth.Month && today.Day < birth.Day)) age--;
        return age;
    }

    public static int Range(int age) => age switch
    {
        < 8 => 0,
        < 16 => 8,
        < 18 => 16,
        _ => 18,
    };

    /// <summary>Largest single payment and monthly total in cents; null for no limit.</summary>
    public static (long SingleCents, long MonthlyCents)? PaymentLimit(int range) => range switch
    {
        0 => (0, 0),
        8 => (5_000, 20_000),
        16 => (10_000, 40_000),
        _ => null,
    };
}
