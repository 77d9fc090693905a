using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Errors;

namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Turns a request the framework could not read (malformed JSON, a wrong type, a body over the
/// size limit, a body that is not JSON) into this service's JSON error instead of an empty answer
/// or a 500.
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
            // The framework's own status where it gives one (413 too large, 415 not JSON, 408 too slow).
            int status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : StatusCodes.Status400BadRequest;
            await PlatformResponse.Error(status, PlatformCodes.ForStatus(status), PlatformErrors.MessageFor(status)).ExecuteAsync(context);
        }
    }
}
