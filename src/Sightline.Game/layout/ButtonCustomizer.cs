using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Storage;

namespace Sightline.Game.Layout;

/// <summary>
/// The stored placement of the on-screen controls in the current host's preference store, one set
/// of keys per control id (the id is appended directly; "_X" and "_Y" hold a 2-vector's parts):
/// "BtnSaved_" (int, 1 when a layout is stored), "BtnAnchorMin_", "BtnAnchorMax_", "BtnPivot_",
/// "BtnPos_", "BtnSize_" (float pairs) and "BtnAlpha_" (float), plus one "BtnEditMode" flag for
/// all controls.
/// <para>
/// Saves only change the store in memory; <see cref="SaveAll"/>, <see cref="ResetAllButtons"/>
/// and <see cref="SetEditMode"/> flush it. Loads never write: a stored value of the wrong type or
/// a float that is not finite reads as the caller's default and is reported with one warning for
/// that key, and the file keeps it until the player changes the layout.
/// </para>
/// </summary>
public static class ButtonCustomizer
{
    public const string SavedPrefix = "BtnSaved_";
    public const string AnchorMinPrefix = "BtnAnchorMin_";
    public const string AnchorMaxPrefix = "BtnAnchorMax_";
    public const string PivotPrefix = "BtnPivot_";
    public const string PositionPrefix = "BtnPos_";
    public const string SizePrefix = "BtnSize_";
    public const string AlphaPrefix = "BtnAlpha_";
    public const string EditModeKey = "BtnEditMode";

    /// <summary>The ids the reset of every button clears: the six of the initializer, then the run button and the look pad.</summary>
    public static readonly IReadOnlyList<string> ResetIds = ["Shot", "leftShoot", "Reload", "Jump", "Crouch", "Joystick", "Run", "LookPad"];

    private static readonly string[] s_pairPrefixes = [AnchorMinPrefix, AnchorMaxPrefix, PivotPrefix, PositionPrefix, SizePrefix];

    private static PreferenceStore Store => GameHost.Current.Prefs;

    /// <summary>The twelve keys of one control, the saved flag first.</summary>
    public static IReadOnlyList<string> KeysOf(string buttonName)
    {
        var keys = new List<string>(12) { SavedPrefix + buttonName };
        foreach (string prefix in s_pairPrefixes)
        {
            keys.Add(prefix + buttonName + "_X");
            keys.Add(prefix + buttonName + "_Y");
        }
        keys.Add(AlphaPrefix + buttonName);
        return keys;
    }

    /// <summary>True when "BtnSaved_" + id holds exactly the int 1.</summary>
    public static bool HasSavedLayout(string buttonName)
    {
        string key = SavedPrefix + buttonName;
        PreferenceKind? kind = Store.KindOf(key);
        if (kind is null) return false;
        if (kind != PreferenceKind.Int)
        {
            Warn(key);
            return false;
        }
        return Store.GetInt(key) == 1;
    }

    public static void MarkLayoutSaved(string buttonName) => Store.SetInt(SavedPrefix + buttonName, 1);

    public static void SaveButtonAnchor(string buttonName, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        SetPair(AnchorMinPrefix, buttonName, anchorMin);
        SetPair(AnchorMaxPrefix, buttonName, anchorMax);
        SetPair(PivotPrefix, buttonName, pivot);
    }

    public static Vector2 LoadButtonAnchorMin(string buttonName, Vector2 defaultValue) => GetPair(AnchorMinPrefix, buttonName, defaultValue);

    public static Vector2 LoadButtonAnchorMax(string buttonName, Vector2 defaultValue) => GetPair(AnchorMaxPrefix, buttonName, defaultValue);

    public static Vector2 LoadButtonPivot(string buttonName, Vector2 defaultValue) => GetPair(PivotPrefix, buttonName, defaultValue);

    public static void SaveButtonPosition(string buttonName, Vector2 position) => SetPair(PositionPrefix, buttonName, position);

    public static Vector2 LoadButtonPosition(string buttonName, Vector2 defaultPos) => GetPair(PositionPrefix, buttonName, defaultPos);

    public static void SaveButtonSize(string buttonName, Vector2 size) => SetPair(SizePrefix, buttonName, size);

    public static Vector2 LoadButtonSize(string buttonName, Vector2 defaultSize) => GetPair(SizePrefix, buttonName, defaultSize);

    /// <summary>Stores the opacity limited to [0, 1].</summary>
    public static void SaveButtonAlpha(string buttonName, float alpha) => Store.SetFloat(AlphaPrefix + buttonName, Mathf.Clamp01(alpha));

    /// <summary>The stored opacity as it is (the layout component limits it to its own range), or the default.</summary>
    public static float LoadButtonAlpha(string buttonName, float defaultAlpha) => GetFloat(AlphaPrefix + buttonName, defaultAlpha);

    /// <summary>Flushes the store; false when writing failed (already logged).</summary>
    public static bool SaveAll() => Store.Save();

    /// <summary>Deletes the twelve keys of one id (in memory).</summary>
    public static void ResetButton(string buttonName)
    {
        foreach (string key in KeysOf(buttonName)) Store.DeleteKey(key);
    }

    /// <summary>Deletes the keys of every id in <see cref="ResetIds"/>, then flushes.</summary>
    public static void ResetAllButtons()
    {
        foreach (string id in ResetIds) ResetButton(id);
        SaveAll();
    }

    /// <summary>
    /// True when "BtnEditMode" holds exactly the int 1. Read by every layout component on every
    /// frame: a dictionary look-up, no allocation, and never a warning.
    /// </summary>
    public static bool IsEditMode() => Store.GetInt(EditModeKey) == 1;

    /// <summary>Stores the edit-mode flag and flushes.</summary>
    public static void SetEditMode(bool enabled)
    {
        Store.SetInt(EditModeKey, enabled ? 1 : 0);
        SaveAll();
    }

    private static void SetPair(string prefix, string buttonName, Vector2 value)
    {
        Store.SetFloat(prefix + buttonName + "_X", value.X);
        Store.SetFloat(prefix + buttonName + "_Y", value.Y);
    }

    private static Vector2 GetPair(string prefix, string buttonName, Vector2 defaultValue) => new(
        GetFloat(prefix + buttonName + "_X", defaultValue.X),
        GetFloat(prefix + buttonName + "_Y", defaultValue.Y));

    private static float GetFloat(string key, float defaultValue)
    {
        PreferenceKind? kind = Store.KindOf(key);
        if (kind is null) return defaultValue;
        float value = Store.GetFloat(key, float.NaN);
        if (kind == PreferenceKind.Float && float.IsFinite(value)) return value;
        Warn(key);
        return defaultValue;
    }

    private static void Warn(string key) => GameHost.Current.Log.Warning($"[ButtonCustomizer] 按键布局数据无效，已使用默认值: {key}");
}
