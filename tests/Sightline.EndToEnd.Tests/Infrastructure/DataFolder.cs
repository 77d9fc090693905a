using System.Globalization;
using System.Text;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// A data folder of its own for a game run (or several runs of one test), deleted when disposed;
/// preferences can be stored in it before the game starts, in the game's own file format.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private DataFolder(string path) => Path = path;

    public string Path { get; }

    public string PreferencesPath => System.IO.Path.Combine(Path, "prefs.json");

    /// <summary>A new empty folder under the temporary folder, named after <paramref name="purpose"/>.</summary>
    public static DataFolder Create(string purpose)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"sightline-e2e-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return new DataFolder(path);
    }

    /// <summary>Writes prefs.json with these values: floats, ints and strings as the preference store keeps them.</summary>
    public void WritePreferences(params (string Key, object Value)[] entries)
    {
        var json = new StringBuilder("{");
        for (int i = 0; i < entries.Length; i++)
        {
            (string key, object value) = entries[i];
            string entry = value switch
            {
                float f => "{\"t\":\"f\",\"v\":" + f.ToString("R", CultureInfo.InvariantCulture) + "}",
                int n => "{\"t\":\"i\",\"v\":" + n.ToString(CultureInfo.InvariantCulture) + "}",
                string s => "{\"t\":\"s\",\"v\":" + System.Text.Json.JsonSerializer.Serialize(s) + "}",
                _ => throw new ArgumentException($"{key}: the preference store keeps floats, ints and strings, not {value.GetType().Name}"),
            };
            if (i > 0) json.Append(',');
            json.Append(System.Text.Json.JsonSerializer.Serialize(key)).Append(": ").Append(entry);
        }
        File.WriteAllText(PreferencesPath, json.Append('}').ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
