using Sightline.Game.Core;

namespace Sightline.Game.Platform;

/// <summary>
/// What the lobby asks of the leaderboard service: open the platform's own leaderboard view. The
/// service registers itself in <see cref="LeaderboardViews"/> while it lives; the lobby works
/// without one (the service is absent until the player's platform account is set up).
/// </summary>
public interface ILeaderboardViews
{
    /// <summary>The leaderboard of the mode whose lobby tile is selected.</summary>
    void OpenCurrentModeLeaderboard();

    /// <summary>The leaderboard of <paramref name="modeType"/>.</summary>
    void OpenLeaderboardForMode(GameModeType modeType);
}
