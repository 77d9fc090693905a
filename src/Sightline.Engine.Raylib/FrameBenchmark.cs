using System.Diagnostics;
using System.Numerics;
using Sightline.Engine.Diagnostics;
using Sightline.Engine.Raylib.Platform;
using Sightline.Engine.Raylib.Rendering;
using Sightline.Engine.Raylib.Ui;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib;

/// <summary>
/// Scene frames (input, host frame, audio, 3D, UI, present) interleaved with reference frames (the
/// scene's drawing of one frame, recorded at the level of the raylib calls and replayed directly)
/// and bare frames (clear, one line of atlas text, present) in one run, so all see the same machine
/// state. The reference is the limit: what drawing the same content costs without the engine. The frame cap
/// is off and the host is fed a fixed 1/60 s per frame, so the simulation is the same every run.
/// Frames are also grouped by the <see cref="ApplicationState.BenchmarkPhase"/> the game set during
/// them (scripted benchmark input names what it does), each phase reported on a line of its own.
/// </summary>
public static class FrameBenchmark
{
    public const int WarmUpFrames = 120;

    /// <summary>
    /// Measured steps between two recordings of the reference (0.5 s of game time). The content
    /// changes while a scene plays (targets move, shots flash and throw sparks), so one frame
    /// recorded at the end of the warm-up would stand for the whole run only in a still scene.
    /// </summary>
    public const int StepsPerRecording = 30;
    private const double FixedFrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Most measured steps of the settling run (40 s of game time with its warm-up: a training
    /// round lasts 60 s, so the scene is still being played when the settling ends).
    /// </summary>
    public const int MaximumSettleSteps = 2400 - WarmUpFrames;

    /// <param name="window">The window whose host plays the scene.</param>
    /// <param name="frames">Measured scene frames.</param>
    /// <param name="timeBehaviours">Also time every behaviour's updates (<c>behaviour_split</c> lines); the timing adds to the scene frames.</param>
    /// <param name="restartScene">
    /// Starts the scene again as it started first (the same scene, the random source seeded again).
    /// Given, a first run, the same as the measured one, plays until the just-in-time compiler has
    /// settled (<see cref="JitSettling"/>, at most <see cref="MaximumSettleSteps"/> measured steps)
    /// and its figures are dropped but for the scene's peak memory (read at the same point of the
    /// scene's first start as without settling); then the scene starts again, the GPU copies are
    /// released (the new start uploads what it draws as the first did, and nothing of the first
    /// start is released while frames are measured), and the run whose figures are reported
    /// follows. Null measures the scene's first start, with the compiler still replacing code.
    /// </param>
    public static FrameBenchmarkResult Run(GameWindow window, int frames, bool timeBehaviours = false, Action? restartScene = null)
    {
        window.Uncap();
        GameHost host = window.Host;
        var bare = new UiDrawList();
        UiText.Append(bare, host.Fonts, "Sightline 基准 0123456789", new Vector2(24, 48), 32, new Color32(255, 255, 255));
        if (restartScene is null) return Measure(window, bare, frames, timeBehaviours, null);

        var settling = new JitSettling();
        FrameBenchmarkResult settled = Measure(window, bare, MaximumSettleSteps, timeBehaviours, settling);
        if (host.Application.QuitRequested) return settled;
        restartScene();
        window.ReleaseGpuCopies();
        FrameBenchmarkResult result = Measure(window, bare, frames, timeBehaviours, null);
        return result with
        {
            SettleSteps = WarmUpFrames + settled.Frames,
            PeakResidentBytes = settled.PeakResidentBytes,
            ReferenceDifferingPixels = Math.Max(result.ReferenceDifferingPixels, settled.ReferenceDifferingPixels),
        };
    }

    /// <summary>
    /// One run: the warm-up, then up to <paramref name="frames"/> measured steps, stopping early
    /// once <paramref name="settling"/> (given) says the compiler settled.
    /// </summary>
    private static FrameBenchmarkResult Measure(GameWindow window, UiDrawList bare, int frames, bool timeBehaviours, JitSettling? settling)
    {
        GameHost host = window.Host;
        var reference = new DrawRecording();
        var sceneMs = new double[frames];
        var limitMs = new double[frames];
        var bareMs = new double[frames];
        var phaseOf = new string?[frames];
        var allocOf = new long[frames];
        long allocated = 0, faults = 0;
        long differing = -1;
        // Where the scene frame's time goes, part by part (a few timestamps a frame, about a microsecond).
        var splits = new FrameSplits();
        host.Splits = splits;
        // The reference frame's same parts: a part's engine share is its split minus its limit split.
        var limitSplits = new FrameSplits();
        BehaviourTimings? behaviours = timeBehaviours ? new BehaviourTimings() : null;
        host.BehaviourTimings = behaviours;
        int recordings = 0;
        long scenePeak = 0, jitBefore = 0;
        for (int i = -WarmUpFrames; i < frames; i++)
        {
            // The scene's own peak, read before the benchmark records and reads back its first frame
            // (the read-back buffers are the measuring tool's memory, not the scene's).
            if (i == -1) scenePeak = ProcessMemory.Read().PeakResidentBytes;
            if (i == -1 || (i > 0 && i % StepsPerRecording == 0))
            {
                // An extra step, not measured: its scene frame is recorded and its replay must give
                // the same pixels. The splits are left out, so they cover measured frames only.
                host.Splits = null;
                host.BehaviourTimings = null;
                byte[]? scenePixels = null, replayPixels = null;
                window.RunRecordedFrame(FixedFrameSeconds, reference, () => scenePixels = ScreenPixels());
                window.RunReplayFrame(reference, () => replayPixels = ScreenPixels());
                differing = Math.Max(differing, DifferingPixels(scenePixels!, replayPixels!));
                window.RunBareFrame(bare);
                host.Splits = splits;
                host.BehaviourTimings = behaviours;
                recordings++;
                if (i == -1) continue;
            }
            long f0 = ProcessCounters.MinorFaults();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            behaviours?.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            window.RunOneFrame(FixedFrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long f1 = ProcessCounters.MinorFaults();
            long t2 = Stopwatch.GetTimestamp();
            window.RunReplayFrame(reference, splits: limitSplits);
            long t3 = Stopwatch.GetTimestamp();
            window.RunBareFrame(bare);
            long t4 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            if (i == 0)
            {
                jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
                splits.Reset();
                limitSplits.Reset();
                behaviours?.Reset();
            }
            allocated += a1 - a0;
            faults += f1 - f0;
            allocOf[i] = a1 - a0;
            phaseOf[i] = host.Application.BenchmarkPhase;
            sceneMs[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            limitMs[i] = (t3 - t2) * 1000.0 / Stopwatch.Frequency;
            bareMs[i] = (t4 - t3) * 1000.0 / Stopwatch.Frequency;
            if (host.Application.QuitRequested || (settling?.Step(System.Runtime.JitInfo.GetCompiledMethodCount()) ?? false))
            {
                frames = i + 1;
                break;
            }
        }
        host.Splits = null;
        host.BehaviourTimings = null;
        List<FrameBenchmarkPhase> phases = Phases(sceneMs, allocOf, phaseOf, frames);
        Array.Sort(sceneMs, 0, frames);
        Array.Sort(limitMs, 0, frames);
        Array.Sort(bareMs, 0, frames);
        return new FrameBenchmarkResult(
            Percentile(sceneMs, frames, 0.5), Percentile(sceneMs, frames, 0.99), Percentile(bareMs, frames, 0.5),
            frames > 0 ? allocated / (double)frames : 0, frames)
        {
            Phases = phases,
            Splits = splits.Lines(),
            BehaviourSplits = behaviours?.Lines() ?? [],
            LimitSplits = LimitLines(limitSplits),
            LimitMedianMs = Percentile(limitMs, frames, 0.5),
            LimitP99Ms = Percentile(limitMs, frames, 0.99),
            PageFaultsPerFrame = frames > 0 ? faults / (double)frames : 0,
            ReferenceDifferingPixels = differing,
            ReferenceCalls = reference.OpCount,
            ReferenceRecordings = recordings,
            StartupMs = window.FirstPresentedAtMs,
            CompiledWhileMeasured = frames > 0 ? System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore : 0,
            PeakResidentBytes = scenePeak,
            RunPeakResidentBytes = ProcessMemory.Read().PeakResidentBytes,
        };
    }

    /// <summary>The reference frame's parts as <c>limit_split name=… mean_us=…</c> lines.</summary>
    private static string[] LimitLines(FrameSplits splits)
    {
        string[] lines = splits.Lines();
        for (int i = 0; i < lines.Length; i++) lines[i] = "limit_" + lines[i];
        return lines;
    }

    /// <summary>The pixels drawn so far this frame (RGBA rows), read back from the window.</summary>
    private static unsafe byte[] ScreenPixels()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels (4 bytes each) that differ between two captures; the larger count when the sizes differ.</summary>
    public static long DifferingPixels(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        long n = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] || a[i + 3] != b[i + 3]) n++;
        return n;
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
