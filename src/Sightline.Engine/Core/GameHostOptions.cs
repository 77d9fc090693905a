namespace Sightline.Engine;

/// <summary>How a host is set up: its random seed and where it keeps its files.</summary>
public sealed record GameHostOptions
{
    /// <summary>Seed of the host's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Folder of preferences and records; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Log file path; null writes no file.</summary>
    public string? LogFile { get; init; }

    public bool LogToStandardError { get; init; }

    /// <summary>Writes machine-readable test events to the log (see <see cref="Diagnostics.TestEventProbe"/>); off for players.</summary>
    public bool TestEvents { get; init; }

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
}
