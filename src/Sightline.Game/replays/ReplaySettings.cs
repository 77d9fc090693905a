using Sightline.Engine.Storage;
using Sightline.Game.Settings;

namespace Sightline.Game.Replays;

/// <summary>
/// The stored preferences a game's play depends on: every setting of the settings table (look and
/// fire sensitivity, smoothing, field of view, gyroscope, crosshair …) and the touch-control layout
/// (<c>Btn…</c>), where a finger lands decides which control it presses. Nothing else is taken: the
/// rest of the store (records, platform state) is no business of a replay and may hold secrets.
/// </summary>
public static class ReplaySettings
{
    private const string LayoutPrefix = "Btn";

    /// <summary>The play settings as <paramref name="prefs"/> holds them now.</summary>
    public static IReadOnlyList<ReplaySetting> Capture(PreferenceStore prefs)
    {
        var settings = new List<ReplaySetting>();
        foreach (SettingDefinition definition in SettingsKeys.All) Add(prefs, definition.Key, settings);
        foreach (string key in prefs.KeysStartingWith(LayoutPrefix)) Add(prefs, key, settings);
        return settings;
    }

    /// <summary>
    /// Makes <paramref name="prefs"/> hold exactly <paramref name="settings"/> among the play
    /// settings: the recorded values set, the others removed (they were at their defaults). Only in
    /// memory: nothing is saved.
    /// </summary>
    public static void Apply(PreferenceStore prefs, IReadOnlyList<ReplaySetting> settings)
    {
        foreach (SettingDefinition definition in SettingsKeys.All) prefs.DeleteKey(definition.Key);
        foreach (string key in prefs.KeysStartingWith(LayoutPrefix)) prefs.DeleteKey(key);
        foreach (ReplaySetting s in settings)
        {
            if (!IsPlaySetting(s.Key)) continue;
            switch (s.Kind)
            {
                case PreferenceKind.Float: prefs.SetFloat(s.Key, s.Float); break;
                case PreferenceKind.Int: prefs.SetInt(s.Key, s.Int); break;
                default: prefs.SetString(s.Key, s.String); break;
            }
        }
    }

    private static bool IsPlaySetting(string key)
    {
        if (key.StartsWith(LayoutPrefix, StringComparison.Ordinal)) return true;
        foreach (SettingDefinition definition in SettingsKeys.All)
            if (definition.Key == key) return true;
        return false;
    }

    private static void Add(PreferenceStore prefs, string key, List<ReplaySetting> into)
    {
        switch (prefs.KindOf(key))
        {
            case PreferenceKind.Float: into.Add(new ReplaySetting(key, PreferenceKind.Float, prefs.GetFloat(key), 0, null)); break;
            case PreferenceKind.Int: into.Add(new ReplaySetting(key, PreferenceKind.Int, 0f, prefs.GetInt(key), null)); break;
            case PreferenceKind.String: into.Add(new ReplaySetting(key, PreferenceKind.String, 0f, 0, prefs.GetString(key))); break;
        }
    }
}
