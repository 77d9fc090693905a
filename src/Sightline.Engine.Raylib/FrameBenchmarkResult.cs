using System.Globalization;

namespace Sightline.Engine.Raylib;

/// <summary>The measured costs of a benchmark run.</summary>
public readonly record struct FrameBenchmarkResult(double FrameMedianMs, double FrameP99Ms, double BareMedianMs, double AllocBytesPerFrame, int Frames)
{
    /// <summary>The measured frames by phase, in the order the phases first came (empty when the game names none).</summary>
    public IReadOnlyList<FrameBenchmarkPhase> Phases { get; init; } = [];

    /// <summary>Mean time per measured scene frame of each of its parts, one <c>split name=… mean_us=…</c> line each.</summary>
    public IReadOnlyList<string> Splits { get; init; } = [];

    /// <summary>With behaviour timing on, each behaviour type's update time per measured scene frame, one <c>behaviour_split name=… calls_per_frame=… mean_us=…</c> line each, the costliest first.</summary>
    public IReadOnlyList<string> BehaviourSplits { get; init; } = [];

    /// <summary>Mean time per measured reference frame of each of the parts it shares with the scene frame (begin_clear, scene_draw, ui_draw, end_drawing), one <c>limit_split name=… mean_us=…</c> line each.</summary>
    public IReadOnlyList<string> LimitSplits { get; init; } = [];

    /// <summary>Median and 99th percentile of the reference frame: the recorded drawing replayed directly through raylib.</summary>
    public double LimitMedianMs { get; init; }

    public double LimitP99Ms { get; init; }

    /// <summary>Minor page faults of the process per measured scene frame.</summary>
    public double PageFaultsPerFrame { get; init; }

    /// <summary>Pixels in which a replayed reference frame differs from the scene frame it was recorded from, the most over the recordings (0: the same picture every time).</summary>
    public long ReferenceDifferingPixels { get; init; }

    /// <summary>Raylib / rlgl calls in the last recorded reference frame (runs of immediate vertices count once).</summary>
    public int ReferenceCalls { get; init; }

    /// <summary>How many times the reference was recorded during the run (once at the end of the warm-up, then every <see cref="FrameBenchmark.StepsPerRecording"/> measured steps).</summary>
    public int ReferenceRecordings { get; init; }

    /// <summary>From the process's start to its first presented frame, milliseconds.</summary>
    public double StartupMs { get; init; } = double.NaN;

    /// <summary>The process's peak resident set (VmHWM) at the end of the warm-up, before the benchmark recorded or read back anything: the scene's own peak, bytes.</summary>
    public long PeakResidentBytes { get; init; }

    /// <summary>The peak resident set at the end of the run, the benchmark's own recordings and read-back buffers included, bytes.</summary>
    public long RunPeakResidentBytes { get; init; }

    /// <summary>Steps the scene played for the compiler to settle before it started again (0: measured at its first start).</summary>
    public int SettleSteps { get; init; }

    /// <summary>Methods the just-in-time compiler compiled while the measured frames ran (new code and optimised replacements).</summary>
    public long CompiledWhileMeasured { get; init; }

    public double Ratio => BareMedianMs > 0 ? FrameMedianMs / BareMedianMs : double.NaN;

    /// <summary>The engine's cost over drawing the same content directly: median scene frame / median reference frame.</summary>
    public double Overhead => LimitMedianMs > 0 ? FrameMedianMs / LimitMedianMs : double.NaN;

    /// <summary>The report's last lines, in a fixed, machine-readable form.</summary>
    public string[] Lines() =>
    [
        .. Phases.Select(p => p.Line()),
        .. Splits,
        .. BehaviourSplits,
        .. LimitSplits,
        string.Create(CultureInfo.InvariantCulture, $"settle_steps={SettleSteps} jit_methods_measured={CompiledWhileMeasured}"),
        string.Create(CultureInfo.InvariantCulture, $"frame_ms median={FrameMedianMs:F3} p99={FrameP99Ms:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"limit_frame_ms median={LimitMedianMs:F3} p99={LimitP99Ms:F3} calls={ReferenceCalls} recordings={ReferenceRecordings} differing_pixels={ReferenceDifferingPixels}"),
        string.Create(CultureInfo.InvariantCulture, $"bare_frame_ms median={BareMedianMs:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"ratio={Ratio:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"startup_ms={StartupMs:F0} peak_rss_mb={PeakResidentBytes / 1048576.0:F1} run_peak_rss_mb={RunPeakResidentBytes / 1048576.0:F1}"),
        string.Create(CultureInfo.InvariantCulture, $"page_faults_per_frame={PageFaultsPerFrame:F2}"),
        string.Create(CultureInfo.InvariantCulture, $"overhead={Overhead:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame={AllocBytesPerFrame:F1}"),
    ];
}
