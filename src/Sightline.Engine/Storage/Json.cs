using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sightline.Engine.Storage;

/// <summary>
/// System.Text.Json set up once for the game's plain records: public fields as well as properties,
/// numbers always in the invariant form, exact (case-sensitive) member names, non-finite floats as
/// "NaN" / "Infinity" strings rather than an exception. Indented text is indented by two spaces and
/// keeps Chinese and other non-ASCII text as real characters, not \uXXXX escapes. Reading skips
/// comments and accepts trailing commas (hand-edited files), ignores unknown members, and never
/// throws on bad input: <see cref="TryDeserialize"/> returns false, <see cref="Deserialize"/> null.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions s_compact = Create(indented: false);
    private static readonly JsonSerializerOptions s_indented = Create(indented: true);

    /// <summary>The options used for reading (and for compact writing).</summary>
    public static JsonSerializerOptions Options => s_compact;

    /// <summary>Serializes a value; throws only for values that cannot be JSON at all (cycles, unsupported types).</summary>
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? s_indented : s_compact);

    /// <summary>Parses <paramref name="text"/>; false for null or empty text, invalid JSON, a JSON null or a type mismatch.</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, s_compact);
            return value is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Parses <paramref name="text"/>, or null when it is not a valid <typeparamref name="T"/>.</summary>
    public static T? Deserialize<T>(string? text) where T : class =>
        TryDeserialize(text, out T? value) ? value : null;

    private static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            IndentSize = 2,
            IndentCharacter = ' ',
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
