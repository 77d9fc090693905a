using System.Text.Json;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>What the game stored in a data folder.</summary>
public static class StoredRecords
{
    /// <summary>The stored statistics of <paramref name="mode"/> in the data folder's preferences file (a string entry holding JSON), or null.</summary>
    public static string? Read(string dataDirectory, string mode)
    {
        string path = Path.Combine(dataDirectory, "prefs.json");
        if (!File.Exists(path)) return null;
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.TryGetProperty("ScoreRecord_" + mode, out JsonElement entry)
            ? entry.GetProperty("v").GetString()
            : null;
    }
}
