/*
 * Serves the compliance calls over HTTP: a handler first resolves the live session from the
 * Authorization header, then lets ComplianceRules judge and ComplianceStore record. Start,
 * Heartbeat and Exit take a verdict, have the store close the interval since the last beat, and
 * pass both to CountPlayAsync, which books the seconds per day. Start and Heartbeat then evaluate
 * again, so their answer reflects what was just booked. On the payment side, CheckPayment only
 * reads the month's total, and ReportPayment is what raises it. The class holds no state of its
 * own between requests.
 */
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// /v1/compliance: real-name registration, start / heartbeat / exit of the check, age range,
/// remaining play time, payment-limit check and payment report. Verdicts come back with HTTP
/// 200 and the compliance code in "code"; a missing or dead session is 401 with 500102.
/// </summary>
public static class ComplianceEndpoints
{
    public const int MaxNameLength = 64;

    /// <summary>Largest amount one payment may carry: ¥1,000,000, well past any real purchase.</summary>
    public const long MaxPaymentCents = 100_000_000;

    public static IEndpointRouteBuilder MapPlatformCompliance(this IEndpointRouteBuilder app)
    {
        // The prefix lies under /v1 and outside the paths ClientCheckMiddleware exempts, so that
        // middleware asks for client credentials on top of the player session checked here.
        RouteGroupBuilder g = app.MapGroup("/v1/compliance");
        g.MapPost("/real-name", RealName);
        g.MapPost("/start", Start);
        g.MapPost("/heartbeat", Heartbeat);
        g.MapPost("/exit", Exit);
        // Takes the age range out of a full verdict and answers with code 0, even when the verdict
        // itself forbids play.
        g.MapGet("/age-range", async (HttpContext ctx, SessionStore sessions, ComplianceRules rules) =>
            await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ctx.RequestAborted) is { } live
                ? PlatformResponse.Ok(new AgeRangeAnswer((await rules.EvaluateAsync(live.Account.Id, ctx.RequestAborted)).AgeRange))
                : AccountEndpoints.NotSignedIn());
        g.MapGet("/remaining-time", async (HttpContext ctx, SessionStore sessions, ComplianceRules rules) =>
            await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ctx.RequestAborted) is { } live
                ? PlatformResponse.Ok(new RemainingTimeAnswer((await rules.EvaluateAsync(live.Account.Id, ctx.RequestAborted)).RemainingSeconds))
                : AccountEndpoints.NotSignedIn());
        g.MapPost("/payments/check", CheckPayment);
        g.MapPost("/payments", ReportPayment);
        return app;
    }

    /// <summary>
    /// Builds the response directly because PlatformResponse.Ok fixes the code to 0, whereas a
    /// verdict must carry the code from the rules, with HTTP 200 even for a refusal.
    /// </summary>
    private static IResult Verdict(ComplianceResult r) =>
        Results.Json(new PlatformResponse(r.Code, r.Message, new ComplianceState(r.AgeRange, r.RemainingSeconds)));

    private static async Task<IResult> RealName(RealNameRequest? request, HttpContext ctx, SessionStore sessions,
        ComplianceStore store, ComplianceRules rules, TimeProvider time)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        // A missing body, a missing name and a blank one all become "", so the length test below
        // rejects them together. The name is only validated: the store is given the birth date,
        // not the name or the identity number.
        string name = request?.Name?.Trim() ?? "";
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            return PlatformResponse.BadRequest("姓名须为 1–64 个字符");
        if (IdentityNumber.BirthDate(request?.IdNumber, ComplianceRules.Day(rules.BeijingNow)) is not { } birth)
            return PlatformResponse.BadRequest("身份证号码格式或校验位不正确");
        // A false result is how the store reports an earlier registration; no separate lookup
        // precedes it.
        if (!await store.RegisterRealNameAsync(live.Account.Id, birth, time.GetUtcNow().ToUnixTimeMilliseconds(), ct))
            return PlatformResponse.Error(StatusCodes.Status409Conflict, PlatformCodes.AlreadyRegistered, "该账号已完成实名认证");
        return Verdict(await rules.EvaluateAsync(live.Account.Id, ct));
    }

    /// <summary>
    /// Starts the check, or resumes it: a start while it runs counts the play since the last
    /// heartbeat like a heartbeat would, so starting again never gives time back.
    /// </summary>
    private static async Task<IResult> Start(StartComplianceRequest? request, HttpContext ctx, SessionStore sessions,
        ComplianceStore store, ComplianceRules rules, TimeProvider time, IOptionsMonitor<ComplianceOptions> options)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        // The id in the body only has to agree with the session. The account that gets evaluated
        // and charged comes from the token.
        if (request?.UserId != live.Account.UnionId)
            return PlatformResponse.BadRequest("userId 须为当前登录账号的 unionId");
        // Must be read before the elapsed time is booked: CountPlayAsync decides by the allowance
        // as it stood then, and a verdict taken after booking could already show the limit as
        // reached.
        ComplianceResult before = await rules.EvaluateAsync(live.Account.Id, ct);
        PlayInterval? played = await store.StartSessionAsync(live.SessionId, live.Account.Id,
            time.GetUtcNow().ToUnixTimeMilliseconds(), MaxGap(options), ct);
        // A null interval means there is nothing to book and is no error here, unlike in
        // Heartbeat.
        await CountPlayAsync(store, live.Account.Id, before, played, ct);
        return Verdict(await rules.EvaluateAsync(live.Account.Id, ct));
    }

    /// <summary>
    /// Counts the time since the previous heartbeat as play when the account was allowed to play,
    /// then answers the verdict for now, so the client learns when the time has run out.
    /// </summary>
    private static async Task<IResult> Heartbeat(HttpContext ctx, SessionStore sessions, ComplianceStore store,
        ComplianceRules rules, TimeProvider time, IOptionsMonitor<ComplianceOptions> options)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        ComplianceResult before = await rules.EvaluateAsync(live.Account.Id, ct);
        PlayInterval? played = await store.BeatAsync(live.SessionId, time.GetUtcNow().ToUnixTimeMilliseconds(), MaxGap(options), ct);
        // Null means no check is running for this session, so the client gets a conflict and has
        // to call start before its time can count.
        if (played is null)
            return PlatformResponse.Error(StatusCodes.Status409Conflict, PlatformCodes.ComplianceNotStarted, "合规认证未启动");
        await CountPlayAsync(store, live.Account.Id, before, played, ct);
        return Verdict(await rules.EvaluateAsync(live.Account.Id, ct));
    }

    /// <summary>Ends the check; the play since the last heartbeat still counts.</summary>
    private static async Task<IResult> Exit(HttpContext ctx, SessionStore sessions, ComplianceStore store,
        ComplianceRules rules, TimeProvider time, IOptionsMonitor<ComplianceOptions> options)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        ComplianceResult before = await rules.EvaluateAsync(live.Account.Id, ct);
        PlayInterval? played = await store.EndSessionAsync(live.SessionId, time.GetUtcNow().ToUnixTimeMilliseconds(), MaxGap(options), ct);
        // A null interval is skipped, so an exit without a running check also succeeds.
        await CountPlayAsync(store, live.Account.Id, before, played, ct);
        return PlatformResponse.Ok(null);
    }

    /// <summary>
    /// Adds the play of an interval to the days it was played on, when the account was allowed to
    /// play and has a daily limit (adults' time is not counted).
    /// </summary>
    private static async Task CountPlayAsync(ComplianceStore store, long accountId, ComplianceResult before,
        PlayInterval? played, CancellationToken ct)
    {
        // The whole interval counts or none of it does. With 40 seconds left and 60 played, all 60
        // are booked, since RemainingSeconds is compared only with NoLimit and never used as a
        // cap.
        if (played is null || before.Code != PlatformCodes.CompliancePassed || before.RemainingSeconds == ComplianceRules.NoLimit) return;
        // An interval may touch more than one Beijing day; booking each part under its own date
        // keeps yesterday's seconds out of today's limit.
        foreach ((DateOnly day, long seconds) in played.ByBeijingDay())
            await store.AddPlayAsync(accountId, day, seconds, ct);
    }

    /// <summary>
    /// Read on each request, so a changed setting applies without a restart. Zero or a negative
    /// setting becomes 1, while 90 stays 90.
    /// </summary>
    private static int MaxGap(IOptionsMonitor<ComplianceOptions> options) => Math.Max(1, options.CurrentValue.HeartbeatMaxGapSeconds);

    private static async Task<IResult> CheckPayment(PaymentRequest? request, HttpContext ctx, SessionStore sessions,
        ComplianceStore store, ComplianceRules rules)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        // The pattern fails for a missing body or amount as well as for one out of range; 1 and
        // MaxPaymentCents themselves are accepted.
        if (request?.AmountInCents is not long amount || amount is <= 0 or > MaxPaymentCents)
            return PlatformResponse.BadRequest($"amountInCents 须在 1–{MaxPaymentCents} 之间");
        int range = (await rules.EvaluateAsync(live.Account.Id, ct)).AgeRange;
        // Has to come before the limit lookup: AgeBand.PaymentLimit returns null for −1 too, which
        // would let an unregistered account pay without limit, like an adult.
        if (range == -1)
            return Results.Json(new PlatformResponse(PlatformCodes.RealNameRequired, "请先完成实名认证",
                new PaymentCheck(false, 0, 0, 0)));
        // The month key follows the Beijing calendar and must be formed as in ReportPayment, or
        // the sum would miss reported payments.
        long spent = await store.MonthPaymentsAsync(live.Account.Id, ComplianceRules.Month(rules.BeijingNow), ct);
        if (AgeBand.PaymentLimit(range) is not { } limit)
            return PlatformResponse.Ok(new PaymentCheck(true, null, null, spent));
        var check = new PaymentCheck(false, limit.SingleCents, limit.MonthlyCents, spent);
        // The first failing rule supplies the message, so a child under 8 is told about age and
        // not about a limit of 0. Amounts equal to a limit pass. For range 8 with 18,000 cents
        // spent, a payment of 3,000 is within the single limit of 5,000, but the total of 21,000
        // exceeds 20,000 and is refused.
        string? refusal = limit.SingleCents == 0 ? "未满 8 周岁的用户不能付费"
            : amount > limit.SingleCents ? $"单笔付费不能超过 {limit.SingleCents / 100} 元"
            : spent + amount > limit.MonthlyCents ? $"每月累计付费不能超过 {limit.MonthlyCents / 100} 元"
            : null;
        // A refusal is still HTTP 200; the client tells it by the code and by Allowed staying
        // false, with the limits and the amount spent attached.
        return refusal is null
            ? PlatformResponse.Ok(check with { Allowed = true })
            : Results.Json(new PlatformResponse(PlatformCodes.PaymentRefused, refusal, check));
    }

    private static async Task<IResult> ReportPayment(PaymentRequest? request, HttpContext ctx, SessionStore sessions,
        ComplianceStore store, ComplianceRules rules, TimeProvider time)
    {
        CancellationToken ct = ctx.RequestAborted;
        if (await sessions.LiveSessionAsync(ctx.Request.Headers.Authorization, ct) is not { } live) return AccountEndpoints.NotSignedIn();
        if (request?.AmountInCents is not long amount || amount is <= 0 or > MaxPaymentCents)
            return PlatformResponse.BadRequest($"amountInCents 须在 1–{MaxPaymentCents} 之间");
        // A report is of money already paid: it is always recorded so the month's total stays true.
        string month = ComplianceRules.Month(rules.BeijingNow);
        // Writing and reading with the same month value keeps this payment in the answered total
        // even if the month turns between the two calls.
        await store.AddPaymentAsync(live.Account.Id, month, amount, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return PlatformResponse.Ok(new PaymentReportAnswer(await store.MonthPaymentsAsync(live.Account.Id, month, ct)));
    }
}
