using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// Everything a replay starts from, besides its frames: the rules version, the mode and its scene,
/// the per-game seed, the screen, the clock and input state the scene was built in, the settings
/// and launch options that change play, and what the recorded round ended with.
/// </summary>
public sealed record ReplayHeader
{
    public int RulesVersion { get; init; } = ReplayRules.Version;
    public GameModeType Mode { get; init; }
    public int SceneIndex { get; init; }
    public ulong Seed { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public FrameClockState Clock { get; init; }
    public required InputCarryState Input { get; init; }
    public CursorLockMode CursorLock { get; init; }
    public bool CursorVisible { get; init; } = true;
    public float? GameDuration { get; init; }
    public bool Autostart { get; init; }
    public bool BenchmarkFire { get; init; }
    public IReadOnlyList<ReplaySetting> Settings { get; init; } = [];

    /// <summary>Which round of the scene the replay ends with (1 for the first; a restart in the scene plays the next).</summary>
    public int Round { get; init; } = 1;

    /// <summary>The frame (counted from the scene's build, first frame 1) in which that round started.</summary>
    public int RoundStartFrame { get; init; }

    /// <summary>Real seconds (the sum of the recorded steps) from the scene's build to that round's start.</summary>
    public double RoundStartSeconds { get; init; }

    /// <summary>Frames recorded: the last is the one in which the round ended.</summary>
    public int FrameCount { get; init; }

    /// <summary>The round's final score as the recorded game had it.</summary>
    public float Score { get; init; }

    /// <summary>The simulation state hash when the recorded round ended (see <see cref="ReplayStateHash"/>).</summary>
    public ulong StateHash { get; init; }

    /// <summary>Recorded play time of the round, seconds of game clock.</summary>
    public float Duration { get; init; }
}
