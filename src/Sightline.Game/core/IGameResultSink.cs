using Sightline.Game.Records;

namespace Sightline.Game.Core;

/// <summary>
/// Where <see cref="GameController"/> hands a finished game: the record store. The store puts
/// itself into <see cref="GameController.ResultSink"/> when it is created and takes itself out
/// when it is destroyed; with no sink the controller warns and stores nothing.
/// </summary>
public interface IGameResultSink
{
    /// <summary>The newest stored game of <paramref name="modeType"/>, or null when the mode has none.</summary>
    GameRecord? GetLastRecord(GameModeType modeType);

    /// <summary>
    /// Stores one finished game and decides whether it set a record. Returns the verdict's name
    /// ("NewHighScore", "NewHighAccuracy" or "Both"), or null when the game set no record.
    /// </summary>
    string? RecordGameResult(
        GameModeType modeType,
        float score,
        int shots,
        int hits,
        int misses,
        float duration,
        float avgReactionTime,
        float fastestReactionTime,
        int headshots,
        float headshotRate,
        int kills);
}
