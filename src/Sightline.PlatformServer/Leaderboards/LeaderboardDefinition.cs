namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// One configured leaderboard: its id, the name shown on the service's pages, the highest score it
/// accepts, the training mode its replays must be of (the id when not set) and whether it keeps
/// only scores whose replay was verified.
/// </summary>
public sealed record LeaderboardDefinition(string Id, string DisplayName, long MaxScore, string? Mode = null, bool RequireVerified = false)
{
    /// <summary>The mode name a replay for this board must show.</summary>
    public string ReplayMode => string.IsNullOrEmpty(Mode) ? Id : Mode;
}
