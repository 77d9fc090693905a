/*
 * Maps two server-rendered HTML pages that link to each other: a leaderboard's rows lead to player
 * profiles, and a profile's rows lead back to leaderboards. Each handler checks its input, reads
 * ranked scores from the store, then builds an HtmlPage whose ToResult adds the security headers.
 * Fixed markup goes in through Raw; names, addresses, ranks and scores go through Text, which
 * HTML-encodes them. The handlers keep no state between requests, since the paging position
 * travels in the link's token.
 */
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Leaderboards;

namespace Sightline.PlatformServer.Views;

/// <summary>
/// The platform's own pages, which the game opens in place of an in-game view: a leaderboard
/// (GET /v1/views/leaderboards/{id}, paged by the same tokens as the API) and a player's profile
/// (GET /v1/views/users/{openId}, optionally checked against ?unionId=).
/// </summary>
public static class ViewEndpoints
{
    public static WebApplication MapPlatformViews(this WebApplication app)
    {
        app.MapGet("/v1/views/leaderboards/{boardId}", BoardPage);
        app.MapGet("/v1/views/users/{openId}", ProfilePage);
        return app;
    }

    private static async Task<IResult> BoardPage(string boardId, HttpRequest request, LeaderboardCatalog catalog, LeaderboardStore store,
        PageTokenCodec tokens)
    {
        // Checked before the token and the store, so an id the catalog does not know costs no
        // query.
        if (catalog.Find(boardId) is not { } board)
            return new HtmlPage("排行榜不存在").Raw("<h1>排行榜不存在</h1>").ToResult(StatusCodes.Status404NotFound);
        // Null asks for the first page; a missing or empty pageToken leaves it so.
        PageCursor? after = null;
        string? token = request.Query["pageToken"];
        if (!string.IsNullOrEmpty(token))
        {
            // A token that does not decode for this board gives a 400 page instead of silently
            // starting again at the first page.
            if (!tokens.TryDecode(token, boardId, out PageCursor cursor))
                return new HtmlPage("翻页令牌无效").Raw("<h1>翻页令牌无效</h1>").ToResult(StatusCodes.Status400BadRequest);
            after = cursor;
        }
        ScorePage page = await store.LoadPageAsync(boardId, after, LeaderboardEndpoints.DefaultPageSize, request.HttpContext.RequestAborted);

        var html = new HtmlPage(board.DisplayName + " · 排行榜");
        html.Raw("<h1>").Text(board.DisplayName).Raw("</h1>\n");
        if (page.Entries.Count == 0)
        {
            html.Raw("<p>暂无成绩</p>\n");
        }
        else
        {
            html.Raw("<table>\n<tr><th>排名</th><th>玩家</th><th>分数</th></tr>\n");
            foreach (RankedScore s in page.Entries)
            {
                // Addresses are encoded twice: escaped for the URL in ProfilePath, then
                // HTML-encoded by Text so a quote cannot end the attribute. A nickname "<b>" is
                // written as "&lt;b&gt;".
                html.Raw("<tr><td>").Text(LeaderboardText.Rank(s.Rank)).Raw("</td><td>")
                    .Raw("<a href=\"").Text(ProfilePath(s.OpenId, s.UnionId)).Raw("\">")
                    .Raw("<img class=\"avatar\" alt=\"\" src=\"").Text(AvatarAddress.Resolve(request, s.OpenId, s.AvatarUrl)).Raw("\"> ")
                    .Text(s.Nickname).Raw("</a></td><td>").Text(LeaderboardText.Score(s.Score))
                    .Raw(s.Verified ? " <span class=\"verified\" title=\"回放已验证\">✔ 已验证</span>" : "").Raw("</td></tr>\n");
            }
            html.Raw("</table>\n");
        }
        if (page.Next is { } next)
        {
            // Escaping keeps the token whole as a query value; the query parser undoes it before
            // BoardPage decodes the token.
            string href = "/v1/views/leaderboards/" + Uri.EscapeDataString(boardId) + "?pageToken=" + Uri.EscapeDataString(tokens.Encode(next));
            html.Raw("<p><a rel=\"next\" href=\"").Text(href).Raw("\">下一页</a></p>\n");
        }
        return html.ToResult();
    }

    private static async Task<IResult> ProfilePage(string openId, HttpRequest request, LeaderboardCatalog catalog, LeaderboardStore store)
    {
        IReadOnlyList<RankedScore> entries = await store.LoadUserEntriesAsync(openId, request.HttpContext.RequestAborted);
        string? unionId = request.Query["unionId"];
        // The count is tested first because entries[0] needs a row. A wrong unionId gets the same
        // 404 page as an unknown player, and an absent or empty one skips the check.
        if (entries.Count == 0 || (!string.IsNullOrEmpty(unionId) && entries[0].UnionId != unionId))
            return new HtmlPage("未找到该玩家").Raw("<h1>未找到该玩家</h1>").ToResult(StatusCodes.Status404NotFound);

        RankedScore me = entries[0];
        var html = new HtmlPage(me.Nickname + " · 玩家资料");
        html.Raw("<h1><img class=\"avatar large\" alt=\"\" src=\"").Text(AvatarAddress.Resolve(request, me.OpenId, me.AvatarUrl)).Raw("\"> ")
            .Text(me.Nickname).Raw("</h1>\n");
        html.Raw("<table>\n<tr><th>排行榜</th><th>排名</th><th>最高分</th></tr>\n");
        foreach (RankedScore s in entries)
        {
            // A score may belong to a board the catalog does not list; its id then serves as the
            // name.
            string name = catalog.Find(s.BoardId)?.DisplayName ?? s.BoardId;
            html.Raw("<tr><td><a href=\"").Text("/v1/views/leaderboards/" + Uri.EscapeDataString(s.BoardId)).Raw("\">").Text(name)
                .Raw("</a></td><td>").Text(LeaderboardText.Rank(s.Rank)).Raw("</td><td>").Text(LeaderboardText.Score(s.Score)).Raw("</td></tr>\n");
        }
        html.Raw("</table>\n");
        return html.ToResult();
    }

    /// <summary>
    /// Both ids are escaped so they stay inside their part of the address: "a&amp;b" becomes
    /// "a%26b". The unionId lets ProfilePage check the link.
    /// </summary>
    private static string ProfilePath(string openId, string unionId) =>
        "/v1/views/users/" + Uri.EscapeDataString(openId) + "?unionId=" + Uri.EscapeDataString(unionId);
}
