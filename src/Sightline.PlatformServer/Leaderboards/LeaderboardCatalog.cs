/*
 * Turns the configured boards into an id lookup that the endpoints use to check board ids and
 * score limits. FromConfiguration parses the section and passes its boards, or Defaults when there
 * are none, to the constructor, which validates and indexes them. Nothing changes the lookup after
 * construction, so requests can share one instance.
 */
namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// The leaderboards this service keeps, read from the "Leaderboards:Boards" section
/// (Boards:{id}:Name, Boards:{id}:MaxScore, Boards:{id}:Mode, Boards:{id}:RequireVerified). Without that section there is one board per
/// training mode, named after the mode, which is what the game is configured with by default.
/// </summary>
public sealed class LeaderboardCatalog
{
    public const long DefaultMaxScore = 10_000_000;

    private readonly Dictionary<string, LeaderboardDefinition> _boards = new(StringComparer.Ordinal);

    public LeaderboardCatalog(IEnumerable<LeaderboardDefinition> boards)
    {
        foreach (LeaderboardDefinition b in boards)
        {
            // Zero is allowed as MaxScore: such a board accepts only scores of 0.
            if (string.IsNullOrWhiteSpace(b.Id) || b.MaxScore < 0)
                throw new ArgumentException($"Leaderboard '{b.Id}' needs an id and a non-negative MaxScore.");
            // A repeated id replaces the earlier definition instead of throwing.
            _boards[b.Id] = b;
        }
    }

    public IReadOnlyCollection<LeaderboardDefinition> Boards => _boards.Values;

    /// <summary>
    /// Ids match by exact case, so "aimtrainer" does not find "AimTrainer"; a null or unknown id
    /// gives null.
    /// </summary>
    public LeaderboardDefinition? Find(string? id) =>
        id is not null && _boards.TryGetValue(id, out LeaderboardDefinition? b) ? b : null;

    public static IReadOnlyList<LeaderboardDefinition> Defaults { get; } =
    [
        new("AimTrainer", "单目标射击", DefaultMaxScore),
        new("MultiTarget", "多目标射击", DefaultMaxScore),
        new("TrackingPractice", "跟踪练习", DefaultMaxScore),
    ];

    public static LeaderboardCatalog FromConfiguration(IConfiguration configuration)
    {
        IConfigurationSection section = configuration.GetSection("Leaderboards:Boards");
        var boards = new List<LeaderboardDefinition>();
        foreach (IConfigurationSection board in section.GetChildren())
        {
            string name = board["Name"] is { Length: > 0 } n ? n : board.Key;
            // Absent or empty text takes the default, but text that is not a whole number throws,
            // so no catalog is built.
            long max = board["MaxScore"] is { Length: > 0 } m ? long.Parse(m, System.Globalization.CultureInfo.InvariantCulture) : DefaultMaxScore;
            bool requireVerified = board["RequireVerified"] is { Length: > 0 } r && bool.Parse(r);
            boards.Add(new LeaderboardDefinition(board.Key, name, max, board["Mode"], requireVerified));
        }
        // A single configured board is enough to replace all the defaults.
        return new LeaderboardCatalog(boards.Count > 0 ? boards : Defaults);
    }
}
