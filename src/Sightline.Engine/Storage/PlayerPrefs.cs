namespace Sightline.Engine.Storage;

/// <summary>The current host's preferences (<see cref="GameHost.Prefs"/>); see <see cref="PreferenceStore"/> for the rules.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => GameHost.Current.Prefs;

    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static List<string> KeysStartingWith(string prefix) => S.KeysStartingWith(prefix);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the preferences to disk; false when that failed (already logged).</summary>
    public static bool Save() => S.Save();
}
