using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Turns a request the framework could not read (malformed JSON, a wrong type, a body over the
/// size limit) into this service's JSON error instead of an empty 400 or a 500.
/// </summary>
public sealed class BadRequestMiddleware(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            bool tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            await PlatformResponse.Error(tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest,
                PlatformCodes.InvalidRequest, tooLarge ? "请求体过大" : "请求格式错误").ExecuteAsync(context);
        }
    }
}
