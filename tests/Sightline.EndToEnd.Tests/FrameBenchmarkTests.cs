using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The frame benchmark's reference frame is the scene's own drawing replayed directly through
/// raylib: replayed, it must give the very pixels of the frame it was recorded from (UI glyphs and
/// clips in the lobby's statistics, lit meshes, effects and the HUD in a training scene under fire),
/// and the report carries every figure the budgets are read from. The run is long enough for the
/// reference to be recorded again twice while the scene plays, and every recording is checked.
/// By default the scene plays until the compiler has settled and is then started again and
/// measured (the training scene here); <c>--benchmark-cold</c> measures its first start (the lobby).
/// </summary>
public sealed partial class FrameBenchmarkTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("0", "--panel", "1", "--benchmark-cold")]
    [InlineData("1", "--benchmark-fire", "--seed", "3")]
    public void The_replayed_reference_frame_draws_the_same_pixels_and_the_report_has_every_figure(string scene, params string[] extra)
    {
        using XvfbServer server = XvfbServer.Start(1280, 720);
        using GameProcess game = GameProcess.Start(server.Display, ["--benchmark", "--scene", scene, "--window", "1280x720", "--frames", "70", .. extra]);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(2)));
        string report = game.StandardOutput;
        output.WriteLine(report);

        Assert.Equal(0, Number(report, "differing_pixels"));
        // Settled: the warm-up and at least a quiet window of measured steps before the start again.
        if (extra.Contains("--benchmark-cold")) Assert.Equal(0, Number(report, "settle_steps"));
        else Assert.InRange(Number(report, "settle_steps"), 120 + 240, 2400);
        Assert.True(Number(report, "jit_methods_measured") >= 0);
        Assert.True(Number(report, "calls") > 20, "the recording holds next to nothing");
        Assert.Equal(3, Number(report, "recordings"));
        foreach (string figure in new[] { "overhead", "page_faults_per_frame", "startup_ms", "peak_rss_mb", "alloc_bytes_per_frame" })
            Assert.True(Number(report, figure) >= 0, figure);
        Assert.True(Number(report, "startup_ms") > 0 && Number(report, "peak_rss_mb") > 0);
        Assert.True(Number(report, "run_peak_rss_mb") >= Number(report, "peak_rss_mb"), "the run's peak is below the scene's");
        // The reference frame's parts, each holding its share of the replayed calls.
        foreach (string part in new[] { "begin_clear", "scene_draw", "ui_draw", "end_drawing" })
        {
            Match split = Regex.Match(report, $@"^limit_split name={part} mean_us=([0-9.]+)", RegexOptions.Multiline);
            Assert.True(split.Success, $"no limit_split line for {part}");
            Assert.True(double.Parse(split.Groups[1].Value, CultureInfo.InvariantCulture) > 0, $"the reference's {part} is empty");
        }
        Match limit = LimitLine().Match(report);
        Assert.True(limit.Success, "no limit_frame_ms line");
        Assert.True(double.Parse(limit.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
    }

    private static double Number(string report, string name)
    {
        Match m = Regex.Match(report, $@"\b{name}=(-?[0-9.]+)");
        Assert.True(m.Success, $"no {name}= in the report");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^limit_frame_ms median=([0-9.]+) p99=[0-9.]+", RegexOptions.Multiline)]
    private static partial Regex LimitLine();
}
