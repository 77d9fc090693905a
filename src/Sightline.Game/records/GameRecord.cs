using System.Text.Json.Serialization;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// One finished game, as stored per mode. The fields are written in declaration order (that is
/// the stored order) as JSON members of the same names; <see cref="modeType"/> is its integer
/// value and <see cref="playTime"/> is held in memory only.
/// </summary>
public sealed class GameRecord
{
    [JsonInclude] public GameModeType modeType;

    /// <summary>Final score.</summary>
    [JsonInclude] public float score;

    [JsonInclude] public int shots;

    /// <summary>Scored hits.</summary>
    [JsonInclude] public int hits;

    /// <summary>Shots that hit no target.</summary>
    [JsonInclude] public int misses;

    /// <summary>Percent: hits / shots × 100, 0 when no shot was fired.</summary>
    [JsonInclude] public float accuracy;

    /// <summary>Seconds of game clock from start to end.</summary>
    [JsonInclude] public float duration;

    /// <summary>Seconds; 0 when none was recorded.</summary>
    [JsonInclude] public float averageReactionTime;

    /// <summary>Seconds; 0 when none was recorded.</summary>
    [JsonInclude] public float fastestReactionTime;

    /// <summary>Hits on a head zone.</summary>
    [JsonInclude] public int headshots;

    /// <summary>Percent of hits that were headshots.</summary>
    [JsonInclude] public float headshotRate;

    /// <summary>Targets cleared.</summary>
    [JsonInclude] public int kills;

    /// <summary>Local date and time of the end of the game in the round-trip form "O".</summary>
    [JsonInclude] public string playTimeString = "";

    /// <summary>The same moment as <see cref="playTimeString"/>; never stored.</summary>
    [JsonIgnore] public DateTime playTime;
}
