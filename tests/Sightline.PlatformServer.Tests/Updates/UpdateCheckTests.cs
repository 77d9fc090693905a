/*
 * Checks the update endpoint's answers over HTTP, each test against its own host configured with
 * one release. Up-to-date and outdated clients both get code 0, so the message and the release
 * data tell them apart. Unreadable client versions and requests without the client token are
 * refused with an error status.
 */
using System.Text.Json;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Updates;

public sealed class UpdateCheckTests
{
    /// <summary>
    /// An empty message leaves the announcement unset, and the service then composes its own text
    /// from the version, as the 2.0 case below expects.
    /// </summary>
    private static PlatformHost Host(string latest, string message = "") => new(new Dictionary<string, string?>
    {
        ["Platform:Updates:LatestVersion"] = latest,
        ["Platform:Updates:Message"] = message,
        ["Platform:Updates:DownloadUrl"] = "https://download.example/sightline",
    });

    /// <summary>
    /// Missing parts count as zero, so 1.2 and 1.2.0 are equal whichever side is shorter.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0", "1.10.0")]    // numeric, not text, comparison
    [InlineData("1.2", "1.2.0")]
    [InlineData("1.2.0", "1.2")]
    [InlineData("", "0.1")]             // no release configured
    [InlineData("not-a-version", "0.1")]
    public async Task A_current_client_gets_code_0_and_latest(string latest, string client)
    {
        using PlatformHost host = Host(latest);
        (int status, JsonElement body) = await host.Get("/v1/updates/check?version=" + client);
        Assert.Equal(200, status);
        Assert.Equal(0, body.Code());
        Assert.Equal("latest", body.GetProperty("message").GetString());
    }

    [Theory]
    [InlineData("1.10.0", "1.9.9", "新版本已发布：更稳定的瞄准判定", "新版本已发布：更稳定的瞄准判定")]
    [InlineData("2.0", "1.9", "", "发现新版本 2.0，请更新后继续游戏")]
    public async Task An_older_client_gets_the_update_message_and_release(string latest, string client, string message, string content)
    {
        using PlatformHost host = Host(latest, message);
        (_, JsonElement body) = await host.Get("/v1/updates/check?version=" + client);
        Assert.Equal(0, body.Code());
        Assert.Equal(content, body.GetProperty("message").GetString());
        // Code 0 is shared with the up-to-date answer, so an announcement must not contain the
        // word that marks it.
        Assert.DoesNotContain("latest", content, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(latest, body.GetProperty("data").GetProperty("latestVersion").GetString());
        Assert.Equal("https://download.example/sightline", body.GetProperty("data").GetProperty("downloadUrl").GetString());
    }

    /// <summary>
    /// A lone number such as 7 is refused too: a version needs at least two parts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?version=")]
    [InlineData("?version=abc")]
    [InlineData("?version=7")]
    public async Task A_missing_or_unreadable_client_version_is_a_400(string query)
    {
        using PlatformHost host = Host("1.0.0");
        (int status, JsonElement body) = await host.Get("/v1/updates/check" + query);
        Assert.Equal(400, status);
        Assert.Equal(400100, body.Code());
    }

    [Fact]
    public async Task The_update_check_needs_the_client_token()
    {
        using PlatformHost host = Host("1.0.0");
        // The version is readable and current, so the 401 can only come from the missing token.
        HttpResponseMessage response = await host.Raw().GetAsync("/v1/updates/check?version=1.0.0");
        Assert.Equal(401, (int)response.StatusCode);
    }
}
