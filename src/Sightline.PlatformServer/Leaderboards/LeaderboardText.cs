using System.Globalization;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>The display texts the game shows as they come: scores with digit grouping, ranks as plain numbers.</summary>
public static class LeaderboardText
{
    public static string Score(long score) => score.ToString("N0", CultureInfo.InvariantCulture);

    public static string Rank(long rank) => rank.ToString(CultureInfo.InvariantCulture);
}
