using Sightline.Game.Core;
using Sightline.Game.Records;

namespace Sightline.Game.Replays;

/// <summary>
/// Stands in for the record store while a replay plays: the results compare with the stored games
/// as usual, but the replayed game is not stored again.
/// </summary>
internal sealed class ReplayResultSink(IGameResultSink? stored) : IGameResultSink
{
    public IGameResultSink? Stored { get; } = stored;

    public GameRecord? GetLastRecord(GameModeType modeType) => Stored?.GetLastRecord(modeType);

    public string? RecordGameResult(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
        float avgReactionTime, float fastestReactionTime, int headshots, float headshotRate, int kills) => null;
}
