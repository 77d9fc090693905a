using System.Runtime.InteropServices;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>
/// Tunes the C library's allocator for a frame loop. The GL driver allocates and frees a few
/// megabytes on the main thread every frame; with the allocator's defaults each free at the top of
/// the heap gives the pages back to the kernel (trim) and the next frame's allocation faults them
/// in again, hundreds of page faults per frame. Keeping freed memory (a high trim threshold), growing
/// the heap in large steps (top pad) and serving the driver's large blocks from the heap instead of
/// fresh mappings (a high mapping threshold) lets a warm frame reuse the same pages.
/// Call first thing in the process, before the window or any other native library starts.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int TopPad = -2;        // M_TOP_PAD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Freed memory kept before the heap is trimmed.</summary>
    public const int TrimThresholdBytes = 64 << 20;

    /// <summary>Extra space asked of the kernel whenever the heap grows (untouched pages cost no memory).</summary>
    public const int TopPadBytes = 16 << 20;

    /// <summary>Blocks at least this large get their own mapping (the allocator's upper limit on 64-bit).</summary>
    public const int MmapThresholdBytes = 32 << 20;

    /// <summary>Applies the settings; false where the C library is not glibc or refused one of them.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt returns 1 on success.
            return Mallopt(TrimThreshold, TrimThresholdBytes) == 1
                & Mallopt(TopPad, TopPadBytes) == 1
                & Mallopt(MmapThreshold, MmapThresholdBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
