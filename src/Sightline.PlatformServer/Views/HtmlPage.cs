using System.Net;
using System.Text;

namespace Sightline.PlatformServer.Views;

/// <summary>A small HTML document builder; every text that comes from a player goes through <see cref="Text"/>.</summary>
internal sealed class HtmlPage
{
    private readonly StringBuilder _body = new();

    public HtmlPage(string title) => Title = title;

    public string Title { get; }

    public static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>Appends markup written by this service (never player text).</summary>
    public HtmlPage Raw(string html)
    {
        _body.Append(html);
        return this;
    }

    /// <summary>Appends encoded text.</summary>
    public HtmlPage Text(string? text)
    {
        _body.Append(Encode(text));
        return this;
    }

    /// <summary>The pages' one style sheet, inline so a page is one request; the policy allows exactly this text.</summary>
    internal const string Style = """

        body { font-family: sans-serif; margin: 2em auto; max-width: 40em; color: #222; }
        table { border-collapse: collapse; width: 100%; }
        td, th { padding: .4em; border-bottom: 1px solid #ddd; text-align: left; }
        img.avatar { width: 32px; height: 32px; border-radius: 50%; vertical-align: middle; }
        img.avatar.large { width: 96px; height: 96px; }

        """;

    public IResult ToResult(int statusCode = StatusCodes.Status200OK)
    {
        string html = $"""
            <!DOCTYPE html>
            <html lang="zh-CN">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{Encode(Title)}</title>
            <style>{Style}</style>
            </head>
            <body>
            {_body}
            </body>
            </html>
            """;
        return new HtmlResult(html, statusCode);
    }
}
