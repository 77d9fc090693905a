using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Limits;

/// <summary>Registration of the request limits and of the JSON answer to unreadable requests.</summary>
public static class LimitServices
{
    /// <summary>The item under which the account id a request is counted against is kept (absent: none).</summary>
    private const string AccountKeyItem = "Sightline.LimitAccount";

    public static IServiceCollection AddPlatformLimits(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<LimitOptions>(configuration.GetSection(LimitOptions.Section));
        services.AddSingleton<AccountKeyCache>();
        services.AddSingleton<SignInThrottle>();
        // Unreadable bodies throw in every environment so BadRequestMiddleware can answer them.
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(LimitPolicies.Credentials, context =>
            {
                int perMinute = Options(context).CredentialRequestsPerMinute;
                return RateLimitPartition.GetFixedWindowLimiter(AddressOf(context), _ => Window(perMinute, TimeSpan.FromMinutes(1)));
            });
            // Every /v1 call counts once against its address and, when it carries a live token,
            // once against its account, so one player cannot escape the limit by switching networks
            // and one address cannot hide behind many accounts.
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                {
                    if (!IsLimited(context)) return RateLimitPartition.GetNoLimiter("");
                    LimitOptions limits = Options(context);
                    return RateLimitPartition.GetFixedWindowLimiter("ip:" + AddressOf(context),
                        _ => Window(limits.RequestsPerAddress, WindowOf(limits)));
                }),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                {
                    if (!IsLimited(context)) return RateLimitPartition.GetNoLimiter("");
                    if (context.Items[AccountKeyItem] is not long id) return RateLimitPartition.GetNoLimiter("");
                    LimitOptions limits = Options(context);
                    return RateLimitPartition.GetFixedWindowLimiter("account:" + id.ToString(CultureInfo.InvariantCulture),
                        _ => Window(limits.RequestsPerAccount, WindowOf(limits)));
                }));
            o.OnRejected = (context, _) =>
            {
                HttpContext http = context.HttpContext;
                // Fixed windows know when they reopen; a whole second at least, so clients never spin.
                TimeSpan wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? after : WindowOf(Options(http));
                int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return new ValueTask(PlatformResponse.Error(StatusCodes.Status429TooManyRequests, PlatformCodes.TooManyRequests,
                    $"请求过于频繁，请在{seconds}秒后再试").ExecuteAsync(http));
            };
        });
        return services;
    }

    /// <summary>
    /// Body size limit (the endpoint's own <see cref="RequestBodyLimit"/> where it has one) and JSON
    /// bad-request answers for everything, then the rate limiter.
    /// </summary>
    public static WebApplication UsePlatformLimits(this WebApplication app)
    {
        app.UseMiddleware<BadRequestMiddleware>();
        app.Use((context, next) =>
        {
            long max = context.GetEndpoint()?.Metadata.GetMetadata<RequestBodyLimit>()?.MaxRequestBodySize
                ?? context.RequestServices.GetRequiredService<IOptionsMonitor<LimitOptions>>().CurrentValue.MaxRequestBodyBytes;
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
                feature.MaxRequestBodySize = max;
            if (context.Request.ContentLength > max)
                throw new BadHttpRequestException("body too large", StatusCodes.Status413PayloadTooLarge);
            return next(context);
        });
        // The limiter picks partitions synchronously; the account behind the token is looked up
        // here beforehand, so that the lookup waits for the database without holding a thread.
        app.Use(async (context, next) =>
        {
            if (IsLimited(context))
                context.Items[AccountKeyItem] = await context.RequestServices.GetRequiredService<AccountKeyCache>()
                    .AccountOfAsync(context.Request.Headers.Authorization, context.RequestAborted);
            await next(context);
        });
        app.UseRateLimiter();
        return app;
    }

    // Health checks come from monitors and load balancers at their own pace; refusing them would
    // report a busy service as a dead one.
    private static bool IsLimited(HttpContext context) =>
        context.Request.Path.StartsWithSegments("/v1") && !context.Request.Path.StartsWithSegments("/v1/health");

    private static LimitOptions Options(HttpContext context) =>
        context.RequestServices.GetRequiredService<IOptionsMonitor<LimitOptions>>().CurrentValue;

    private static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static TimeSpan WindowOf(LimitOptions limits) => TimeSpan.FromSeconds(Math.Max(1, limits.WindowSeconds));

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
    };
}
