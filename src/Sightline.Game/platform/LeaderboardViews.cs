using Sightline.Engine;

namespace Sightline.Game.Platform;

/// <summary>The live leaderboard service of the current host, if there is one.</summary>
public static class LeaderboardViews
{
    private static readonly HostLocal<ILeaderboardViews> s_current = new();

    /// <summary>The registered service, or null while none runs.</summary>
    public static ILeaderboardViews? Current
    {
        get => GameHost.HasCurrent ? s_current.Value : null;
        set => s_current.Value = value;
    }
}
