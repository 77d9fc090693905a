using System.Diagnostics;
using System.Numerics;
using Sightline.Engine.Raylib.Ui;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib;

/// <summary>
/// Scene frames (input, host frame, audio, 3D, UI, present) interleaved with bare frames (clear,
/// one line of atlas text, present) in one run, so both see the same machine state. The frame cap
/// is off and the host is fed a fixed 1/60 s per frame, so the simulation is the same every run.
/// Frames are also grouped by the <see cref="ApplicationState.BenchmarkPhase"/> the game set during
/// them (scripted benchmark input names what it does), each phase reported on a line of its own.
/// </summary>
public static class FrameBenchmark
{
    public const int WarmUpFrames = 120;
    private const double FixedFrameSeconds = 1.0 / 60.0;

    public static FrameBenchmarkResult Run(GameWindow window, int frames)
    {
        window.Uncap();
        GameHost host = window.Host;
        var bare = new UiDrawList();
        UiText.Append(bare, host.Fonts, "Sightline 基准 0123456789", new Vector2(24, 48), 32, new Color32(255, 255, 255));

        var sceneMs = new double[frames];
        var bareMs = new double[frames];
        var phaseOf = new string?[frames];
        var allocOf = new long[frames];
        long allocated = 0;
        for (int i = -WarmUpFrames; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            window.RunOneFrame(FixedFrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            window.RunBareFrame(bare);
            long t2 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            allocated += a1 - a0;
            allocOf[i] = a1 - a0;
            phaseOf[i] = host.Application.BenchmarkPhase;
            sceneMs[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bareMs[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            if (host.Application.QuitRequested) { frames = i + 1; break; }
        }
        List<FrameBenchmarkPhase> phases = Phases(sceneMs, allocOf, phaseOf, frames);
        Array.Sort(sceneMs, 0, frames);
        Array.Sort(bareMs, 0, frames);
        return new FrameBenchmarkResult(
            Percentile(sceneMs, frames, 0.5), Percentile(sceneMs, frames, 0.99), Percentile(bareMs, frames, 0.5),
            frames > 0 ? allocated / (double)frames : 0, frames) { Phases = phases };
    }

    private static List<FrameBenchmarkPhase> Phases(double[] ms, long[] alloc, string?[] phaseOf, int frames)
    {
        var order = new List<string>();
        for (int i = 0; i < frames; i++)
            if (phaseOf[i] is string name && !order.Contains(name)) order.Add(name);
        var result = new List<FrameBenchmarkPhase>(order.Count);
        foreach (string name in order)
        {
            var times = new List<double>();
            long bytes = 0;
            for (int i = 0; i < frames; i++)
            {
                if (phaseOf[i] != name) continue;
                times.Add(ms[i]);
                bytes += alloc[i];
            }
            double first = times[0];
            double[] sorted = [.. times];
            Array.Sort(sorted);
            result.Add(new FrameBenchmarkPhase(name, sorted.Length, first, Percentile(sorted, sorted.Length, 0.5),
                Percentile(sorted, sorted.Length, 0.99), sorted[^1], bytes / (double)sorted.Length));
        }
        return result;
    }

    /// <summary>Nearest-rank percentile of the first <paramref name="count"/> sorted values.</summary>
    public static double Percentile(double[] sorted, int count, double p)
    {
        if (count == 0) return 0;
        int rank = (int)Math.Ceiling(p * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }
}
