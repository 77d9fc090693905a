using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http.Metadata;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Errors;

/// <summary>
/// An endpoint that reads a JSON body (the framework marks those it binds one for; others declare
/// it with <c>Accepts&lt;T&gt;("application/json")</c>) answers 415 with the service's JSON error
/// unless the request says <c>Content-Type: application/json</c>, with no charset or UTF-8, the
/// only encoding the bodies are read in. Checked before the body is read, for every such
/// endpoint alike.
/// </summary>
public static class JsonBodies
{
    public const string MediaType = "application/json";

    private const string Canonical = "application/json; charset=utf-8";

    public static WebApplication UseJsonBodies(this WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            if (ReadsJson(context.GetEndpoint()))
            {
                if (!IsJson(context.Request.ContentType))
                {
                    await PlatformResponse.Error(StatusCodes.Status415UnsupportedMediaType, PlatformCodes.UnsupportedMediaType,
                        PlatformErrors.MessageFor(StatusCodes.Status415UnsupportedMediaType)).ExecuteAsync(context);
                    return;
                }
                // One spelling for the readers behind: the framework's body binding throws on a
                // quoted charset ("UTF-8" in quotes), which the header's grammar allows.
                context.Request.ContentType = Canonical;
            }
            await next(context);
        });
        return app;
    }

    /// <summary>True for application/json, alone or with charset=utf-8 (any case).</summary>
    public static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? parsed)
            || !string.Equals(parsed.MediaType, MediaType, StringComparison.OrdinalIgnoreCase))
            return false;
        string? charset = parsed.CharSet?.Trim('"');
        return charset is null || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
    }

    private static bool ReadsJson(Endpoint? endpoint) =>
        endpoint?.Metadata.GetOrderedMetadata<IAcceptsMetadata>()
            .Any(m => m.ContentTypes.Any(t => t.StartsWith(MediaType, StringComparison.OrdinalIgnoreCase))) == true;
}
