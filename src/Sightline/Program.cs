using Sightline.Engine;
using Sightline.Engine.Raylib;
using Sightline.Engine.Raylib.Platform;
using Sightline.Game.Content;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.Game.Scenes;

namespace Sightline;

public static class Program
{
    public const int ExitUsage = 64;
    public const int ExitNoDisplay = 2;
    public const int ExitNoInput = 66;

    /// <summary>Set to 1, the game writes test events to its log (the end-to-end tests wait for them).</summary>
    public const string TestEventsVariable = "SIGHTLINE_TEST_EVENTS";

    /// <summary>Set to 1, scene loads do not collect the garbage (for measuring what that collection buys).</summary>
    public const string NoLoadCollectionVariable = "SIGHTLINE_NO_LOAD_GC";

    /// <summary>Set to 1, the C allocator keeps its defaults (for measuring what the tuning buys).</summary>
    public const string NoHeapTuningVariable = "SIGHTLINE_NO_HEAP_TUNING";

    public static int Main(string[] args)
    {
        // Before any native library allocates: the GL driver's per-frame blocks then reuse pages.
        if (Environment.GetEnvironmentVariable(NoHeapTuningVariable) != "1") NativeHeap.Tune();
        LaunchSettings settings;
        try
        {
            settings = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            // What was wrong on one line, then the usage once: all on standard error, nothing on standard output.
            Console.Error.WriteLine($"sightline: {ex.Message}");
            Console.Error.WriteLine(CommandLine.HelpText);
            return ExitUsage;
        }
        if (settings.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (settings.Version)
        {
            Console.WriteLine(ProductVersion.Text);
            return 0;
        }

        byte[]? replay = null;
        string? replayRefusal = null;
        if (settings.ReplayPath is { } replayPath)
        {
            // A file that cannot even be read ends here; one that reads but is no sound replay is
            // told to the player in the window, which then shows the lobby.
            try { replay = ReplayStore.ReadFile(replayPath); }
            catch (ReplayFormatException ex) { replayRefusal = $"{ex.Message}: {Path.GetFileName(replayPath)}"; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"sightline: 无法读取回放文件: {replayPath} ({ex.Message})");
                return ExitNoInput;
            }
        }
        // Before anything native starts: without a display Raylib would only abort.
        if (!GameWindow.TryOpenDisplay(out IntPtr display))
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage);
            return ExitNoDisplay;
        }

        DataPaths paths = DataPaths.Resolve(settings.DataDirectory, Environment.GetEnvironmentVariable);
        // As early as can be, but after the display check: a start that stops before its window
        // would write a nearly empty profile over the last one.
        if (Environment.GetEnvironmentVariable(StartupJitProfile.DisableVariable) != "1") StartupJitProfile.Start(paths.CacheDirectory);
        // The lobby's sounds and pictures are made while the window opens.
        ContentPreparation.StartInBackground();

        Directory.CreateDirectory(paths.DataDirectory);
        using var host = new GameHost(new GameHostOptions
        {
            Seed = settings.Seed ?? (ulong)Environment.TickCount64,
            DataDirectory = paths.DataDirectory,
            LogFile = paths.LogFile,
            LogToStandardError = true,
            ScreenWidth = settings.Width,
            ScreenHeight = settings.Height,
            // The window collects while a scene loads, where the player already waits, not in play.
            CollectGarbageOnSceneLoad = Environment.GetEnvironmentVariable(NoLoadCollectionVariable) != "1",
            // Read here once: the end-to-end tests set it; players' logs stay as they are.
            TestEvents = Environment.GetEnvironmentVariable(TestEventsVariable) == "1",
        });
        new LaunchOptions
        {
            GameDuration = settings.GameDuration,
            BenchmarkFire = settings.BenchmarkFire,
            BenchmarkSettings = settings.BenchmarkSettings,
            // A benchmark measures play, not a start panel waiting for a click.
            Autostart = settings.Autostart || settings.Benchmark,
            LobbyPanel = settings.LobbyPanel,
        }.ApplyTo(host);
        host.Application.Version = ProductVersion.Number;
        host.Log.Info($"[Sightline] 启动: 场景 {settings.Scene}, 数据目录 {paths.DataDirectory}");

        using var window = new GameWindow(host, new WindowOptions
        {
            Width = settings.Width,
            Height = settings.Height,
            FullScreen = settings.FullScreen,
            Frames = settings.Benchmark ? 0 : settings.Frames,
            ScreenshotPath = settings.Benchmark ? null : settings.ScreenshotPath,
        }, display);
        // First among the first frame's handlers: the profile ends before the platform service starts.
        window.FirstFramePresented += StartupJitProfile.Stop;

        // Benchmarks measure frames: they run with the platform side off (no client, no embedded
        // service), as headless runs and --offline do, unless asked to measure the start with it.
        bool platformOff = settings.Offline || (settings.Benchmark && !settings.BenchmarkPlatform);
        using PlatformStartup? platform = platformOff ? null : PlatformStartup.Install(host, window,
            PlatformSettings.Resolve(settings.PlatformUrl, paths.DataDirectory, Environment.GetEnvironmentVariable, host.Log),
            paths.DataDirectory, ProductVersion.Number);

        GameScenes.RegisterAll(host);
        if (!host.Scenes.IsRegistered(settings.Scene))
        {
            Console.Error.WriteLine($"未知场景: {settings.Scene}");
            return ExitUsage;
        }
        host.Scenes.LoadSceneNow(settings.Scene);
        if (replay is not null) ReplayPlayback.Watch(replay);
        else if (replayRefusal is not null) ReplayPlayback.Refuse(host, replayRefusal);

        if (settings.SoakMinutes is int soakMinutes) return Soak(host, window, paths, soakMinutes);

        if (settings.Benchmark)
        {
            // Started again as it started first: the same scene from the same seed.
            Action? restart = settings.BenchmarkCold ? null : () =>
            {
                host.Random.InitState(host.Options.Seed);
                host.Scenes.LoadSceneNow(settings.Scene);
            };
            FrameBenchmarkResult result = FrameBenchmark.Run(window, settings.Frames > 0 ? settings.Frames : 600, settings.BenchmarkBehaviours, restart);
            host.Log.Info($"[Bench] 场景 {settings.Scene}, {settings.Width}x{settings.Height}, {result.Frames} 帧");
            foreach (string line in result.Lines()) Console.WriteLine(line);
            return 0;
        }

        window.Run();
        host.Log.Info("[Sightline] 退出");
        return 0;
    }

    // Long play: the game's playlist plays the modes in turn while the window measures memory and
    // GC pauses; the samples go to soak.csv in the data folder, the summary to standard output.
    private static int Soak(GameHost host, GameWindow window, DataPaths paths, int minutes)
    {
        SoakPlaylist playlist = new GameObject("SoakPlaylist").AddComponent<SoakPlaylist>();
        string csvPath = Path.Combine(paths.DataDirectory, "soak.csv");
        SoakBenchmarkResult result = SoakBenchmark.Run(window, new SoakOptions
        {
            Duration = TimeSpan.FromMinutes(minutes),
            Rounds = () => playlist.RoundsFinished,
            WarmRounds = playlist.modeScenes.Length,
            CsvPath = csvPath,
        });
        host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Bench] 长时间测试: {result.Minutes:F1} 分钟, {result.Rounds} 局, 样本 {csvPath}"));
        foreach (string line in result.Lines()) Console.WriteLine(line);
        return 0;
    }
}
