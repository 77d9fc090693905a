using Sightline.Game.Core;
using Sightline.Game.Records;

namespace Sightline.Game.Tests.Records;

/// <summary>
/// Stored histories for the statistics, keyed by mode. Dates are given as local wall-clock
/// times, so the period boundaries hold whatever the test machine's time zone is.
/// </summary>
public sealed class Histories
{
    private readonly Dictionary<GameModeType, ModeStatistics> _modes = new();

    public static DateTime At(int year, int month, int day, int hour = 12, int minute = 0) =>
        new(year, month, day, hour, minute, 0, DateTimeKind.Local);

    public LobbyTrainingStatsCalculator Calculator => new(mode => _modes.GetValueOrDefault(mode));

    public ModeStatistics Mode(GameModeType mode)
    {
        if (!_modes.TryGetValue(mode, out ModeStatistics? stats)) _modes[mode] = stats = new ModeStatistics(mode);
        return stats;
    }

    /// <summary>Adds one game played at <paramref name="when"/>; the counters not given are 0.</summary>
    public Histories Game(DateTime when, GameModeType mode = GameModeType.AimTrainer, float score = 0f, float duration = 60f,
        int shots = 0, int hits = 0, int headshots = 0, int kills = 0, float avgReaction = 0f, float fastestReaction = 0f)
    {
        var record = new GameRecord
        {
            modeType = mode,
            score = score,
            duration = duration,
            shots = shots,
            hits = hits,
            headshots = headshots,
            kills = kills,
            averageReactionTime = avgReaction,
            fastestReactionTime = fastestReaction,
        };
        record.SetPlayTime(when);
        Mode(mode).history.Add(record);
        return this;
    }
}
