using System.Globalization;

namespace Sightline.Engine.Raylib;

/// <summary>
/// One sample of a soak run, taken between frames without collecting: the managed heap as it
/// stands (garbage included), the heap the last collection left and the one the last gen2 left,
/// what the GC has committed, the process's resident and anonymous memory, the live objects of the
/// host, and the collections and pauses so far. Sizes in bytes.
/// </summary>
public readonly record struct SoakSample(
    double ElapsedSeconds, int Scene, int Rounds, long Frames, int Objects,
    long HeapBytes, long HeapAfterGcBytes, long HeapAfterGen2Bytes, long CommittedBytes,
    ProcessMemory Memory, long Gen0, long Gen1, long Gen2, int Pauses, double PauseMaxMs)
{
    public const string CsvHeader =
        "elapsed_s,scene,rounds,frames,objects,heap_mb,heap_after_gc_mb,heap_after_gen2_mb,committed_mb,rss_mb,anon_mb,gen0,gen1,gen2,gc_pauses,gc_pause_max_ms";

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{ElapsedSeconds:F1},{Scene},{Rounds},{Frames},{Objects},{Mb(HeapBytes):F2},{Mb(HeapAfterGcBytes):F2},{(HeapAfterGen2Bytes > 0 ? Mb(HeapAfterGen2Bytes).ToString("F2", CultureInfo.InvariantCulture) : "")},{Mb(CommittedBytes):F2},{Mb(Memory.ResidentBytes):F1},{Mb(Memory.AnonymousBytes):F1},{Gen0},{Gen1},{Gen2},{Pauses},{PauseMaxMs:F3}");

    public static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
