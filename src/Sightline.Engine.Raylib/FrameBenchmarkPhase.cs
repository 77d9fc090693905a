using System.Globalization;

namespace Sightline.Engine.Raylib;

/// <summary>The scene frames of one <see cref="ApplicationState.BenchmarkPhase"/>: its first frame, median, 99th percentile and allocations.</summary>
public readonly record struct FrameBenchmarkPhase(string Name, int Frames, double FirstMs, double MedianMs, double P99Ms, double MaxMs, double AllocBytesPerFrame)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"phase name={Name} frames={Frames} first_ms={FirstMs:F3} median={MedianMs:F3} p99={P99Ms:F3} max={MaxMs:F3} alloc_bytes_per_frame={AllocBytesPerFrame:F1}");
}
