using System.Globalization;
using System.Text;

namespace Sightline.Engine.Raylib;

/// <summary>
/// What a soak run found: the first sample, the first sample once every mode had been played
/// (<see cref="Warm"/>: first-use costs such as JIT, glyphs and each scene's first build are paid
/// by then), the last sample and the largest, the live heap measured by a full collection just
/// before and just after the measured window, the GC pauses inside it, the host's object count
/// each time a scene finished loading, and the frame intervals. The pauses are those of the
/// collections the runtime started during play; the full collections the host ran at scene loads
/// (<see cref="LoadCollections"/>, their pauses in <see cref="GcPauseSnapshot.InducedPausesMs"/>)
/// and the frames those loads ran in (<see cref="LoadFramesMs"/>) are reported apart.
/// </summary>
public sealed record SoakBenchmarkResult(
    double Minutes, int Rounds, int SceneLoads, long Frames,
    SoakSample Start, SoakSample Warm, SoakSample End, SoakSample Max,
    long LiveHeapStartBytes, long LiveHeapEndBytes,
    GcPauseSnapshot Pauses, double RuntimePauseTotalMs,
    int LoadCollections, IReadOnlyList<double> LoadFramesMs,
    IReadOnlyDictionary<int, (int First, int Last, int Loads)> ObjectsAtLoad,
    double FrameP50Ms, double FrameP99Ms, double FrameMaxMs)
{
    /// <summary>The report's last lines, in a fixed, machine-readable form.</summary>
    public string[] Lines()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        var objects = new StringBuilder("objects_at_load");
        foreach (int scene in ObjectsAtLoad.Keys.Order())
        {
            (int first, int last, int loads) = ObjectsAtLoad[scene];
            objects.Append(inv, $" scene{scene}={first}/{last}x{loads}");
        }
        return
        [
            string.Create(inv, $"soak_minutes={Minutes:F1} rounds={Rounds} scene_loads={SceneLoads} frames={Frames}"),
            string.Create(inv, $"heap_mb start={Mb(Start.HeapAfterGcBytes):F2} warm={Mb(Warm.HeapAfterGcBytes):F2} end={Mb(End.HeapAfterGcBytes):F2} max={Mb(Max.HeapAfterGcBytes):F2}"),
            string.Create(inv, $"heap_after_gen2_mb warm={Gen2Mb(Warm)} end={Gen2Mb(End)}"),
            string.Create(inv, $"live_heap_mb start={Mb(LiveHeapStartBytes):F2} end={Mb(LiveHeapEndBytes):F2}"),
            string.Create(inv, $"rss_mb start={Mb(Start.Memory.ResidentBytes):F1} warm={Mb(Warm.Memory.ResidentBytes):F1} end={Mb(End.Memory.ResidentBytes):F1} max={Mb(Max.Memory.ResidentBytes):F1}"),
            string.Create(inv, $"anon_mb start={Mb(Start.Memory.AnonymousBytes):F1} warm={Mb(Warm.Memory.AnonymousBytes):F1} end={Mb(End.Memory.AnonymousBytes):F1} max={Mb(Max.Memory.AnonymousBytes):F1}"),
            objects.ToString(),
            string.Create(inv, $"gc_pause_ms max={Pauses.MaxMs:F3} p99={Pauses.Percentile(0.99):F3} total={Pauses.TotalMs:F1} runtime_total={RuntimePauseTotalMs:F1} pauses={Pauses.PausesMs.Count} gen0={Pauses.Gen0} gen1={Pauses.Gen1} gen2={Pauses.Gen2}"),
            string.Create(inv, $"load_gc_ms collections={LoadCollections} induced={Pauses.Induced} max={Largest(Pauses.InducedPausesMs):F3} p50={GcPauseSnapshot.Percentile(Pauses.InducedPausesMs, 0.5):F3} total={Pauses.InducedPausesMs.Sum():F1}"),
            string.Create(inv, $"load_frame_ms loads={LoadFramesMs.Count} max={Largest(LoadFramesMs):F2} p50={GcPauseSnapshot.Percentile(LoadFramesMs, 0.5):F2}"),
            string.Create(inv, $"other_suspensions count={Pauses.OtherSuspensions} max_ms={Pauses.OtherSuspendMaxMs:F3}"),
            string.Create(inv, $"frame_interval_ms p50={FrameP50Ms:F2} p99={FrameP99Ms:F2} max={FrameMaxMs:F2}"),
        ];
    }

    private static double Mb(long bytes) => SoakSample.Mb(bytes);

    private static double Largest(IReadOnlyList<double> values) => values.Count > 0 ? values.Max() : 0;

    private static string Gen2Mb(SoakSample s) =>
        s.HeapAfterGen2Bytes > 0 ? Mb(s.HeapAfterGen2Bytes).ToString("F2", CultureInfo.InvariantCulture) : "none";
}
