using System.Globalization;
using System.Text.Json.Serialization;
using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// One finished game, as stored per mode. The fields are written in declaration order (that is
/// the stored order) as JSON members of the same names; <see cref="modeType"/> is its integer
/// value and <see cref="playTime"/> is held in memory only.
/// <para>
/// A new record carries no date: the game reads the date in one place only, the record store,
/// which stamps every finished game through <see cref="SetPlayTime"/> with its own clock.
/// </para>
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

    // The unreadable date last reported, so a record read many times (every lobby display reads
    // each one several times) warns once per load rather than at every read.
    private string? _reportedUnreadableTime;

    /// <summary>
    /// Sets <see cref="playTime"/> (as local time) and <see cref="playTimeString"/>: the moment in
    /// the round-trip form "O" with the offset <paramref name="time"/> carries, e.g.
    /// "2025-03-01T10:20:30.1234567+08:00". A <see cref="DateTime"/> converts implicitly (local
    /// and unspecified ones take the local offset).
    /// </summary>
    public void SetPlayTime(DateTimeOffset time)
    {
        playTime = time.LocalDateTime;
        playTimeString = time.ToString("O", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The moment of <see cref="playTimeString"/> in local time (a stored offset is converted).
    /// An empty string gives the current local time of the record store's clock (the host's
    /// calendar when no store exists); a string that is no date gives <see cref="DateTime.MinValue"/>
    /// and one warning (once per record and date text), so a damaged entry sorts as the oldest
    /// instead of as today.
    /// </summary>
    public DateTime GetPlayTime()
    {
        if (string.IsNullOrEmpty(playTimeString)) return ScoreRecordSystem.CurrentTime().LocalDateTime;
        if (DateTimeOffset.TryParse(playTimeString, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out DateTimeOffset parsed))
            return parsed.LocalDateTime;
        if (GameHost.HasCurrent && !string.Equals(_reportedUnreadableTime, playTimeString, StringComparison.Ordinal))
        {
            _reportedUnreadableTime = playTimeString;
            GameHost.Current.Log.Warning($"[GameRecord] 无法解析游戏时间: \"{playTimeString}\"，按最早时间处理");
        }
        return DateTime.MinValue;
    }
}
