/*
 * Maps the HTTP routes for creating accounts and for opening, refreshing, reading and ending
 * sessions. Handlers check the request's shape first and answer 400 before any store is called;
 * AccountStore then decides on names and passwords, and SessionStore issues, rotates and revokes
 * tokens. Sign-in also runs through SignInThrottle, whose Begin must let the attempt pass before
 * the password is checked and whose End must follow with the outcome. User names are normalised
 * before they reach the store or the throttle, so both work on the same key.
 */
using System.Text.RegularExpressions;
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Limits;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// /v1/accounts and /v1/sessions: create an account, sign in with scopes, refresh, read the
/// current account, sign out. Every answer uses <see cref="PlatformResponse"/>.
/// </summary>
public static partial class AccountEndpoints
{
    /// <summary>
    /// A sign-in naming a scope outside this list is refused as a whole; the comparison is
    /// case-sensitive.
    /// </summary>
    public static readonly string[] KnownScopes = ["public_profile", "basic_info"];

    /// <summary>
    /// Enforced only at creation; sign-in checks just the upper limit and treats a short password
    /// as a normal guess.
    /// </summary>
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    public static IEndpointRouteBuilder MapPlatformAccounts(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/accounts", Create).RequireRateLimiting(Limits.LimitPolicies.Credentials);
        // A null account from ValidateAsync, which is given the raw Authorization header, becomes
        // the 401 answer.
        app.MapGet("/v1/accounts/me", async (HttpContext ctx, SessionStore sessions) =>
            await sessions.ValidateAsync(ctx.Request.Headers.Authorization, ctx.RequestAborted) is { } account
                ? PlatformResponse.Ok(AccountView.Of(account))
                : NotSignedIn());
        app.MapPost("/v1/sessions", SignIn).RequireRateLimiting(Limits.LimitPolicies.Credentials);
        app.MapPost("/v1/sessions/refresh", Refresh).RequireRateLimiting(Limits.LimitPolicies.Credentials);
        app.MapDelete("/v1/sessions/current", async (HttpContext ctx, SessionStore sessions) =>
            await sessions.SignOutAsync(ctx.Request.Headers.Authorization, ctx.RequestAborted) ? PlatformResponse.Ok(null) : NotSignedIn());
        return app;
    }

    public static IResult NotSignedIn() =>
        PlatformResponse.Error(StatusCodes.Status401Unauthorized, PlatformCodes.NotSignedIn, "未登录");

    private static async Task<IResult> Create(CreateAccountRequest? request, AccountStore accounts, CancellationToken cancellationToken)
    {
        if (request is null) return PlatformResponse.BadRequest("请求体缺失");
        if (request.UserName is null || !UserNamePattern().IsMatch(request.UserName))
            return PlatformResponse.BadRequest("用户名须为 3–32 个字母、数字、下划线、点或连字符");
        // Length counts UTF-16 units, so an emoji outside the basic plane counts as two; 8 and 128
        // are both accepted.
        if (request.Password is null || request.Password.Length < MinPasswordLength || request.Password.Length > MaxPasswordLength)
            return PlatformResponse.BadRequest($"密码长度须为 {MinPasswordLength}–{MaxPasswordLength} 个字符");
        // The normalised nickname is what gets stored, not the text as sent; null means it was
        // refused.
        if (Nickname.Normalise(request.Nickname) is not { } nickname)
            return PlatformResponse.BadRequest($"昵称须为 1–{Nickname.MaxLength} 个可见字符，不能含控制字符或不可见的格式字符");
        // A null address is accepted and passed on as null; an empty string still has to pass the
        // check.
        if (request.AvatarUrl is { } url && !PublicWebAddress.IsAcceptable(url))
            return PlatformResponse.BadRequest("头像地址须为公网主机的 http 或 https 地址，且不含用户名或密码");
        // There is no separate look-up first: the store's null answer is what signals a taken
        // name.
        PlatformAccount? account = await accounts.CreateAsync(NormaliseUserName(request.UserName), request.Password, nickname,
            request.AvatarUrl, cancellationToken);
        if (account is null)
            return PlatformResponse.Error(StatusCodes.Status409Conflict, PlatformCodes.UserNameTaken, "用户名已被占用");
        return Results.Json(new PlatformResponse(PlatformCodes.Success, "ok", AccountView.Of(account)), statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> SignIn(SignInRequest? request, HttpContext http, AccountStore accounts, SessionStore sessions,
        SignInThrottle throttle, CancellationToken cancellationToken)
    {
        if (request is null || string.IsNullOrEmpty(request.UserName) || string.IsNullOrEmpty(request.Password))
            return PlatformResponse.BadRequest("需要用户名和密码");
        // Refuses a null or empty list as well as an unknown scope. Repeated scopes pass here and
        // are collapsed by Distinct when the session opens.
        if (request.Scopes is not { Count: > 0 } scopes || scopes.Any(s => !KnownScopes.Contains(s)))
            return PlatformResponse.BadRequest("scopes 须为 public_profile、basic_info 中的一项或多项");
        string userName = NormaliseUserName(request.UserName);
        // Checked before the password, so a guess made while the account backs off learns nothing.
        if (throttle.Begin(userName) is { } wait)
        {
            // Rounds up so that a client obeying the header does not return early: 12.3 seconds
            // becomes 13, and the floor of 1 avoids telling it to retry after 0.
            int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return PlatformResponse.Error(StatusCodes.Status429TooManyRequests, PlatformCodes.TooManyRequests,
                $"登录失败次数过多，请在{seconds}秒后再试");
        }
        // Stays in force for an unknown user name, and when the password check throws or is
        // cancelled.
        SignInOutcome outcome = SignInOutcome.NotCounted;
        try
        {
            // Creation refuses passwords this long, so one of 129 characters counts as wrong
            // without being checked against the store.
            PlatformAccount? account = request.Password.Length > MaxPasswordLength ? null
                : await accounts.CheckPasswordAsync(userName, request.Password, cancellationToken);
            if (account is null)
            {
                // Not cancellable: a guess that has been checked counts even when its caller hangs up.
                if (await accounts.ExistsAsync(userName, CancellationToken.None)) outcome = SignInOutcome.WrongPassword;
                // Unknown name and wrong password share one answer, so the body does not reveal
                // which names exist.
                return BadCredentials();
            }
            // Set before the session opens, so a failure in OpenAsync is still reported to the
            // throttle as a correct password.
            outcome = SignInOutcome.Succeeded;
            return PlatformResponse.Ok(await sessions.OpenAsync(account, scopes.Distinct().ToArray(), cancellationToken));
        }
        finally
        {
            // Runs on every path after Begin let the attempt through; the 429 return above comes
            // before the try and so never calls End.
            throttle.End(userName, outcome);
        }
    }

    private static async Task<IResult> Refresh(RefreshRequest? request, SessionStore sessions, CancellationToken cancellationToken)
    {
        if (request is null || string.IsNullOrEmpty(request.RefreshToken))
            return PlatformResponse.BadRequest("需要 refreshToken");
        (RefreshOutcome outcome, SignInResult? result) = await sessions.RefreshAsync(request.RefreshToken, cancellationToken);
        // All failures are 401, so a client has to tell them apart by the code in the body.
        return outcome switch
        {
            RefreshOutcome.Rotated => PlatformResponse.Ok(result),
            RefreshOutcome.Expired => PlatformResponse.Error(StatusCodes.Status401Unauthorized,
                PlatformCodes.RefreshTokenExpired, "刷新令牌已过期，请重新登录"),
            RefreshOutcome.Reused => PlatformResponse.Error(StatusCodes.Status401Unauthorized,
                PlatformCodes.RefreshTokenReused, "刷新令牌已被使用，本次登录已全部失效，请重新登录"),
            _ => PlatformResponse.Error(StatusCodes.Status401Unauthorized,
                PlatformCodes.RefreshTokenInvalid, "刷新令牌无效，请重新登录"),
        };
    }

    /// <summary>User names are unique regardless of case: "Mei" and "mei" are one account.</summary>
    public static string NormaliseUserName(string userName) => userName.Trim().ToLowerInvariant();

    private static IResult BadCredentials() =>
        PlatformResponse.Error(StatusCodes.Status401Unauthorized, PlatformCodes.BadCredentials, "用户名或密码错误");

    /// <summary>
    /// Matched against the name as sent, before trimming and lower-casing: "Mei_1" passes and is
    /// stored as "mei_1", while " mei" is refused here although sign-in would trim it.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{3,32}$")]
    private static partial Regex UserNamePattern();
}
