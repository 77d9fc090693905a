/*
 * Compares the mouse input sent in one locked-mouse run with what the engine reported for it. The
 * run is a class fixture, created once and shared, so both tests only read its results and can go
 * in either order.
 */
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>Real X mouse input reaches the engine exactly: XInput2 raw counts, every click once.</summary>
public sealed class RawMouseTests(LockedMouseRun run, ITestOutputHelper output) : IClassFixture<LockedMouseRun>
{
    [Fact]
    public void Relative_motion_arrives_exactly_with_Y_up()
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("鼠标: XInput2", run.Log, StringComparison.Ordinal);
        int sentX = 0, sentY = 0;
        foreach ((int dx, int dy, int times) in LockedMouseRun.Motions)
        {
            sentX += dx * times;
            sentY += dy * times;
        }
        output.WriteLine($"sent X={sentX} Y={sentY} (X's y down); engine X={run.SumX} Y={run.SumY}; Raylib (GLFW) path while locked: {run.RaylibTotals}");
        Assert.True(run.SumX.HasValue, "no input totals in the log:\n" + run.Log);
        Assert.Equal(sentX, run.SumX!.Value);
        // The sign flips because X's y grows downwards: a sent sum of 30 must arrive as -30.
        Assert.Equal(-sentY, run.SumY!.Value);
    }

    [Fact]
    public void Click_inside_one_frame_is_exactly_one_press()
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(1, run.LeftPresses);
    }
}
