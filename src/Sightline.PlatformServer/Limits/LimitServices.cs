using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Limits;

/// <summary>Registration of the request limits and of the JSON answer to unreadable requests.</summary>
public static class LimitServices
{
    public static IServiceCollection AddPlatformLimits(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<LimitOptions>(configuration.GetSection(LimitOptions.Section));
        // Unreadable bodies throw in every environment so BadRequestMiddleware can answer them.
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(LimitPolicies.Credentials, context =>
            {
                int perMinute = context.RequestServices.GetRequiredService<IOptionsMonitor<LimitOptions>>()
                    .CurrentValue.CredentialRequestsPerMinute;
                string key = context.Connection.RemoteIpAddress?.ToString() ?? "local";
                return RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, perMinute),
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                });
            });
            o.OnRejected = (context, _) => new ValueTask(PlatformResponse.Error(StatusCodes.Status429TooManyRequests,
                PlatformCodes.TooManyRequests, "请求过于频繁，请稍后再试").ExecuteAsync(context.HttpContext));
        });
        return services;
    }

    /// <summary>Body size limit and JSON bad-request answers for everything, then the rate limiter.</summary>
    public static WebApplication UsePlatformLimits(this WebApplication app)
    {
        app.UseMiddleware<BadRequestMiddleware>();
        app.Use((context, next) =>
        {
            long max = context.RequestServices.GetRequiredService<IOptionsMonitor<LimitOptions>>().CurrentValue.MaxRequestBodyBytes;
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
                feature.MaxRequestBodySize = max;
            if (context.Request.ContentLength > max)
                throw new BadHttpRequestException("body too large", StatusCodes.Status413PayloadTooLarge);
            return next(context);
        });
        app.UseRateLimiter();
        return app;
    }
}
