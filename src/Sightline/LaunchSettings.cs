namespace Sightline;

/// <summary>Everything the command line chose, with the defaults of a normal start.</summary>
public sealed record LaunchSettings
{
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }

    /// <summary>Quit after this many frames; 0 runs until closed. In benchmark mode: measured frames of each kind.</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    public string? DataDirectory { get; init; }

    /// <summary>The platform service to use (--platform-url); null: the environment's or platform.json's, else the embedded one.</summary>
    public Uri? PlatformUrl { get; init; }

    /// <summary>Play without the platform (--offline): no client, no embedded service, as when the service cannot be reached.</summary>
    public bool Offline { get; init; }
    public float? GameDuration { get; init; }
    public ulong? Seed { get; init; }
    public bool Benchmark { get; init; }
    public bool BenchmarkFire { get; init; }
    public bool BenchmarkSettings { get; init; }

    /// <summary>The benchmark also times each behaviour type's updates (--benchmark-behaviours).</summary>
    public bool BenchmarkBehaviours { get; init; }

    /// <summary>
    /// The benchmark measures the scene's first start (--benchmark-cold), with the compiler still
    /// replacing code, instead of starting it again once the compiler has settled.
    /// </summary>
    public bool BenchmarkCold { get; init; }

    /// <summary>A benchmark with the platform side on (--benchmark-platform): the start-up figure with the embedded service.</summary>
    public bool BenchmarkPlatform { get; init; }

    /// <summary>Benchmark as a soak: play the modes in turn for this many minutes and report memory and GC pauses.</summary>
    public int? SoakMinutes { get; init; }
    public bool Autostart { get; init; }

    /// <summary>A replay file to open the window into (--replay).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The lobby panel shown first (--panel); null keeps the mode panel.</summary>
    public int? LobbyPanel { get; init; }
    public bool Help { get; init; }

    /// <summary>Print the version and exit (--version); --help wins when both are given.</summary>
    public bool Version { get; init; }
}
