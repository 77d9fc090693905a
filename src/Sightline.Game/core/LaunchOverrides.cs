namespace Sightline.Game.Core;

/// <summary>
/// Values from the command line that the game reads at start-up. The executable sets them once,
/// before the first scene is built; a run has one command line, so they are plain statics.
/// </summary>
public static class LaunchOverrides
{
    /// <summary>Length of a training round in seconds (--game-duration); null keeps the game's own.</summary>
    public static float? GameDurationOverride { get; set; }

    /// <summary>Scripted fire input in benchmark mode (--benchmark-fire).</summary>
    public static bool BenchmarkFire { get; set; }

    /// <summary>Start the chosen mode without waiting in its start screen (--autostart).</summary>
    public static bool Autostart { get; set; }

    /// <summary>The lobby panel shown when the lobby opens (--panel): 0 modes, 1 statistics; null keeps the modes.</summary>
    public static int? LobbyPanel { get; set; }

    /// <summary>Back to defaults (tests that run several launches in one process).</summary>
    public static void Reset()
    {
        GameDurationOverride = null;
        BenchmarkFire = false;
        Autostart = false;
        LobbyPanel = null;
    }
}
