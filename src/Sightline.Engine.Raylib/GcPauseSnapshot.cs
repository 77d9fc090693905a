namespace Sightline.Engine.Raylib;

/// <summary>
/// Collections and their pauses: one entry per GC pause in milliseconds, collections by
/// generation (each counted once, under the generation it collected), and suspensions of the
/// runtime that were not for a GC.
/// </summary>
public sealed record GcPauseSnapshot(IReadOnlyList<double> PausesMs, long Gen0, long Gen1, long Gen2, int OtherSuspensions, double OtherSuspendMaxMs)
{
    public double MaxMs => PausesMs.Count > 0 ? PausesMs.Max() : 0;

    public double TotalMs => PausesMs.Sum();

    /// <summary>Nearest-rank percentile of the pauses, 0 with none.</summary>
    public double Percentile(double p)
    {
        if (PausesMs.Count == 0) return 0;
        double[] sorted = [.. PausesMs];
        Array.Sort(sorted);
        return FrameBenchmark.Percentile(sorted, sorted.Length, p);
    }
}
