/*
 * Runs the client's forced-update check against a real service whose latest release is set to
 * 2.0.0, varying the version the client reports.
 */
using Sightline.Game.Platform;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>The update check sends the game's version and hands back the service's verdict.</summary>
public sealed class UpdateCheckTests
{
    /// <summary>
    /// An older version gets the configured message and link. An equal one (2.0.0) and a newer
    /// two-part one (2.1) both get "latest" and no link, so the comparison must accept versions of
    /// different lengths.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "请更新到 2.0", "https://example.com/sightline-2.0")]
    [InlineData("2.0.0", "latest", null)]
    [InlineData("2.1", "latest", null)]
    public async Task The_update_check_reports_a_newer_release_or_latest(string gameVersion, string content, string? download)
    {
        await using TestService service = await TestService.StartAsync(
            "--Platform:Updates:LatestVersion=2.0.0", "--Platform:Updates:Message=请更新到 2.0",
            "--Platform:Updates:DownloadUrl=https://example.com/sightline-2.0");
        using var game = new TestGame();
        HttpPlatformClient client = game.Client(service.Address, o => o with { GameVersion = gameVersion });
        await client.InitialiseAsync(TestGame.Init);

        UpdateCheckResult result = await client.CheckForcedUpdateAsync();

        Assert.Equal(new UpdateCheckResult(0, content, download), result);
    }
}
