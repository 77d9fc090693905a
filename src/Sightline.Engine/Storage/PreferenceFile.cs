using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sightline.Engine.Storage;

/// <summary>
/// The on-disk form of the preferences: one UTF-8 JSON object, keys in ordinal order, each value
/// an object <c>{ "t": "f" | "i" | "s", "v": value }</c>. Floats are written in their shortest
/// round-trip form, so they read back to the same bits; the non-finite ones (which JSON numbers
/// cannot hold) are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // Chinese strings stay readable in the file instead of becoming \uXXXX escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions s_readerOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 48);
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            foreach (string key in keys)
            {
                PreferenceValue v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Float:
                        w.WriteString("t", "f");
                        if (float.IsFinite(v.Float)) w.WriteNumber("v", v.Float);
                        else w.WriteString("v", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    case PreferenceKind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", v.Int);
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // A trailing newline keeps the file friendly to text tools.
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    /// <summary>Parses a file; false when it is not valid JSON or not of the expected shape. Never throws.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[3..];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, s_readerOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "root is not an object";
                return false;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!TryReadValue(p.Value, out PreferenceValue v))
                {
                    problem = $"bad entry '{p.Name}'";
                    return false;
                }
                into[p.Name] = v;
            }
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: an escaped half of a surrogate pair, valid JSON that no string can hold.
            problem = ex.Message;
            return false;
        }
    }

    private static bool TryReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("t", out JsonElement t) || t.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty("v", out JsonElement v)) return false;
        switch (t.GetString())
        {
            case "f":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    value = PreferenceValue.Of(f);
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": value = PreferenceValue.Of(float.NaN); return true;
                        case "Infinity": value = PreferenceValue.Of(float.PositiveInfinity); return true;
                        case "-Infinity": value = PreferenceValue.Of(float.NegativeInfinity); return true;
                    }
                }
                return false;
            case "i":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                {
                    value = PreferenceValue.Of(i);
                    return true;
                }
                return false;
            case "s":
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = PreferenceValue.Of(v.GetString()!);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }
}
