namespace Sightline.Game.Settings;

/// <summary>
/// One stored setting: its key, whether it holds a bool (an int 1 or 0), an int or a float, the
/// value it has when nothing is stored, and the range a stored value is held to when read back.
/// </summary>
public sealed record SettingDefinition(string Key, SettingKind Kind, float Default, float Min, float Max)
{
    /// <summary>A float setting with the range of its slider (or of its meaning, without one).</summary>
    public static SettingDefinition Float(string key, float defaultValue, float min, float max) => new(key, SettingKind.Float, defaultValue, min, max);

    public static SettingDefinition Bool(string key, bool defaultValue) => new(key, SettingKind.Bool, defaultValue ? 1f : 0f, 0f, 1f);

    public static SettingDefinition Int(string key, int defaultValue, int min, int max) => new(key, SettingKind.Int, defaultValue, min, max);
}
