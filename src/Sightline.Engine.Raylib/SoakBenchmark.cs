using System.Diagnostics;

namespace Sightline.Engine.Raylib;

/// <summary>
/// Long play in the real window, paced as a player's game is (real frame times, the frame cap the
/// game asks for), while the game's own script plays the rounds. Every <see cref="SoakOptions.SampleInterval"/>
/// it samples memory without collecting (a forced collection would add pauses of its own), and it
/// records every GC pause through the runtime's events. The live heap is measured by a full
/// collection just before and just after the measured window, outside it. When the host collects at
/// each scene load, those collections and the frames they ran in are reported apart from the
/// pauses during play.
/// </summary>
public static class SoakBenchmark
{
    private const double HistogramStepMs = 0.25;
    private const int HistogramBuckets = 2000; // up to 500 ms; anything longer lands in the last

    public static SoakBenchmarkResult Run(GameWindow window, SoakOptions options)
    {
        GameHost host = window.Host;
        using var recorder = new GcPauseRecorder();
        var objectsAtLoad = new Dictionary<int, (int First, int Last, int Loads)>();
        int sceneLoads = 0;
        bool measuring = false;
        bool loadedInFrame = false;
        var counter = new ObjectCounter();
        void OnLoaded(int scene)
        {
            if (!measuring) return;
            sceneLoads++;
            loadedInFrame = true;
            int n = counter.Count(host);
            objectsAtLoad[scene] = objectsAtLoad.TryGetValue(scene, out var seen) ? (seen.First, n, seen.Loads + 1) : (n, n, 1);
        }
        host.Scenes.SceneLoaded += OnLoaded;

        using StreamWriter? csv = options.CsvPath is null ? null : new StreamWriter(options.CsvPath, append: false);
        csv?.WriteLine(SoakSample.CsvHeader);
        try
        {
            var loop = new PacedLoop(window);
            var warmUp = Stopwatch.StartNew();
            while (warmUp.Elapsed < options.WarmUp && loop.Step(out _)) { }

            long liveStart = CollectFully();
            Thread.Sleep(500); // lets the runtime deliver that collection's events before the window opens
            recorder.Begin();
            TimeSpan runtimePauseStart = GC.GetTotalPauseDuration();
            int loadCollectionsStart = host.Scenes.LoadCollections;
            measuring = true;
            var loadFramesMs = new List<double>(1024);
            bool loadFramePending = false;

            var histogram = new int[HistogramBuckets];
            double frameMax = 0;
            long frames = 0;
            var clock = Stopwatch.StartNew();
            SoakSample first = Sample(host, counter, recorder, options, 0, 0), warm = default, last = first, max = first;
            bool haveWarm = false;
            csv?.WriteLine(first.ToCsv());
            csv?.Flush();
            TimeSpan nextSample = options.SampleInterval;
            while (clock.Elapsed < options.Duration)
            {
                if (!loop.Step(out double intervalMs)) break;
                frames++;
                // A frame's interval is read at the start of the next one: the load's frame is the
                // interval after the frame in which the load ran.
                if (loadFramePending) loadFramesMs.Add(intervalMs);
                loadFramePending = loadedInFrame;
                loadedInFrame = false;
                histogram[Math.Min(HistogramBuckets - 1, (int)(intervalMs / HistogramStepMs))]++;
                frameMax = Math.Max(frameMax, intervalMs);
                if (clock.Elapsed < nextSample) continue;
                nextSample += options.SampleInterval;
                last = Sample(host, counter, recorder, options, clock.Elapsed.TotalSeconds, frames);
                max = Larger(max, last);
                if (!haveWarm && last.Rounds >= options.WarmRounds)
                {
                    warm = last;
                    haveWarm = true;
                }
                csv?.WriteLine(last.ToCsv());
                csv?.Flush();
            }
            double minutes = clock.Elapsed.TotalMinutes;
            last = Sample(host, counter, recorder, options, clock.Elapsed.TotalSeconds, frames);
            max = Larger(max, last);
            csv?.WriteLine(last.ToCsv());
            measuring = false;
            double runtimePauseMs = (GC.GetTotalPauseDuration() - runtimePauseStart).TotalMilliseconds;
            int loadCollections = host.Scenes.LoadCollections - loadCollectionsStart;

            recorder.End();
            Thread.Sleep(1000); // the window's last events may still be on their way
            GcPauseSnapshot pauses = recorder.Snapshot();
            long liveEnd = CollectFully();
            return new SoakBenchmarkResult(
                minutes, options.Rounds(), sceneLoads, frames,
                first, haveWarm ? warm : last, last, max, liveStart, liveEnd,
                pauses, runtimePauseMs, loadCollections, loadFramesMs, objectsAtLoad,
                HistogramPercentile(histogram, frames, 0.5), HistogramPercentile(histogram, frames, 0.99), frameMax);
        }
        finally
        {
            host.Scenes.SceneLoaded -= OnLoaded;
        }
    }

    private static long CollectFully()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    private static SoakSample Sample(GameHost host, ObjectCounter counter, GcPauseRecorder recorder, SoakOptions options, double elapsed, long frames)
    {
        GCMemoryInfo any = GC.GetGCMemoryInfo(GCKind.Any);
        // Blocking and background full collections are both gen2; the newer one is the last gen2.
        GCMemoryInfo full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        GCMemoryInfo background = GC.GetGCMemoryInfo(GCKind.Background);
        GCMemoryInfo gen2 = background.Index > full.Index ? background : full;
        GcPauseSnapshot pauses = recorder.Snapshot();
        return new SoakSample(
            elapsed, host.Scenes.ActiveSceneIndex, options.Rounds(), frames, counter.Count(host),
            GC.GetTotalMemory(false), any.HeapSizeBytes, gen2.Index > 0 ? gen2.HeapSizeBytes : 0, any.TotalCommittedBytes,
            ProcessMemory.Read(), pauses.Gen0, pauses.Gen1, pauses.Gen2, pauses.PausesMs.Count, pauses.MaxMs);
    }

    // The largest of each size seen so far (the report reads the heap and the process's memory).
    private static SoakSample Larger(SoakSample a, SoakSample b) => a with
    {
        HeapAfterGcBytes = Math.Max(a.HeapAfterGcBytes, b.HeapAfterGcBytes),
        Memory = new ProcessMemory(
            Math.Max(a.Memory.ResidentBytes, b.Memory.ResidentBytes),
            Math.Max(a.Memory.AnonymousBytes, b.Memory.AnonymousBytes),
            Math.Max(a.Memory.PeakResidentBytes, b.Memory.PeakResidentBytes)),
    };

    private static double HistogramPercentile(int[] histogram, long count, double p)
    {
        if (count == 0) return 0;
        long rank = (long)Math.Ceiling(p * count);
        long seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= rank) return (i + 1) * HistogramStepMs;
        }
        return histogram.Length * HistogramStepMs;
    }

    /// <summary>The window's frame loop with its real pacing, one frame per call.</summary>
    private sealed class PacedLoop(GameWindow window)
    {
        private long _last = Stopwatch.GetTimestamp();
        private bool _first = true;

        /// <summary>Runs one frame; false once the window closes or the game quits.</summary>
        public bool Step(out double intervalMs)
        {
            intervalMs = 0;
            if (Raylib_cs.Raylib.WindowShouldClose() || window.Host.Application.QuitRequested) return false;
            long now = Stopwatch.GetTimestamp();
            double dt = (now - _last) / (double)Stopwatch.Frequency;
            _last = now;
            if (_first) { dt = 1.0 / 60.0; _first = false; }
            else intervalMs = dt * 1000.0;
            window.RunOneFrame(Math.Clamp(dt, 0, GameWindow.MaximumFrameSeconds));
            return true;
        }
    }

    /// <summary>Counts the host's live objects, children included, without allocating.</summary>
    private sealed class ObjectCounter
    {
        private readonly Stack<Transform> _pending = new(256);

        public int Count(GameHost host)
        {
            int n = 0;
            IReadOnlyList<GameObject> roots = host.Objects.Roots;
            for (int i = 0; i < roots.Count; i++) _pending.Push(roots[i].Transform);
            while (_pending.Count > 0)
            {
                Transform t = _pending.Pop();
                n++;
                for (int c = 0; c < t.ChildCount; c++) _pending.Push(t.GetChild(c));
            }
            return n;
        }
    }
}
