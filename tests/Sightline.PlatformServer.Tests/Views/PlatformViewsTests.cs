/*
 * Requests the leaderboard and profile pages as a browser would and checks the returned HTML,
 * status codes and headers. Each test first submits scores through the host's per-player clients,
 * because the pages show what those submissions stored. Player-chosen text must come out encoded,
 * and error pages must carry the same protective headers as successful ones.
 */
using System.Net;
using Sightline.PlatformServer.Tests.Leaderboards;

namespace Sightline.PlatformServer.Tests.Views;

public sealed class PlatformViewsTests : IDisposable
{
    /// <summary>
    /// Holds the characters that matter in HTML text and attributes: angle brackets, both quotes
    /// and the ampersand.
    /// </summary>
    private const string Evil = "<script>alert('x')</script>&\"";

    private readonly BoardsHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task The_board_page_lists_ranks_encodes_nicknames_and_links_the_next_page()
    {
        // Player 1 also gets angle brackets in the open id, which has to be percent-encoded in the
        // profile link checked below.
        _host.Sessions.Set(new(1, "open-<1>", "union-1", Evil, ""));
        // Scores fall as the number rises, so player i takes rank i: player 1 has 9,999 and player
        // 30 has 9,970.
        for (int i = 1; i <= 30; i++) await BoardsHost.SubmitOk(_host.Client(i), ("AimTrainer", 10_000 - i));
        HttpClient c = _host.Client();

        HttpResponseMessage r = await c.GetAsync("/v1/views/leaderboards/AimTrainer");
        Assert.Equal("text/html", r.Content.Headers.ContentType!.MediaType);
        string first = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script>", first);
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;&amp;&quot;", first);
        Assert.Contains("单目标射击", first);
        Assert.Contains("9,999", first);
        Assert.Contains("/v1/views/users/open-%3C1%3E?unionId=union-1", first);
        Assert.Contains("玩家25", first);
        // A page holds 25 rows, so 30 players fill one page and leave five for the next. The
        // trailing bracket ties the match to the end of the name.
        Assert.DoesNotContain("玩家26<", first);

        // The link is HTML-encoded inside the attribute, so it must be decoded before it can be
        // requested.
        string next = System.Text.RegularExpressions.Regex.Match(first, "rel=\"next\" href=\"([^\"]+)\"").Groups[1].Value;
        string second = await c.GetStringAsync(WebUtility.HtmlDecode(next));
        Assert.Contains("玩家26<", second);
        Assert.Contains("玩家30<", second);
        Assert.DoesNotContain("玩家25<", second);
        Assert.DoesNotContain("rel=\"next\"", second);
    }

    [Fact]
    public async Task The_profile_page_shows_the_player_on_each_board()
    {
        _host.Sessions.Set(new(1, "open-1", "union-1", Evil, ""));
        // Player 2's 900 beats player 1's 800, which puts the profile's owner second on this board
        // and first on the other.
        await BoardsHost.SubmitOk(_host.Client(2), ("MultiTarget", 900));
        await BoardsHost.SubmitOk(_host.Client(1), ("AimTrainer", 1_234), ("MultiTarget", 800));
        HttpClient c = _host.Client();

        string page = await c.GetStringAsync("/v1/views/users/open-1?unionId=union-1");
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;", page);
        Assert.Matches("单目标射击</a></td><td>1</td><td>1,234<", page);
        Assert.Matches("MultiTarget</a></td><td>2</td><td>800<", page);
        Assert.Contains("https://platform.example/game/v1/avatars/open-1.png", page);

        // An existing open id with a union id that does not belong to it is answered like an
        // unknown player.
        Assert.Equal(HttpStatusCode.NotFound, (await c.GetAsync("/v1/views/users/open-1?unionId=union-2")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await c.GetAsync("/v1/views/users/nobody")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await c.GetAsync("/v1/views/leaderboards/Nope")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.GetAsync("/v1/views/leaderboards/AimTrainer?pageToken=bad.token")).StatusCode);
    }

    [Theory]
    [InlineData("/v1/views/leaderboards/AimTrainer", HttpStatusCode.OK)]
    [InlineData("/v1/views/users/open-1", HttpStatusCode.OK)]
    [InlineData("/v1/views/users/nobody", HttpStatusCode.NotFound)]
    [InlineData("/v1/views/leaderboards/AimTrainer?pageToken=bad.token", HttpStatusCode.BadRequest)]
    public async Task Every_page_forbids_all_but_its_own_style_and_pictures_and_turns_off_sniffing(string path, HttpStatusCode status)
    {
        // This submission makes open-1 a known player, which the profile case with status 200
        // relies on.
        await BoardsHost.SubmitOk(_host.Client(1), ("AimTrainer", 10));
        HttpResponseMessage r = await _host.Client().GetAsync(path);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal("nosniff", r.Headers.GetValues("X-Content-Type-Options").Single());
        string[] policy = r.Headers.GetValues("Content-Security-Policy").Single().Split(';', StringSplitOptions.TrimEntries);

        // The style the page carries is the one the policy names by digest, so it applies and nothing else would.
        string page = await r.Content.ReadAsStringAsync();
        // Singleline lets the dot match line breaks, so the whole style block is captured. The
        // digest covers the exact text between the tags, whitespace included.
        string style = System.Text.RegularExpressions.Regex.Match(page, "<style>(.*?)</style>", System.Text.RegularExpressions.RegexOptions.Singleline).Groups[1].Value;
        string digest = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(style)));
        // The comparison is of whole lists in order, so an added, missing or moved directive fails
        // the test.
        Assert.Equal(
            ["default-src 'none'", $"style-src 'sha256-{digest}'", "img-src 'self' https: http:", "base-uri 'none'", "form-action 'none'", "frame-ancestors 'none'"],
            policy);
        Assert.DoesNotContain("<script", page);
    }
}
