using System.Text.RegularExpressions;
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// On software GL the game's main thread gets a core of its own and the rasterizer's workers the
/// others; the log line is written from the threads' CPUs as read back after placing them.
/// </summary>
public sealed partial class RasterizerThreadPlacementTests
{
    [GeneratedRegex(@"\[Window\] 软件光栅化: 主线程独占 CPU (\d+), (\d+)/(\d+) 个光栅化线程和其他线程在其余 (\d+) 个 CPU")]
    private static partial Regex PlacementLine();

    private static string Run(IReadOnlyDictionary<string, string>? environment = null, bool offline = true, int frames = 3)
    {
        using XvfbServer server = XvfbServer.Start();
        using GameProcess game = GameProcess.Start(server.Display, ["--frames", frames.ToString()], environment: environment, platform: !offline);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(1)));
        return game.StandardError;
    }

    // The game inherits this process's CPUs: the count the placement works with.
    private static int AllowedCpus => Environment.ProcessorCount;

    [Theory]
    [InlineData(null)]
    [InlineData("2")]
    public void The_main_thread_gets_a_core_and_every_worker_the_others(string? workerCount)
    {
        string log = Run(workerCount is null ? null : new Dictionary<string, string> { ["LP_NUM_THREADS"] = workerCount });
        Match m = PlacementLine().Match(log);
        if (AllowedCpus < 3)
        {
            Assert.False(m.Success, log);
            return;
        }
        Assert.True(m.Success, log);
        int placed = int.Parse(m.Groups[2].Value), workers = int.Parse(m.Groups[3].Value), others = int.Parse(m.Groups[4].Value);
        Assert.Equal(AllowedCpus - 1, others);
        // Asked for one worker per remaining CPU unless the player set the count; every one placed.
        Assert.Equal(workerCount is null ? others : int.Parse(workerCount), workers);
        Assert.Equal(workers, placed);
    }

    [Fact]
    public void Threads_the_main_thread_starts_later_are_moved_off_its_core()
    {
        if (AllowedCpus < 3) return;
        // The embedded platform service starts after the first frame, from the main thread: its
        // threads inherit the main thread's one core until the watcher moves them (every 2 s).
        string log = Run(offline: false, frames: 400);
        Assert.Matches(PlacementLine(), log);
        Assert.Matches(@"\[Window\] \d+ 个新线程改在主线程以外的 \d+ 个 CPU 上运行", log);
    }

    [Fact]
    public void Turned_off_it_leaves_the_threads_alone()
    {
        string log = Run(new Dictionary<string, string> { ["SIGHTLINE_NO_THREAD_PLACEMENT"] = "1" });
        Assert.DoesNotMatch(PlacementLine(), log);
        Assert.Contains("[Window] 窗口已打开", log);
    }
}
