using Sightline.Engine.Rendering;
using Sightline.Game.Content.Player;
using Sightline.Game.Crosshair;

namespace Sightline.Game.Settings;

/// <summary>
/// Every stored setting with its type, load default and the range a stored value is held to: the
/// camera and audio settings, the frame-rate overlay, the chosen crosshair preset and the crosshair
/// keys. The ranges are those of the settings panel's sliders; a setting without a slider gets the
/// range its meaning allows. Readers that disagree on a default pass their own to
/// <see cref="SettingsData"/>; the defaults here are the camera-side ones.
/// </summary>
public static class SettingsKeys
{
    public const string LookSensitivity = "LookSensitivity";
    public const string ShootSensitivity = "ShootSensitivity";
    public const string EnableGyro = "EnableGyro";
    public const string GyroSensitivity = "GyroSensitivity";
    public const string GyroControlX = "GyroControlX";
    public const string GyroControlY = "GyroControlY";
    public const string GyroDeadzone = "GyroDeadzone";
    public const string EnableSmooth = "EnableSmooth";
    public const string SmoothValue = "SmoothValue";
    public const string MasterVolume = "MasterVolume";
    public const string FXVolume = "FXVolume";
    public const string UIVolume = "UIVolume";
    public const string FPSCounter = "FPSCounter";
    public const string CrosshairPreset = "CrosshairPreset";
    public const string MouseDpi = "MouseDpi";
    public const string SmoothMouse = "SmoothMouse";
    public const string FieldOfView = "FieldOfView";
    public const string MatchGameYaw = "MatchGameYaw";
    public const string MatchGameCustomYaw = "MatchGameCustomYaw";
    public const string MatchGameSensitivity = "MatchGameSensitivity";
    public const string FrameRateCap = "FrameRateCap";
    public const string VSync = "VSync";

    /// <summary>The training camera's horizontal field of view when none is stored: its 70° vertical one at 16 : 9, as before the setting existed.</summary>
    public static readonly float DefaultFieldOfView = Camera.HorizontalFromVertical(PlayerRig.FieldOfView, 16f / 9f);

    private static readonly CrosshairConfig s_crosshair = new();

    /// <summary>The table, in the order the settings are listed to the player.</summary>
    public static readonly IReadOnlyList<SettingDefinition> All =
    [
        // Wider than the sliders: an exact cm/360 or a matched game at a high DPI needs values below 0.1.
        SettingDefinition.Float(LookSensitivity, 2f, 0.001f, 100f),
        SettingDefinition.Float(ShootSensitivity, 1f, 0.001f, 100f),
        SettingDefinition.Bool(EnableGyro, false),
        // The default lies above the slider's range: the slider shows 1 until it is stored.
        SettingDefinition.Float(GyroSensitivity, 1.5f, 0.1f, 1f),
        SettingDefinition.Bool(GyroControlX, true),
        SettingDefinition.Bool(GyroControlY, true),
        SettingDefinition.Float(GyroDeadzone, 0.01f, 0f, 1f),
        SettingDefinition.Bool(EnableSmooth, false),
        SettingDefinition.Float(SmoothValue, 25f, 0f, 1000f),
        SettingDefinition.Float(MasterVolume, 1f, 0f, 1f),
        SettingDefinition.Float(FXVolume, 0.8f, 0f, 1f),
        SettingDefinition.Float(UIVolume, 0.6f, 0f, 1f),
        SettingDefinition.Bool(FPSCounter, false),
        SettingDefinition.Int(CrosshairPreset, 0, 0, int.MaxValue),
        SettingDefinition.Int(MouseDpi, 800, 1, 100_000),
        SettingDefinition.Bool(SmoothMouse, false),
        SettingDefinition.Float(FieldOfView, DefaultFieldOfView, 50f, 150f),
        SettingDefinition.Int(MatchGameYaw, 0, 0, MouseSensitivity.GameYaws.Length),
        SettingDefinition.Float(MatchGameCustomYaw, 0.022f, 1e-6f, 10f),
        SettingDefinition.Float(MatchGameSensitivity, 1f, 1e-4f, 10_000f),
        SettingDefinition.Int(FrameRateCap, FrameRateSettings.DefaultIndex, 0, FrameRateSettings.Rates.Length - 1),
        SettingDefinition.Bool(VSync, false),
        SettingDefinition.Float(CrosshairData.ColorKey + "_r", s_crosshair.crosshairColor.R, 0f, 1f),
        SettingDefinition.Float(CrosshairData.ColorKey + "_g", s_crosshair.crosshairColor.G, 0f, 1f),
        SettingDefinition.Float(CrosshairData.ColorKey + "_b", s_crosshair.crosshairColor.B, 0f, 1f),
        SettingDefinition.Float(CrosshairData.ColorKey + "_a", s_crosshair.crosshairColor.A, 0f, 1f),
        SettingDefinition.Bool(CrosshairData.DynamicKey, s_crosshair.useDynamicCrosshair),
        SettingDefinition.Float(CrosshairData.AlphaKey, s_crosshair.alpha, 0f, 1f),
        SettingDefinition.Float(CrosshairData.OverallScaleKey, s_crosshair.overallScale, 0.1f, 10f),
        SettingDefinition.Bool(CrosshairData.ShowCrossKey, s_crosshair.showCross),
        SettingDefinition.Float(CrosshairData.CrossLengthKey, s_crosshair.crossLength, 0f, 100f),
        SettingDefinition.Float(CrosshairData.CrossThicknessKey, s_crosshair.crossThickness, 1f, 10f),
        SettingDefinition.Float(CrosshairData.CrossGapKey, s_crosshair.crossGap, 0f, 100f),
        SettingDefinition.Bool(CrosshairData.ShowCircleKey, s_crosshair.showCircle),
        SettingDefinition.Float(CrosshairData.CircleRadiusKey, s_crosshair.circleRadius, 5f, 50f),
        SettingDefinition.Float(CrosshairData.CircleThicknessKey, s_crosshair.circleThickness, 1f, 8f),
        SettingDefinition.Bool(CrosshairData.ShowDotKey, s_crosshair.showDot),
        SettingDefinition.Float(CrosshairData.DotSizeKey, s_crosshair.dotSize, 0.1f, 30f),
        SettingDefinition.Float(CrosshairData.MovementSpreadKey, s_crosshair.movementSpread, 0f, 30f),
        SettingDefinition.Float(CrosshairData.ShootingSpreadKey, s_crosshair.shootingSpread, 0f, 50f),
        SettingDefinition.Float(CrosshairData.RecoverySpeedKey, s_crosshair.spreadRecoverySpeed, 1f, 20f),
    ];

    private static readonly Dictionary<string, SettingDefinition> s_byKey = All.ToDictionary(d => d.Key, StringComparer.Ordinal);

    /// <summary>The definition of <paramref name="key"/>; false for a key that is not a setting (records, layout).</summary>
    public static bool TryGet(string key, out SettingDefinition definition) => s_byKey.TryGetValue(key, out definition!);
}
