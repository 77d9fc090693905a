using System.Globalization;
using System.Runtime.InteropServices;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>
/// Gives the game's main thread a core of its own on software GL. Mesa's software rasterizer draws
/// each frame on one worker thread per CPU while the main thread waits for them; left to the
/// scheduler, a worker runs on the main thread's core and the main thread wakes for the next frame
/// on whichever core is free, so the engine's and the game's per-frame code and data come from far
/// caches every frame (the update passes took up to twice as long). Here the driver is asked for one
/// worker fewer than the CPUs the process may use, the main thread is bound to the core it runs on,
/// and every other thread of the process to the other cores.
/// <para>
/// A thread inherits its creator's CPUs, so threads the main thread starts later (the thread pool's,
/// the platform service's) would share its one core: a watcher thread gives them the other cores
/// back every <see cref="WatchInterval"/>. Nothing happens without the driver's workers (a hardware
/// driver has none), with fewer than three CPUs, or with <see cref="DisableVariable"/> set to 1.
/// A worker count the player set (<see cref="WorkerCountVariable"/>) is kept.
/// </para>
/// </summary>
public sealed partial class RasterizerThreadPlacement : IDisposable
{
    /// <summary>Set to 1, every thread is left where the scheduler puts it.</summary>
    public const string DisableVariable = "SIGHTLINE_NO_THREAD_PLACEMENT";

    /// <summary>The software rasterizer's worker count, read by the driver when its GL context is made.</summary>
    public const string WorkerCountVariable = "LP_NUM_THREADS";

    /// <summary>How the driver names its worker threads.</summary>
    public const string WorkerNamePrefix = "llvmpipe-";

    /// <summary>How often threads that inherited the main thread's core are moved to the others.</summary>
    public static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(2);

    private const int MaskWords = 16; // a cpu_set_t: 1024 CPUs

    private readonly int _mainTid;
    private readonly ulong[] _mainOnly = new ulong[MaskWords];
    private readonly ulong[] _others = new ulong[MaskWords];
    private readonly ulong[] _scratch = new ulong[MaskWords];
    private readonly Thread? _watcher;
    private readonly CancellationTokenSource _stop = new();
    private readonly Action<string>? _log;

    private RasterizerThreadPlacement(int mainCpu, List<int> allowed, Action<string>? log)
    {
        MainCpu = mainCpu;
        _mainTid = GetTid();
        _log = log;
        Set(_mainOnly, mainCpu);
        foreach (int cpu in allowed)
            if (cpu != mainCpu) Set(_others, cpu);
        OtherCpus = allowed.Count - 1;
        // Started before the main thread is bound, so the watcher itself has every CPU to begin with.
        _watcher = new Thread(Watch) { IsBackground = true, Name = "Sightline thread placement" };
        _watcher.Start();
    }

    /// <summary>The CPU the main thread is bound to.</summary>
    public int MainCpu { get; }

    /// <summary>How many CPUs the other threads share.</summary>
    public int OtherCpus { get; }

    /// <summary>The driver's workers bound to the other CPUs when the placement was made (read back).</summary>
    public int PlacedWorkers { get; private set; }

    /// <summary>The driver's workers found when the placement was made.</summary>
    public int Workers { get; private set; }

    private static bool Disabled => Environment.GetEnvironmentVariable(DisableVariable) == "1";

    /// <summary>
    /// Call before the GL context is made: asks the driver for one worker fewer than the CPUs the
    /// process may use, unless the player chose a count. A hardware driver ignores the setting.
    /// </summary>
    public static void ReserveMainCore()
    {
        if (!OperatingSystem.IsLinux() || Disabled || Environment.GetEnvironmentVariable(WorkerCountVariable) is not null) return;
        try
        {
            int cpus = AllowedCpus().Count;
            if (cpus < 3) return;
            // The driver reads the C library's environment, not the runtime's copy of it.
            string count = (cpus - 1).ToString(CultureInfo.InvariantCulture);
            if (SetEnv(WorkerCountVariable, count, 0) == 0) Environment.SetEnvironmentVariable(WorkerCountVariable, count);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Call on the main thread once the GL context exists. Null when there is nothing to place (no
    /// software rasterizer's workers, fewer than three CPUs, turned off) or the main thread could
    /// not be bound; <paramref name="log"/> hears of threads the watcher moves later.
    /// </summary>
    public static RasterizerThreadPlacement? TryApply(Action<string>? log = null)
    {
        if (!OperatingSystem.IsLinux() || Disabled) return null;
        try
        {
            List<int> allowed = AllowedCpus();
            if (allowed.Count < 3) return null;
            List<int> workers = WorkerThreads();
            if (workers.Count == 0) return null;
            int main = GetCpu();
            if (!allowed.Contains(main)) main = allowed[0];
            var placement = new RasterizerThreadPlacement(main, allowed, log);
            if (!placement.Bind(workers))
            {
                placement.Dispose();
                return null;
            }
            return placement;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The log line saying where the threads went.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"[Window] 软件光栅化: 主线程独占 CPU {MainCpu}, {PlacedWorkers}/{Workers} 个光栅化线程和其他线程在其余 {OtherCpus} 个 CPU");

    /// <summary>
    /// Moves every thread but the main one whose CPUs are just the main thread's (it inherited
    /// them) to the other CPUs; returns how many were moved. Threads that end meanwhile are skipped.
    /// </summary>
    public int ReleaseInherited()
    {
        int moved = 0;
        foreach (int tid in ThreadIds())
        {
            if (tid == _mainTid) continue;
            Array.Clear(_scratch);
            if (GetAffinity(tid, (nuint)(MaskWords * sizeof(ulong)), _scratch) != 0) continue;
            if (!_scratch.AsSpan().SequenceEqual(_mainOnly)) continue;
            if (SetAffinity(tid, _others) == 0) moved++;
        }
        return moved;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _watcher?.Join(TimeSpan.FromSeconds(1));
        _stop.Dispose();
    }

    private bool Bind(List<int> workers)
    {
        // Every thread but this one to the other cores first (the driver's workers among them)...
        Workers = workers.Count;
        foreach (int tid in ThreadIds())
            if (tid != _mainTid) SetAffinity(tid, _others);
        foreach (int tid in workers)
        {
            Array.Clear(_scratch);
            if (GetAffinity(tid, (nuint)(MaskWords * sizeof(ulong)), _scratch) == 0 && !IsSet(_scratch, MainCpu)) PlacedWorkers++;
        }
        // ...then this one to its core.
        return SetAffinity(0, _mainOnly) == 0;
    }

    private void Watch()
    {
        while (!_stop.Token.WaitHandle.WaitOne(WatchInterval))
        {
            try
            {
                int moved = ReleaseInherited();
                if (moved > 0) _log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"[Window] {moved} 个新线程改在主线程以外的 {OtherCpus} 个 CPU 上运行"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The CPUs this process's calling thread may run on, ascending.</summary>
    public static List<int> AllowedCpus()
    {
        var mask = new ulong[MaskWords];
        var cpus = new List<int>();
        if (GetAffinity(0, (nuint)(MaskWords * sizeof(ulong)), mask) != 0) return cpus;
        for (int cpu = 0; cpu < MaskWords * 64; cpu++)
            if (IsSet(mask, cpu)) cpus.Add(cpu);
        return cpus;
    }

    private static IEnumerable<int> ThreadIds()
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int tid)) yield return tid;
    }

    /// <summary>The thread ids of this process's threads the driver named as its workers.</summary>
    private static List<int> WorkerThreads()
    {
        var tids = new List<int>();
        foreach (int tid in ThreadIds())
        {
            string comm;
            try { comm = File.ReadAllText($"/proc/self/task/{tid.ToString(CultureInfo.InvariantCulture)}/comm"); }
            catch (IOException) { continue; } // the thread ended
            if (comm.StartsWith(WorkerNamePrefix, StringComparison.Ordinal)) tids.Add(tid);
        }
        return tids;
    }

    private static int SetAffinity(int tid, ulong[] mask) => SetAffinity(tid, (nuint)(mask.Length * sizeof(ulong)), mask);

    private static void Set(ulong[] mask, int cpu) => mask[cpu / 64] |= 1UL << (cpu % 64);

    private static bool IsSet(ulong[] mask, int cpu) => cpu / 64 < mask.Length && (mask[cpu / 64] & (1UL << (cpu % 64))) != 0;

    [LibraryImport("libc.so.6", EntryPoint = "sched_getaffinity")]
    private static partial int GetAffinity(int pid, nuint size, [Out] ulong[] mask);

    [LibraryImport("libc.so.6", EntryPoint = "sched_setaffinity")]
    private static partial int SetAffinity(int pid, nuint size, [In] ulong[] mask);

    [LibraryImport("libc.so.6", EntryPoint = "sched_getcpu")]
    private static partial int GetCpu();

    [LibraryImport("libc.so.6", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
