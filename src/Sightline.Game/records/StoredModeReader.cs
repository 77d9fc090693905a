using System.Text.Json;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// Reads one mode's stored text member by member, so that damage stays local: a history entry
/// that cannot be a game (null, not an object, a member of the wrong type, a count below 0, a
/// number that is not finite or beyond <see cref="MaxMagnitude"/>, an undefined mode) is dropped
/// and the rest of the history is kept; a damaged aggregate is rebuilt from the kept history.
/// Members that are missing keep their defaults, as the stored format allows, and unknown members
/// are ignored. Only a text that is not a JSON object at all counts as unreadable.
/// <para>
/// Without this, one bad entry either threw in every later statistics update (a null entry) or
/// cost the whole history (a wrong type failed the whole text).
/// </para>
/// </summary>
internal static class StoredModeReader
{
    /// <summary>No score, percentage, count of seconds or average from a real game comes near this.</summary>
    public const float MaxMagnitude = 1e9f;

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        // The same leniency as the serializer's reading options: hand-edited files load.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>What a read had to mend; nothing when the text was sound.</summary>
    public sealed class Damage
    {
        public int DroppedEntries;
        public readonly List<string> RepairedMembers = new();

        public bool Any => DroppedEntries > 0 || RepairedMembers.Count > 0;
    }

    /// <summary>
    /// The statistics in <paramref name="text"/>, mended where damaged (what was mended is in
    /// <paramref name="damage"/>); null when the text is not a JSON object. Never throws.
    /// </summary>
    public static ModeStatistics? Read(string text, GameModeType mode, out Damage damage)
    {
        damage = new Damage();
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, s_documentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? ReadStatistics(doc.RootElement, mode, damage) : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: an escaped half surrogate pair outside any history entry.
            return null;
        }
    }

    private static ModeStatistics ReadStatistics(JsonElement root, GameModeType mode, Damage damage)
    {
        var stats = new ModeStatistics();
        bool modeDamaged = false, totalDamaged = false, scoreDamaged = false, accuracyDamaged = false;
        bool fastestDamaged = false, averagesDamaged = false;

        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case nameof(ModeStatistics.modeType):
                    modeDamaged = !TryMode(v, out stats.modeType);
                    break;
                case nameof(ModeStatistics.totalGamesPlayed):
                    totalDamaged = !TryCount(v, out stats.totalGamesPlayed);
                    break;
                case nameof(ModeStatistics.highestScore):
                    scoreDamaged = !TryNumber(v, signed: true, out stats.highestScore);
                    break;
                case nameof(ModeStatistics.highestAccuracy):
                    accuracyDamaged = !TryNumber(v, signed: false, out stats.highestAccuracy);
                    break;
                case nameof(ModeStatistics.fastestReactionTime):
                    fastestDamaged = !TryNumber(v, signed: false, out stats.fastestReactionTime);
                    break;
                case nameof(ModeStatistics.averageReactionTime):
                    averagesDamaged |= !TryNumber(v, signed: false, out stats.averageReactionTime);
                    break;
                case nameof(ModeStatistics.averageScore):
                    averagesDamaged |= !TryNumber(v, signed: true, out stats.averageScore);
                    break;
                case nameof(ModeStatistics.averageAccuracy):
                    averagesDamaged |= !TryNumber(v, signed: false, out stats.averageAccuracy);
                    break;
                case nameof(ModeStatistics.history):
                    stats.history = ReadHistory(v, damage);
                    break;
            }
        }

        List<GameRecord> history = stats.history;
        if (modeDamaged)
        {
            stats.modeType = mode;
            damage.RepairedMembers.Add(nameof(ModeStatistics.modeType));
        }
        if (totalDamaged)
        {
            stats.totalGamesPlayed = history.Count;
            damage.RepairedMembers.Add(nameof(ModeStatistics.totalGamesPlayed));
        }
        if (scoreDamaged)
        {
            stats.highestScore = 0f;
            for (int i = 0; i < history.Count; i++) stats.highestScore = MathF.Max(stats.highestScore, history[i].score);
            damage.RepairedMembers.Add(nameof(ModeStatistics.highestScore));
        }
        if (accuracyDamaged)
        {
            stats.highestAccuracy = 0f;
            for (int i = 0; i < history.Count; i++) stats.highestAccuracy = MathF.Max(stats.highestAccuracy, history[i].accuracy);
            damage.RepairedMembers.Add(nameof(ModeStatistics.highestAccuracy));
        }
        if (fastestDamaged)
        {
            stats.fastestReactionTime = 0f;
            for (int i = 0; i < history.Count; i++)
            {
                float f = history[i].fastestReactionTime;
                if (f > 0f && (stats.fastestReactionTime == 0f || f < stats.fastestReactionTime)) stats.fastestReactionTime = f;
            }
            damage.RepairedMembers.Add(nameof(ModeStatistics.fastestReactionTime));
        }
        // The averages are means over the kept history, so a dropped entry makes them stale too.
        if (averagesDamaged || damage.DroppedEntries > 0)
        {
            RecordStatistics.UpdateAverages(stats);
            if (averagesDamaged) damage.RepairedMembers.Add("averages");
        }
        return stats;
    }

    private static List<GameRecord> ReadHistory(JsonElement v, Damage damage)
    {
        var history = new List<GameRecord>();
        if (v.ValueKind == JsonValueKind.Null) return history;
        if (v.ValueKind != JsonValueKind.Array)
        {
            damage.RepairedMembers.Add(nameof(ModeStatistics.history));
            return history;
        }
        foreach (JsonElement entry in v.EnumerateArray())
        {
            GameRecord? record = ReadRecord(entry);
            if (record is null) damage.DroppedEntries++;
            else history.Add(record);
        }
        return history;
    }

    /// <summary>One history entry, or null when it cannot be a game.</summary>
    private static GameRecord? ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        try
        {
            return ReadRecordMembers(e);
        }
        catch (InvalidOperationException)
        {
            // A name or a date holding an escaped half of a surrogate pair: valid JSON, but no string.
            return null;
        }
    }

    private static GameRecord? ReadRecordMembers(JsonElement e)
    {
        var r = new GameRecord();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonElement v = p.Value;
            bool ok = p.Name switch
            {
                nameof(GameRecord.modeType) => TryMode(v, out r.modeType),
                nameof(GameRecord.score) => TryNumber(v, signed: true, out r.score),
                nameof(GameRecord.shots) => TryCount(v, out r.shots),
                nameof(GameRecord.hits) => TryCount(v, out r.hits),
                nameof(GameRecord.misses) => TryCount(v, out r.misses),
                nameof(GameRecord.accuracy) => TryNumber(v, signed: false, out r.accuracy),
                nameof(GameRecord.duration) => TryNumber(v, signed: false, out r.duration),
                nameof(GameRecord.averageReactionTime) => TryNumber(v, signed: false, out r.averageReactionTime),
                nameof(GameRecord.fastestReactionTime) => TryNumber(v, signed: false, out r.fastestReactionTime),
                nameof(GameRecord.headshots) => TryCount(v, out r.headshots),
                nameof(GameRecord.headshotRate) => TryNumber(v, signed: false, out r.headshotRate),
                nameof(GameRecord.kills) => TryCount(v, out r.kills),
                nameof(GameRecord.playTimeString) => TryText(v, out r.playTimeString),
                _ => true,
            };
            if (!ok) return null;
        }
        return r;
    }

    private static bool TryMode(JsonElement v, out GameModeType mode)
    {
        mode = default;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int raw) || !Enum.IsDefined((GameModeType)raw)) return false;
        mode = (GameModeType)raw;
        return true;
    }

    private static bool TryCount(JsonElement v, out int count)
    {
        count = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int raw) || raw < 0) return false;
        count = raw;
        return true;
    }

    /// <summary>A JSON number that is a finite float within bounds (and not below 0 unless <paramref name="signed"/>).</summary>
    private static bool TryNumber(JsonElement v, bool signed, out float value)
    {
        value = 0f;
        // "NaN" and "Infinity" strings are how a non-finite float is written; none is a valid statistic.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float raw)) return false;
        if (!float.IsFinite(raw) || MathF.Abs(raw) > MaxMagnitude || (!signed && raw < 0f)) return false;
        value = raw;
        return true;
    }

    private static bool TryText(JsonElement v, out string text)
    {
        // A null date reads as a missing one.
        text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }
}
