/*
 * Turns a valid JSON object, a kind and a seed into request bytes. Make clones the template, then
 * picks one mutation by kind, with all randomness drawn from a single Random built on the seed.
 * Values that a JSON writer would not emit are put in as text: a placeholder string is serialised
 * first and then replaced by the raw value. The remaining helpers produce random bytes, text and
 * JSON from that same Random.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Sightline.PlatformServer.Tests.Fuzz;

/// <summary>
/// Request bodies made from a seed: random bytes and text, and structured mutations of a valid
/// body (wrong types, missing and extra fields, huge numbers, deep nesting, long strings, invalid
/// UTF-8, odd Unicode, truncation). The same kind and seed always give the same bytes.
/// </summary>
public static class BodyMutations
{
    /// <summary>
    /// Must equal the number of branches in Make: cases 0 to 11 plus the default, which serves 12.
    /// A case added without raising this is not drawn by the fuzz test.
    /// </summary>
    public const int Kinds = 13;

    /// <summary>
    /// Inserted as raw text, because several, such as 00, 0x10 and NaN, are not JSON numbers at
    /// all.
    /// </summary>
    private static readonly string[] s_numbers =
    [
        "1e400", "-1e400", "1e-400", "92233720368547758080", "-92233720368547758090", "9223372036854775807",
        "-9223372036854775808", "0.5", "-0", "-0.0", "1E5", "123456789012345678901234567890", "00", "0x10", "NaN", "Infinity",
    ];

    /// <summary>
    /// Entries with a doubled backslash are JSON escapes that the server's parser has to decode;
    /// the others go out as the characters themselves.
    /// </summary>
    private static readonly string[] s_odd =
    [
        "\\ud800", "\\udfff", "\\udc00\\ud800", "\\u0000", "\uFEFF", "\uFFFF", "\u202E", "\u200B", "e\u0301\u0301\u0301",
        "😀", "\U0010FFFF", "\\u0041", "\\\\", "\\\"", "\u0085", "\u2028",
    ];

    /// <summary>
    /// Kept as bytes because encoding a string as UTF-8 cannot produce malformed sequences.
    /// </summary>
    private static readonly byte[][] s_badUtf8 =
    [
        [0xC3, 0x28], [0xFF], [0xFE], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0xE2, 0x82], [0x80],
    ];

    public static byte[] Make(JsonObject template, int kind, int seed)
    {
        // The order and number of draws decide the body, so changing either gives a recorded seed
        // different bytes.
        var r = new Random(seed);
        // The mutations below write to the object, and concurrent callers pass the same template.
        JsonObject body = (JsonObject)template.DeepClone();
        // Top-level names only: a scores body has the one field "scores", so its whole array is
        // what gets replaced or removed. The template needs at least one field.
        string[] fields = [.. body.Select(p => p.Key)];
        string Field() => fields[r.Next(fields.Length)];
        switch (kind)
        {
            case 0:
                return RandomBytes(r, r.Next(0, 400));
            case 1:
                // Encoding.UTF8 turns lone surrogates into U+FFFD, so this text still goes out as
                // valid UTF-8.
                return Encoding.UTF8.GetBytes(RandomText(r, r.Next(0, 300)));
            case 2:
                return Replace(body, Field(), RandomJson(r, 3));
            case 3:
                body.Remove(Field());
                return Bytes(body);
            case 4:
            {
                var extra = new List<string>();
                for (int i = r.Next(1, 6); i > 0; i--)
                {
                    string key = RandomText(r, r.Next(0, 12));
                    // Skips existing names, so an extra field does not overwrite one of the
                    // template's.
                    if (body.ContainsKey(key)) continue;
                    // The number is the index its raw value gets in extra on the next line, which
                    // is how the loop below pairs them.
                    body[key] = "\u0001EXTRA" + extra.Count + "\u0001";
                    extra.Add(RandomJson(r, 2));
                }
                string text = body.ToJsonString();
                for (int i = 0; i < extra.Count; i++)
                    text = text.Replace("\"\\u0001EXTRA" + i + "\\u0001\"", extra[i], StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(text);
            }
            case 5:
            {
                // From 1 to 2999 levels; depth 2 with objects gives {"a":{"a":1}}.
                int depth = r.Next(1, 3000);
                string open = r.Next(2) == 0 ? "[" : "{\"a\":";
                string close = open == "[" ? "]" : "}";
                return Replace(body, Field(), string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
            }
            case 6:
                // One character repeated up to 19,999 times. Quote escapes non-ASCII characters as
                // six bytes each, so the value can reach about 120 kB.
                return Replace(body, Field(), Quote(new string((char)r.Next(0x20, 0x9FFF), r.Next(0, 20_000))));
            case 7:
            {
                string text = Replace(body, Field(), "\"@@\"") is var b ? Encoding.UTF8.GetString(b) : "";
                // The bad bytes must be spliced in after encoding, so the text is cut around the
                // marker. This finds the first "@@", so templates must not contain one.
                int at = text.IndexOf("@@", StringComparison.Ordinal);
                byte[] bad = s_badUtf8[r.Next(s_badUtf8.Length)];
                return [.. Encoding.UTF8.GetBytes(text[..at]), .. bad, .. Encoding.UTF8.GetBytes(text[(at + 2)..])];
            }
            case 8:
                return Replace(body, Field(), "\"" + string.Concat(Enumerable.Range(0, r.Next(1, 6)).Select(_ => s_odd[r.Next(s_odd.Length)])) + "\"");
            case 9:
                return Replace(body, Field(), s_numbers[r.Next(s_numbers.Length)]);
            case 10:
                return Bytes(body); // the valid body itself, or its nested values mutated below
            case 11:
            {
                byte[] whole = Bytes(body);
                // The upper bound is exclusive, so at least the last byte is lost, and the result
                // may be empty.
                return whole[..r.Next(0, whole.Length)];
            }
            // The template is dropped altogether, and the root may be a scalar or an array instead
            // of an object.
            default:
                return Encoding.UTF8.GetBytes(RandomJson(r, 3));
        }
    }

    private static byte[] Replace(JsonObject body, string field, string rawValue)
    {
        // Written by hand so that values a JSON writer would refuse (huge numbers, bad escapes) go out as they are.
        body[field] = "\u0001PLACEHOLDER\u0001";
        string text = body.ToJsonString().Replace("\"\\u0001PLACEHOLDER\\u0001\"", rawValue, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text);
    }

    private static byte[] Bytes(JsonObject body) => Encoding.UTF8.GetBytes(body.ToJsonString());

    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    /// <summary>
    /// The doubled backslash is one character, so n, t, f and e after it are plain letters.
    /// </summary>
    private const string JsonPunctuation = "{}[]\":,\\ntfe-+.0123456789";

    private static string RandomText(Random r, int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            // Six equal chances, of which 4 and 5 both fall to printable ASCII, making it a third
            // of the text.
            sb.Append(r.Next(6) switch
            {
                0 => (char)r.Next(0, 0x20),
                1 => JsonPunctuation[r.Next(JsonPunctuation.Length)],
                2 => (char)r.Next(0xD800, 0xE000), // lone surrogates
                3 => (char)r.Next(0x4E00, 0x9FFF),
                _ => (char)r.Next(0x20, 0x7F),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// At depth 0 only the four scalar cases can be drawn, which ends the recursion. Objects are
    /// joined by hand, so they can repeat a key, and raw numbers can make the result invalid JSON.
    /// </summary>
    private static string RandomJson(Random r, int depth) => (depth <= 0 ? r.Next(4) : r.Next(7)) switch
    {
        0 => "null",
        1 => r.Next(2) == 0 ? "true" : "false",
        2 => r.Next(2) == 0 ? s_numbers[r.Next(s_numbers.Length)] : r.NextInt64(long.MinValue, long.MaxValue).ToString(CultureInfo.InvariantCulture),
        3 => Quote(RandomText(r, r.Next(0, 40))),
        4 => "[" + string.Join(",", Enumerable.Range(0, r.Next(0, 5)).Select(_ => RandomJson(r, depth - 1))) + "]",
        5 => "{" + string.Join(",", Enumerable.Range(0, r.Next(0, 5)).Select(_ => Quote(RandomText(r, r.Next(0, 8))) + ":" + RandomJson(r, depth - 1))) + "}",
        _ => Quote(""),
    };

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
