namespace Sightline.Game.Settings;

/// <summary>How a setting is stored: a bool is an int, true only when it is exactly 1.</summary>
public enum SettingKind
{
    Float = 0,
    Int = 1,
    Bool = 2,
}
