namespace Sightline.PlatformServer.Replays;

/// <summary>Replay verification (section "Leaderboards:Replays").</summary>
public sealed class ReplayOptions
{
    public const string Section = "Leaderboards:Replays";

    /// <summary>
    /// The rules version of the game this service is built with; replays recorded under it are
    /// accepted when <see cref="RulesVersions"/> is left empty.
    /// </summary>
    public const int CurrentRulesVersion = Sightline.Game.Replays.ReplayRules.Version;

    /// <summary>Largest replay accepted, in decoded bytes (a minute at 240 frames a second is far below it).</summary>
    public int MaxReplayBytes { get; set; } = 256 * 1024;

    /// <summary>Replays waiting for a worker at most; a submission that finds the queue full is answered 503.</summary>
    public int QueueLength { get; set; } = 32;

    /// <summary>Verification threads; 0 means one per CPU but one, at least one.</summary>
    public int Workers { get; set; }

    /// <summary>Longest time one verification may run, in milliseconds, before it is cut off as replay_timeout.</summary>
    public int DeadlineMilliseconds { get; set; } = 5000;

    /// <summary>The rules versions accepted; empty means <see cref="CurrentRulesVersion"/> only.</summary>
    public int[] RulesVersions { get; set; } = [];

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount - 1);

    public IReadOnlyList<int> AcceptedRulesVersions => RulesVersions.Length > 0 ? RulesVersions : [CurrentRulesVersion];

    /// <summary>The longest base64 text of a replay of <see cref="MaxReplayBytes"/>.</summary>
    public int MaxReplayTextLength => (MaxReplayBytes + 2) / 3 * 4;
}
