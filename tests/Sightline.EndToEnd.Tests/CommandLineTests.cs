using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>The executable's start-up contract, checked without a display.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Applies to each process on its own; a test that also reads the usage waits for two.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Without_display_prints_the_message_and_exits_with_two()
    {
        using GameProcess game = GameProcess.Start(display: null, ["--frames", "10"]);
        Assert.Equal(2, game.WaitForExit(s_timeout));
        Assert.Equal("无法打开窗口：未找到显示器 (DISPLAY)", game.StandardError.Trim());
    }

    [Fact]
    public void Unreachable_display_counts_as_no_display()
    {
        using GameProcess game = GameProcess.Start(display: ":987", ["--frames", "10"]);
        Assert.Equal(2, game.WaitForExit(s_timeout));
        // Looks for the message within the stream rather than as the whole of it, so other text
        // around it does not fail the test.
        Assert.Contains("无法打开窗口：未找到显示器 (DISPLAY)", game.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("未知参数: --bogus", "--bogus")]
    [InlineData("--scene 需要 0 到 1000 之间的整数: x", "--scene", "x")]
    [InlineData("--scene 缺少值", "--scene")]
    [InlineData("--window 需要 宽x高 (至少 320x180): 1280", "--window", "1280")]
    [InlineData("--window 需要 宽x高 (至少 320x180): 100x100", "--window=100x100")]
    [InlineData("--frames 需要 1 到 2147483647 之间的整数: 0", "--frames", "0")]
    [InlineData("--game-duration 需要正数秒数: -3", "--game-duration", "-3")]
    [InlineData("--seed 需要非负整数: -1", "--seed", "-1")]
    [InlineData("--fullscreen 不接受值: --fullscreen=yes", "--fullscreen=yes")]
    [InlineData("--version 不接受值: --version=2", "--version=2")]
    [InlineData("--screenshot 需要与 --frames 一起使用", "--screenshot", "a.png")]
    [InlineData("--panel 需要 0 到 1 之间的整数: 1\\u000A0", "--panel", "1\n0")]
    [InlineData("--platform-url 需要 http 或 https 地址: ftp://example.com/", "--platform-url", "ftp://example.com/")]
    [InlineData("--platform-url 的地址不能包含用户名或密码", "--platform-url=http://user:pw@example.com/")]
    [InlineData("未知参数: --bogus", "--help", "--bogus")]
    public void A_bad_argument_is_one_line_then_the_usage_once_on_standard_error_and_exit_64(string problem, params string[] args)
    {
        // Checked before the display: a bad command line is reported even where no window could open.
        using GameProcess game = GameProcess.Start(display: null, args, addDataDir: false);
        Assert.Equal(64, game.WaitForExit(s_timeout));

        string[] lines = game.StandardError.TrimEnd().Split('\n');
        Assert.Equal("sightline: " + problem, lines[0]);
        // Comparing all the remaining lines also catches a usage printed twice or text after it.
        Assert.Equal(Usage(), string.Join('\n', lines.Skip(1)));
        Assert.Equal("", game.StandardOutput);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version", "--help")]
    public void Help_prints_the_usage_on_standard_output_and_exits_with_zero(params string[] args)
    {
        using GameProcess game = GameProcess.Start(display: null, args, addDataDir: false);
        Assert.Equal(0, game.WaitForExit(s_timeout));
        Assert.Equal(Usage(), game.StandardOutput.TrimEnd());
        // The trailing space keeps --benchmark from being satisfied by the entry for
        // --benchmark-fire.
        foreach (string option in new[] { "--scene", "--window", "--fullscreen", "--frames", "--screenshot", "--data-dir", "--platform-url", "--offline", "--replay", "--game-duration", "--seed", "--benchmark", "--benchmark-fire", "--benchmark-behaviours", "--benchmark-cold", "--benchmark-platform", "--autostart", "--panel", "--version", "--help" })
            Assert.Contains("  " + option + " ", game.StandardOutput, StringComparison.Ordinal);
        Assert.Equal("", game.StandardError);
    }

    [Fact]
    public void Version_prints_the_version_alone_and_exits_with_zero()
    {
        using GameProcess game = GameProcess.Start(display: null, ["--version"], addDataDir: false);
        Assert.Equal(0, game.WaitForExit(s_timeout));
        // Accepts 1.4.0 or 1.4.0+3fa9c, but no program name before it.
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]+)?\n$", game.StandardOutput.Replace("\r", ""));
        Assert.Equal("", game.StandardError);
    }

    /// <summary>The usage as --help prints it, read from a run of its own.</summary>
    private static string Usage()
    {
        using GameProcess help = GameProcess.Start(display: null, ["--help"], addDataDir: false);
        Assert.Equal(0, help.WaitForExit(s_timeout));
        string usage = help.StandardOutput.TrimEnd();
        // Without this check, an empty help text would match an equally empty usage in the tests
        // that compare against it.
        Assert.StartsWith("用法: sightline [选项]", usage);
        return usage;
    }
}
