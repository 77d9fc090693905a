using System.Security.Cryptography;
using System.Text;

namespace Sightline.PlatformServer.Views;

/// <summary>
/// An HTML page with the headers that keep a browser from running or loading anything the page
/// does not need: a content security policy that allows nothing by default, then the page's own
/// style sheet (by its digest), pictures (avatars may be on any public web host) and nothing else
/// (no script, frame, form target or base address; no framing by other sites); and nosniff, so the
/// declared type is the one used.
/// </summary>
internal sealed class HtmlResult(string html, int statusCode) : IResult
{
    public static readonly string ContentSecurityPolicy =
        "default-src 'none'; style-src '" + Digest(HtmlPage.Style) + "'; img-src 'self' https: http:; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        httpContext.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, statusCode).ExecuteAsync(httpContext);
    }

    private static string Digest(string text) => "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
