using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>The executable's start-up contract, checked without a display.</summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void WithoutDisplayPrintsTheMessageAndExitsWithTwo()
    {
        using GameProcess game = GameProcess.Start(display: null, ["--frames", "10"]);
        Assert.Equal(2, game.WaitForExit(s_timeout));
        Assert.Equal("无法打开窗口：未找到显示器 (DISPLAY)", game.StandardError.Trim());
    }

    [Fact]
    public void UnreachableDisplayCountsAsNoDisplay()
    {
        using GameProcess game = GameProcess.Start(display: ":987", ["--frames", "10"]);
        Assert.Equal(2, game.WaitForExit(s_timeout));
        Assert.Contains("无法打开窗口：未找到显示器 (DISPLAY)", game.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "x")]
    [InlineData("--scene")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "100x100")]
    [InlineData("--frames", "0")]
    [InlineData("--game-duration", "-3")]
    [InlineData("--seed", "-1")]
    [InlineData("--fullscreen=yes")]
    [InlineData("--screenshot", "a.png")]
    public void BadArgumentsPrintTheHelpAndExitWith64(params string[] args)
    {
        // Checked before the display: a bad command line is reported even where no window could open.
        using GameProcess game = GameProcess.Start(display: null, args, addDataDir: false);
        Assert.Equal(64, game.WaitForExit(s_timeout));
        Assert.Contains("--window WxH", game.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsWithZero()
    {
        using GameProcess game = GameProcess.Start(display: null, ["--help"], addDataDir: false);
        Assert.Equal(0, game.WaitForExit(s_timeout));
        foreach (string option in new[] { "--scene", "--window", "--fullscreen", "--frames", "--screenshot", "--data-dir", "--game-duration", "--seed", "--benchmark", "--autostart", "--panel" })
            Assert.Contains(option, game.StandardOutput, StringComparison.Ordinal);
    }
}
