namespace Sightline.Engine.Raylib;

/// <summary>
/// Collections and their pauses: one entry per GC pause in milliseconds, collections by
/// generation (each counted once, under the generation it collected), and suspensions of the
/// runtime that were not for a GC. Collections the program asked for are counted apart, in
/// <see cref="Induced"/> and <see cref="InducedPausesMs"/>, and not in the others.
/// </summary>
public sealed record GcPauseSnapshot(IReadOnlyList<double> PausesMs, long Gen0, long Gen1, long Gen2, int OtherSuspensions, double OtherSuspendMaxMs)
{
    /// <summary>Pauses of the collections the program asked for (GC.Collect), one entry each.</summary>
    public IReadOnlyList<double> InducedPausesMs { get; init; } = [];

    /// <summary>Collections the program asked for, of any generation.</summary>
    public long Induced { get; init; }

    public double MaxMs => PausesMs.Count > 0 ? PausesMs.Max() : 0;

    public double TotalMs => PausesMs.Sum();

    /// <summary>Nearest-rank percentile of the pauses, 0 with none.</summary>
    public double Percentile(double p) => Percentile(PausesMs, p);

    /// <summary>Nearest-rank percentile of <paramref name="values"/>, 0 with none.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return FrameBenchmark.Percentile(sorted, sorted.Length, p);
    }
}
