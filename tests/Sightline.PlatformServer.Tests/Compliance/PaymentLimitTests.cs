/*
 * Checks over HTTP what a player may pay, by age range, by month and by the validity of the
 * request. Each test registers a player on its own host, asks the check endpoint through Check,
 * and where the month matters reports payments first. Amounts are in cents. Concrete subclasses
 * choose the storage engine, and the host's clock starts on a fixed evening in Beijing time.
 */
using System.Text.Json;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Storage;
using static Sightline.PlatformServer.Tests.Compliance.ComplianceTests;

namespace Sightline.PlatformServer.Tests.Compliance;

/// <summary>Payment limits for minors over the reported payments, on each storage engine.</summary>
public abstract class PaymentLimitTests : IDisposable
{
    private readonly PlatformHost _host;

    /// <summary>
    /// GetType() gives the concrete subclass even in this base constructor, so the engine follows
    /// the class being run.
    /// </summary>
    protected PaymentLimitTests() => _host = new(start: Beijing("2026-03-06 20:30"), engine: TestStorage.EngineOf(GetType()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A refusal must carry the data object too, since GetProperty throws if "allowed" is missing.
    /// </summary>
    private async Task<(int Code, bool Allowed)> Check(string access, long amount)
    {
        JsonElement body = (await _host.Post("/v1/compliance/payments/check", new { amountInCents = amount }, access)).Body;
        return (body.Code(), body.GetProperty("data").GetProperty("allowed").GetBoolean());
    }

    [StorageTheory]
    [InlineData(Child5, 1, 1300)]         // under 8: nothing at all
    [InlineData(Minor14, 5_000, 0)]       // ¥50: the most one payment may be at 8–15
    [InlineData(Minor14, 5_001, 1300)]
    [InlineData(Minor16, 10_000, 0)]
    [InlineData(Minor16, 10_001, 1300)]
    [InlineData(Adult, 50_000_000, 0)]
    public async Task A_single_payment_is_limited_by_the_age_range(string idNumber, long amount, int code)
    {
        (string access, _) = await Registered(_host, "payer", idNumber);
        (int got, bool allowed) = await Check(access, amount);
        Assert.Equal(code, got);
        Assert.Equal(code == 0, allowed);
    }

    [StorageFact]
    public async Task Reported_payments_count_against_the_month_until_the_next_one()
    {
        (string access, _) = await Registered(_host, "monthly", Minor14);
        // Three payments of 5,000 and one of 4,000 each stay within the single limit and add up to
        // 19,000.
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await _host.Post("/v1/compliance/payments", new { amountInCents = 5_000 }, access)).Status);
        JsonElement report = (await _host.Post("/v1/compliance/payments", new { amountInCents = 4_000 }, access)).Body;
        Assert.Equal(19_000, report.GetProperty("data").GetProperty("monthlySpentCents").GetInt64());
        Assert.Equal((0, true), await Check(access, 1_000));   // exactly ¥200 in the month
        // 1,001 is far below the single limit of 5,000, so only the month's total, 20,001, can
        // refuse it.
        Assert.Equal((1300, false), await Check(access, 1_001));

        // 1 April 00:30 in Beijing is still 31 March in UTC: the month follows Beijing time.
        _host.Clock.Now = Beijing("2026-04-01 00:30");
        (_, JsonElement fresh) = await _host.Post("/v1/sessions",
            new { userName = "monthly", password = "correct horse 1", scopes = new[] { "public_profile" } });
        // Signing in again at the new time keeps the check from depending on the March token. If
        // the 19,000 still counted, 5,000 more would be refused.
        string access2 = fresh.GetProperty("data").GetProperty("accessToken").GetString()!;
        Assert.Equal((0, true), await Check(access2, 5_000));
    }

    [StorageFact]
    public async Task Payments_need_real_name_and_a_positive_amount()
    {
        (string access, _, _) = await _host.SignUp("unnamed");
        Assert.Equal((9001, false), await Check(access, 100));
        // Registering as an adult rules out the missing real name and a minor's limits as reasons
        // for the 400 answers below.
        await _host.Post("/v1/compliance/real-name", new { name = "赵六", idNumber = Adult }, access);
        foreach (object body in new object[] { new { amountInCents = 0 }, new { amountInCents = -5 }, new { }, new { amountInCents = 100_000_001 } })
        {
            Assert.Equal(400, (await _host.Post("/v1/compliance/payments/check", body, access)).Status);
            Assert.Equal(400, (await _host.Post("/v1/compliance/payments", body, access)).Status);
        }
    }
}
