/*
 * Launches the game once per row of Cases, on a virtual X display with a fresh data folder, and
 * judges which platform service it used from two traces: the [Platform] log line and whether
 * platform/platform.db exists. The row's first value is more than a label, since the test branches
 * on it to place the client token and to choose between waiting for a log line and waiting for
 * exit.
 */
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// Which platform service the executable uses: its embedded one (started after the first frame,
/// its database in the data folder) unless an address is configured, and none in a benchmark.
/// </summary>
public sealed class PlatformStartupTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);
    private const string Token = "e2e-client-token-never-logged-4f1d";

    /// <summary>
    /// Each source of an address has its own port, so the port in the log line shows which one won:
    /// with 12 on the command line and 10 in the variable, 12 must appear. A null line means no
    /// [Platform] text may be on standard error.
    /// </summary>
    public static TheoryData<string, string[], string?, string?> Cases => new()
    {
        // why, arguments, SIGHTLINE_PLATFORM_URL, the log line that says which service
        { "nothing configured", ["--frames", "100000"], null, "[Platform] 内置平台服务已启动: http://127.0.0.1:" },
        { "command line", ["--frames", "30", "--platform-url", "http://127.0.0.1:9/"], null, "[Platform] 使用平台服务 http://127.0.0.1:9" },
        { "environment", ["--frames", "30"], "http://127.0.0.1:10/", "[Platform] 使用平台服务 http://127.0.0.1:10" },
        { "platform.json", ["--frames", "30"], null, "[Platform] 使用平台服务 http://127.0.0.1:11" },
        { "command line over environment", ["--frames", "30", "--platform-url", "http://127.0.0.1:12/"], "http://127.0.0.1:10/", "[Platform] 使用平台服务 http://127.0.0.1:12" },
        { "benchmark", ["--benchmark", "--frames", "30"], null, null },
        { "offline", ["--frames", "30", "--offline"], null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_its_own_service_only_when_none_is_configured_and_never_in_a_benchmark_or_offline(
        string why, string[] args, string? urlVariable, string? serviceLine)
    {
        using DataFolder folder = DataFolder.Create("platform");
        var environment = new Dictionary<string, string>();
        if (why == "platform.json")
            File.WriteAllText(Path.Combine(folder.Path, "platform.json"), "{\"url\":\"http://127.0.0.1:11/\",\"clientId\":\"shared\",\"clientToken\":\"" + Token + "\"}");
        else
            environment["SIGHTLINE_PLATFORM_CLIENT_TOKEN"] = Token;
        if (urlVariable is not null) environment["SIGHTLINE_PLATFORM_URL"] = urlVariable;
        using XvfbServer server = XvfbServer.Start(1280, 720);
        using GameProcess game = GameProcess.Start(server.Display, args, environment: environment, dataDirectory: folder.Path, platform: true);

        // With 100000 frames to run, this row is checked while the game is up, so it waits for the
        // log line instead of an exit code.
        if (why == "nothing configured")
        {
            game.WaitForLog(serviceLine!, s_timeout);
            Assert.True(File.Exists(Path.Combine(game.DataDirectory, "platform", "platform.db")), "the embedded service's database");
            return;
        }
        Assert.Equal(0, game.WaitForExit(s_timeout));
        Assert.False(File.Exists(Path.Combine(game.DataDirectory, "platform", "platform.db")), $"{why}: no embedded service");
        if (serviceLine is null) Assert.DoesNotContain("[Platform]", game.StandardError);
        else Assert.Contains(serviceLine, game.StandardError);
        Assert.DoesNotContain(Token, game.StandardError + game.Log);
    }
}
