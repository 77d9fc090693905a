using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Storage;

namespace Sightline.Game.Settings;

/// <summary>
/// Typed access to the settings in the current host's preference store. A bool is stored as the
/// int 1 or 0 and reads true only for exactly 1; a missing key reads as the caller's default.
/// Setters change the store in memory; nothing is on disk until <see cref="Save"/>.
/// <para>
/// A preference file can hold anything, so a setting listed in <see cref="SettingsKeys"/> is
/// checked as it is read: a float or int of the wrong type, NaN or an infinity reads as the
/// caller's default, a float or int outside the setting's range reads clamped into it, and a bool
/// key holding anything but the int 0 or 1 reads false. Each damaged key is reported once per run with one warning. Reading never
/// writes: the damaged value stays in the file until the player changes that setting.
/// </para>
/// <para>
/// A write of exactly the value readers already see for a present key changes nothing and is
/// dropped, and <see cref="Save"/> writes only when something changed. So closing the panel,
/// starting a scene or re-applying an unchanged crosshair never rewrites the file: the settings
/// on disk change only when the player changes one.
/// </para>
/// </summary>
public static class SettingsData
{
    private static readonly HostLocal<HashSet<string>> s_reported = new();

    private static PreferenceStore Store => GameHost.Current.Prefs;

    /// <summary>The stored float, or <paramref name="defaultValue"/> when it is missing or unusable; clamped to the setting's range.</summary>
    public static float GetFloat(string key, float defaultValue) => ReadFloat(key, defaultValue, report: true);

    public static void SetFloat(string key, float value)
    {
        if (Store.HasKey(key) && ReadFloat(key, DefaultOf(key, float.NaN), report: false).Equals(value)) return;
        Store.SetFloat(key, value);
    }

    /// <summary>True when the stored value is the int 1; <paramref name="defaultValue"/> only when the key is missing.</summary>
    public static bool GetBool(string key, bool defaultValue) => ReadBool(key, defaultValue, report: true);

    /// <summary>Stores 1 or 0.</summary>
    public static void SetBool(string key, bool value)
    {
        if (Store.HasKey(key) && ReadBool(key, DefaultOf(key, value ? 0f : 1f) == 1f, report: false) == value) return;
        Store.SetInt(key, value ? 1 : 0);
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/>; clamped to the setting's range.</summary>
    public static int GetInt(string key, int defaultValue) => ReadInt(key, defaultValue, report: true);

    public static void SetInt(string key, int value)
    {
        if (Store.HasKey(key) && ReadInt(key, (int)DefaultOf(key, value == int.MinValue ? 0f : int.MinValue), report: false) == value) return;
        Store.SetInt(key, value);
    }

    /// <summary>Flushes the preference store to disk when something changed since the last save.</summary>
    public static void Save()
    {
        if (Store.HasUnsavedChanges) Store.Save();
    }

    // What readers see for a damaged key: the table's default (for a key outside the table, a value
    // the write cannot equal, so the write goes through).
    private static float DefaultOf(string key, float otherwise) =>
        SettingsKeys.TryGet(key, out SettingDefinition def) ? def.Default : otherwise;

    private static float ReadFloat(string key, float defaultValue, bool report)
    {
        PreferenceStore store = Store;
        PreferenceKind? kind = store.KindOf(key);
        if (kind is null) return defaultValue;
        bool known = SettingsKeys.TryGet(key, out SettingDefinition def);
        if (kind != PreferenceKind.Float)
        {
            if (report && known) Report(key, Describe(store, key, kind.Value), defaultValue);
            return defaultValue;
        }
        float v = store.GetFloat(key, defaultValue);
        if (!float.IsFinite(v))
        {
            if (report && known) Report(key, v.ToString(CultureInfo.InvariantCulture), defaultValue);
            return defaultValue;
        }
        if (known && (v < def.Min || v > def.Max))
        {
            float clamped = Math.Clamp(v, def.Min, def.Max);
            if (report) Report(key, v.ToString(CultureInfo.InvariantCulture), clamped);
            return clamped;
        }
        return v;
    }

    private static bool ReadBool(string key, bool defaultValue, bool report)
    {
        PreferenceStore store = Store;
        PreferenceKind? kind = store.KindOf(key);
        if (kind is null) return defaultValue;
        bool known = SettingsKeys.TryGet(key, out _);
        // A bool is true only for the int 1: anything else stored under its key, of any type, is false.
        if (kind != PreferenceKind.Int)
        {
            if (report && known) Report(key, Describe(store, key, kind.Value), 0);
            return false;
        }
        int v = store.GetInt(key);
        if (v is 0 or 1) return v == 1;
        if (report && known) Report(key, v.ToString(CultureInfo.InvariantCulture), 0);
        return false;
    }

    private static int ReadInt(string key, int defaultValue, bool report)
    {
        PreferenceStore store = Store;
        PreferenceKind? kind = store.KindOf(key);
        if (kind is null) return defaultValue;
        bool known = SettingsKeys.TryGet(key, out SettingDefinition def);
        if (kind != PreferenceKind.Int)
        {
            if (report && known) Report(key, Describe(store, key, kind.Value), defaultValue);
            return defaultValue;
        }
        int v = store.GetInt(key);
        if (known && (v < def.Min || v > def.Max))
        {
            int clamped = (int)Math.Clamp((double)v, def.Min, def.Max);
            if (report) Report(key, v.ToString(CultureInfo.InvariantCulture), clamped);
            return clamped;
        }
        return v;
    }

    private static string Describe(PreferenceStore store, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Float => store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        _ => "\"" + store.GetString(key) + "\"",
    };

    // One line per damaged key and run: the per-frame readers would otherwise repeat it every frame.
    private static void Report(string key, string found, float used)
    {
        HashSet<string> reported = s_reported.Value ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reported.Add(key)) return;
        GameHost.Current.Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[SettingsData] 设置值无效: {0} = {1}，已改用 {2}", key, found, used));
    }
}
