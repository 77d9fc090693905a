using System.Globalization;

namespace Sightline.Engine.Raylib;

/// <summary>The measured costs of a benchmark run.</summary>
public readonly record struct FrameBenchmarkResult(double FrameMedianMs, double FrameP99Ms, double BareMedianMs, double AllocBytesPerFrame, int Frames)
{
    /// <summary>The measured frames by phase, in the order the phases first came (empty when the game names none).</summary>
    public IReadOnlyList<FrameBenchmarkPhase> Phases { get; init; } = [];

    public double Ratio => BareMedianMs > 0 ? FrameMedianMs / BareMedianMs : double.NaN;

    /// <summary>The report's last lines, in a fixed, machine-readable form.</summary>
    public string[] Lines() =>
    [
        .. Phases.Select(p => p.Line()),
        string.Create(CultureInfo.InvariantCulture, $"frame_ms median={FrameMedianMs:F3} p99={FrameP99Ms:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"bare_frame_ms median={BareMedianMs:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"ratio={Ratio:F3}"),
        string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame={AllocBytesPerFrame:F1}"),
    ];
}
