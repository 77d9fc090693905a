/*
 * Composes CsCheck generators into the inputs for fuzzing the record loader and the preferences
 * loader. RecordText and PreferenceFileBytes are the outermost generators: each mixes raw noise,
 * structured JSON, valid files and mutated files by weight. The valid files come from the
 * program's own writers, Json.Serialize and PreferenceFile.Write, so they follow the real format,
 * and Mutated then damages them. Record texts also serve as values inside the valid preferences
 * files, so damage there can hit JSON stored within JSON.
 */
using System.Text;
using CsCheck;
using Sightline.Engine.Storage;
using Sightline.Game.Core;
using Sightline.Game.Records;

namespace Sightline.FaultRig;

/// <summary>
/// Generated inputs for the two stored-data parsers: random bytes and text, structured JSON whose
/// members take any JSON value (so the generator reaches the member-by-member paths), and valid
/// files cut, spliced and sprinkled with JSON tokens (so it reaches deep into near-valid input).
/// </summary>
public static class FuzzInputs
{
    private static readonly string[] s_tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "false", "-", "0", "-0", "1e39", "-1e39", "1e400", "2147483648",
        "-2147483649", "0.5", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "\"t\"", "\"v\"", "\"f\"", "\"i\"", "\"s\"",
        "\\u0000", "\\ud800", "\uFFFF", "\u00e9", "训练", "/*", "*/", "//", "\n", " ", "\"history\"", "\"score\"", "\"shots\"",
        "\"playTimeString\"", "\"2025-02-30T25:61:61.0000000+08:00\"", "\"modeType\"", "9", "1.0000001",
    ];

    private static readonly string[] s_recordMembers =
    [
        "modeType", "score", "shots", "hits", "misses", "accuracy", "duration", "averageReactionTime", "fastestReactionTime",
        "headshots", "headshotRate", "kills", "playTimeString",
    ];

    /// <summary>
    /// The "history" member is not listed because StructuredRecordText adds it itself, exactly
    /// once.
    /// </summary>
    private static readonly string[] s_statisticsMembers =
    [
        "modeType", "totalGamesPlayed", "highestScore", "highestAccuracy", "fastestReactionTime", "averageReactionTime",
        "averageScore", "averageAccuracy",
    ];

    /// <summary>Any JSON value, nested at most <paramref name="depth"/> deep.</summary>
    public static Gen<string> JsonValue(int depth)
    {
        // Numbers are written with the invariant culture, since a decimal comma would break the
        // JSON. A non-finite double becomes 1e999, which has valid number syntax but lies beyond
        // the range of a double. A non-finite float becomes the string "NaN".
        Gen<string> scalar = Gen.OneOf(
            Gen.Const("null"), Gen.Const("true"), Gen.Const("false"),
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
            Gen.Single.Select(f => float.IsFinite(f) ? f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "\"NaN\""),
            Gen.OneOf("\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e39", "-0", "2147483648", "0.0001", "\"\""),
            Gen.String[0, 12].Select(Quote),
            Gen.OneOf("\"2025-03-01T10:20:30.1234567+08:00\"", "\"yesterday\"", "\"2025-13-40\"", "\"0001-01-01T00:00:00Z\""));
        // Ends the recursion: each level builds its arrays and objects from values one level
        // shallower, and depth 0 or less gives scalars only.
        if (depth <= 0) return scalar;
        Gen<string> inner = JsonValue(depth - 1);
        // Six draws in eight stay scalar, so the texts remain small. Object keys are drawn
        // independently and may repeat.
        return Gen.Frequency(
            (6, scalar),
            (1, inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
            (1, Gen.Select(Gen.String[0, 6], inner).Array[0, 3].Select(m => "{" + string.Join(",", m.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}")));
    }

    /// <summary>A record text whose members each may be any JSON value (or a valid one), in any order.</summary>
    public static Gen<string> StructuredRecordText =>
        Gen.Select(Member(s_statisticsMembers).Array[0, 9], HistoryEntry.Array[0, 6], Gen.Int[0, 4], (members, history, shape) =>
        {
            var parts = new List<string>(members);
            string historyValue = shape switch
            {
                0 => "null",
                1 => "{}",
                _ => "[" + string.Join(",", history) + "]",
            };
            // The number shape picks both the form of the history and its place among the members:
            // 0 puts null first, 1 puts {} second, and 2 to 4 put an array at that index. The
            // index is capped at the list's length, so with two members and shape 4 the history
            // goes last.
            parts.Insert(Math.Min(parts.Count, shape), "\"history\":" + historyValue);
            return "{" + string.Join(",", parts) + "}";
        });

    /// <summary>
    /// One entry in seven is an arbitrary JSON value where an object belongs. The others are
    /// objects whose members are drawn with repetition, so some may be missing or appear twice.
    /// </summary>
    private static Gen<string> HistoryEntry => Gen.Frequency(
        (1, JsonValue(1)),
        (6, Member(s_recordMembers).Array[0, 14].Select(m => "{" + string.Join(",", m) + "}")));

    /// <summary>
    /// Three values in five are whole numbers from −5 to 500, which suit most of the numeric
    /// members. The rest may have any JSON type.
    /// </summary>
    private static Gen<string> Member(string[] names) =>
        Gen.Select(Gen.OneOf(names), Gen.Frequency((2, JsonValue(1)), (3, Gen.Int[-5, 500].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)))),
            (name, value) => Quote(name) + ":" + value);

    /// <summary>A valid stored mode as the store writes it.</summary>
    public static Gen<string> ValidRecordText =>
        Gen.Select(Gen.Int[0, 2], Gen.Select(Gen.Single[-50f, 500f], Gen.Int[0, 80], Gen.Int[0, 80], Gen.Single[0f, 2f]).Array[0, 8],
            (mode, games) =>
            {
                var stats = new ModeStatistics((GameModeType)mode);
                foreach ((float score, int shots, int hits, float reaction) in games)
                {
                    // Hits are capped at the shots, which keeps accuracy within 0..100: 40 shots
                    // with 60 drawn hits are stored as 40 hits and 100 %. A game without shots
                    // gets 0 instead of a division by zero.
                    var r = new GameRecord
                    {
                        modeType = (GameModeType)mode, score = score, shots = shots, hits = Math.Min(hits, shots),
                        accuracy = shots > 0 ? Math.Min(hits, shots) * 100f / shots : 0f, duration = 60f,
                        averageReactionTime = reaction, fastestReactionTime = reaction / 2f,
                    };
                    // The history's length is read before this game is added, so the first game is
                    // played at 10:00, the second at 10:01 and so on, in stored order.
                    r.SetPlayTime(new DateTimeOffset(2025, 3, 1, 10, 0, 0, TimeSpan.FromHours(8)).AddMinutes(stats.history.Count));
                    stats.history.Add(r);
                    stats.totalGamesPlayed++;
                    stats.highestScore = MathF.Max(stats.highestScore, score);
                }
                return Json.Serialize(stats, indented: true);
            });

    /// <summary>Every kind of record text the fuzzing feeds the record loader.</summary>
    public static Gen<string> RecordText => Gen.Frequency(
        (1, Gen.String),
        (1, Gen.Byte.Array[0, 300].Select(b => Encoding.UTF8.GetString(b))),
        (3, StructuredRecordText),
        (1, ValidRecordText),
        (4, Mutated(ValidRecordText)),
        (2, Mutated(StructuredRecordText)));

    /// <summary>A valid preferences file: floats (non-finite ones too), ints, texts and stored modes.</summary>
    public static Gen<byte[]> ValidPreferenceFile =>
        Gen.Select(Gen.Select(Gen.String[0, 10], Gen.Single).Array[0, 4], Gen.Select(Gen.String[0, 10], Gen.Int).Array[0, 4],
            Gen.Select(Gen.String[0, 10], Gen.String[0, 20]).Array[0, 4], ValidRecordText.Array[0, 3],
            (floats, ints, texts, records) =>
            {
                // The prefixes f, i and s keep the three kinds from overwriting each other, and
                // the ordinal comparer keeps "s" apart from the capital in "ScoreRecord_". If a
                // key repeats within one kind, the later value wins.
                var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                foreach ((string k, float v) in floats) values["f" + k] = PreferenceValue.Of(v);
                foreach ((string k, int v) in ints) values["i" + k] = PreferenceValue.Of(v);
                foreach ((string k, string v) in texts) values["s" + k] = PreferenceValue.Of(v);
                // The key's mode comes from the position in the array, while the text inside drew
                // its own mode, so the two may disagree.
                for (int i = 0; i < records.Length; i++) values["ScoreRecord_" + (GameModeType)i] = PreferenceValue.Of(records[i]);
                return PreferenceFile.Write(values);
            });

    /// <summary>Preferences files whose entries may be of any shape.</summary>
    public static Gen<byte[]> StructuredPreferenceFile =>
        Gen.Select(Gen.String[0, 8], Gen.OneOf(Gen.OneOf("\"f\"", "\"i\"", "\"s\"", "\"x\"", "null", "1", "\"\""), JsonValue(0)), JsonValue(2), Gen.Int[0, 3])
            .Array[0, 6]
            .Select(entries => Encoding.UTF8.GetBytes("{" + string.Join(",", entries.Select(e => Quote(e.Item1) + ":" + (e.Item4 switch
            {
                0 => e.Item3,
                1 => "{\"v\":" + e.Item3 + "}",
                _ => "{\"t\":" + e.Item2 + ",\"v\":" + e.Item3 + "}",
            }))) + "}"));

    /// <summary>Every kind of preferences file the fuzzing feeds the preferences loader.</summary>
    public static Gen<byte[]> PreferenceFileBytes => Gen.Frequency(
        (2, Gen.Byte.Array[0, 400]),
        (1, Gen.String.Select(s => Encoding.UTF8.GetBytes(s))),
        (3, StructuredPreferenceFile),
        (1, ValidPreferenceFile),
        (5, Mutated(ValidPreferenceFile.Select(b => Encoding.UTF8.GetString(b))).Select(s => Encoding.UTF8.GetBytes(s))),
        (1, ValidPreferenceFile.Select(b => (byte[])[0xEF, 0xBB, 0xBF, .. b])),
        (1, Gen.Select(ValidPreferenceFile, Gen.Int[0, 400], Gen.Byte, (b, i, x) => Flip(b, i, x))));

    /// <summary>A text cut, spliced and sprinkled with tokens one to four times.</summary>
    public static Gen<string> Mutated(Gen<string> source) =>
        Gen.Select(source, Gen.Select(Gen.Int[0, 4], Gen.Double[0, 1], Gen.Double[0, 1], Gen.Int[0, s_tokens.Length - 1]).Array[1, 4],
            (text, edits) =>
            {
                var sb = new StringBuilder(text);
                foreach ((int op, double at, double span, int token) in edits)
                {
                    // The edits run in order on one buffer, so each position is a fraction of the
                    // length the earlier edits left. The run is at most 12 characters and is cut
                    // at the end of the text: with length 16, at 0.75 and span 0.5, pos is 12 and
                    // len is min(4, 6) = 4. An emptied text gives 0 for both, which each case
                    // below accepts.
                    int pos = (int)(at * sb.Length);
                    int len = Math.Min(sb.Length - pos, (int)(span * 12));
                    switch (op)
                    {
                        case 0: sb.Remove(pos, len); break;
                        case 1: sb.Insert(pos, s_tokens[token]); break;
                        case 2: sb.Remove(pos, len).Insert(pos, s_tokens[token]); break;
                        // Repeats the run directly before itself, which can double a member, a
                        // digit or a bracket.
                        case 3: sb.Insert(pos, sb.ToString(pos, len)); break;
                        // Operation 4 cuts off everything from pos on, like a file that was only
                        // partly written.
                        default: sb.Length = pos; break;
                    }
                }
                return sb.ToString();
            });

    /// <summary>
    /// XORs one byte with the mask, on a copy so that the caller's array stays as it was. The index
    /// wraps around: 400 in a file of 150 bytes hits byte 100. An empty file is returned early
    /// because the remainder by zero would throw, and a mask of 0 leaves the content unchanged.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index, byte mask)
    {
        if (bytes.Length == 0) return bytes;
        var copy = (byte[])bytes.Clone();
        copy[index % copy.Length] ^= mask;
        return copy;
    }

    /// <summary>
    /// Serializing escapes quotes, backslashes and control characters, so an arbitrary string
    /// cannot break the JSON around it.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
