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

    /// <summary>
    /// Ends every scene load with a full, blocking, compacting collection, in the frame where the
    /// scene was built: the player already waits for a load there, and play then starts with the
    /// old scenes' garbage gone and the new scene in the oldest generation, so the young
    /// collections during play have almost nothing to copy and the heap does not creep up between
    /// full collections. The window turns it on; headless hosts leave it off (it is process-wide
    /// and would only slow tests down).
    /// </summary>
    public bool CollectGarbageOnSceneLoad { get; init; }

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
}
