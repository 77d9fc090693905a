using System.Text.Json.Serialization;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// The stored data of one training mode: its aggregates and its capped history. The fields are
/// written in declaration order (the stored order); a member missing from a stored text keeps
/// its default, and a missing or null <see cref="history"/> is mended to an empty list by the
/// store when it loads. Only <see cref="ScoreRecordSystem"/> changes it.
/// </summary>
public sealed class ModeStatistics
{
    [JsonInclude] public GameModeType modeType;

    /// <summary>Every game ever recorded, not limited by the history cap.</summary>
    [JsonInclude] public int totalGamesPlayed;

    [JsonInclude] public float highestScore;

    /// <summary>Best accuracy in percent, whatever the game's shot count.</summary>
    [JsonInclude] public float highestAccuracy;

    /// <summary>Smallest non-zero fastest reaction time of any game, seconds; 0 = none.</summary>
    [JsonInclude] public float fastestReactionTime;

    /// <summary>Mean over the history of the records' average reaction times that are above 0, seconds.</summary>
    [JsonInclude] public float averageReactionTime;

    /// <summary>Mean score over the history.</summary>
    [JsonInclude] public float averageScore;

    /// <summary>Mean accuracy over the history, percent.</summary>
    [JsonInclude] public float averageAccuracy;

    /// <summary>Oldest first, newest last, at most the store's cap.</summary>
    [JsonInclude] public List<GameRecord> history = new();

    /// <summary>For the JSON reader; the store makes its statistics with the mode.</summary>
    public ModeStatistics()
    {
    }

    public ModeStatistics(GameModeType type) => modeType = type;
}
