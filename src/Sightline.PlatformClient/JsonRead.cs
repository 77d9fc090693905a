using System.Text.Json;

namespace Sightline.PlatformClient;

/// <summary>
/// Reads members of the service's answers and refuses a wrong shape: a member that is missing or of
/// another kind throws <see cref="FormatException"/>, which the client reports as an unreadable answer.
/// </summary>
internal static class JsonRead
{
    public static JsonElement Object(JsonElement parent, string name)
    {
        JsonElement value = Member(parent, name);
        return value.ValueKind == JsonValueKind.Object ? value : throw Wrong(name);
    }

    /// <summary>The member when it is an object, null when it is missing or null.</summary>
    public static JsonElement? OptionalObject(JsonElement parent, string name) =>
        Has(parent, name, out JsonElement value) && value.ValueKind != JsonValueKind.Null
            ? value.ValueKind == JsonValueKind.Object ? value : throw Wrong(name)
            : null;

    public static JsonElement.ArrayEnumerator Array(JsonElement parent, string name)
    {
        JsonElement value = Member(parent, name);
        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw Wrong(name);
    }

    public static string String(JsonElement parent, string name)
    {
        JsonElement value = Member(parent, name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(name);
    }

    /// <summary>The member's text, or "" when it is missing or null.</summary>
    public static string OptionalString(JsonElement parent, string name) =>
        Has(parent, name, out JsonElement value) && value.ValueKind != JsonValueKind.Null
            ? value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(name)
            : "";

    public static long Long(JsonElement parent, string name)
    {
        JsonElement value = Member(parent, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : throw Wrong(name);
    }

    public static long? OptionalLong(JsonElement parent, string name) =>
        Has(parent, name, out JsonElement value) && value.ValueKind != JsonValueKind.Null ? Long(parent, name) : null;

    public static int Int(JsonElement parent, string name)
    {
        JsonElement value = Member(parent, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw Wrong(name);
    }

    public static bool Bool(JsonElement parent, string name) => Member(parent, name).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(name),
    };

    /// <summary>The member's truth, or false when it is missing or null.</summary>
    public static bool OptionalBool(JsonElement parent, string name) =>
        Has(parent, name, out JsonElement value) && value.ValueKind != JsonValueKind.Null && Bool(parent, name);

    /// <summary>Whether an object has the member; a parent that is not an object is a wrong shape.</summary>
    private static bool Has(JsonElement parent, string name, out JsonElement value) =>
        parent.ValueKind == JsonValueKind.Object ? parent.TryGetProperty(name, out value) : throw Wrong(name);

    private static JsonElement Member(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out JsonElement value) ? value : throw Wrong(name);

    private static FormatException Wrong(string name) => new($"answer member '{name}' is missing or of the wrong kind");
}
