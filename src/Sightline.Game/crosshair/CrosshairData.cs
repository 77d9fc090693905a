using Sightline.Engine;
using Sightline.Game.Settings;

namespace Sightline.Game.Crosshair;

/// <summary>
/// The crosshair settings in the current host's preference store. Floats are floats; booleans are
/// the ints 1 and 0 and read true only for exactly 1; a colour is four float keys (base + "_r",
/// "_g", "_b", "_a"). Writes stay in memory until <see cref="Save"/> (or <see cref="SaveConfig"/>).
/// Every key starts with "crosshair_", which is how the settings panel tells a crosshair row.
/// Reads and writes go through <see cref="SettingsData"/>: a damaged stored value reads as the
/// default or clamped into its slider's range, and re-storing an unchanged crosshair writes nothing.
/// </summary>
public static class CrosshairData
{
    public const string KeyPrefix = "crosshair_";
    public const string ColorKey = "crosshair_color";
    public const string AlphaKey = "crosshair_alpha";
    public const string DynamicKey = "crosshair_dynamic";
    public const string ShowCrossKey = "crosshair_show_cross";
    public const string CrossLengthKey = "crosshair_cross_length";
    public const string CrossThicknessKey = "crosshair_cross_thickness";
    public const string CrossGapKey = "crosshair_cross_gap";
    public const string ShowCircleKey = "crosshair_show_circle";
    public const string CircleRadiusKey = "crosshair_circle_radius";
    public const string CircleThicknessKey = "crosshair_circle_thickness";
    public const string ShowDotKey = "crosshair_show_dot";
    public const string DotSizeKey = "crosshair_dot_size";
    public const string MovementSpreadKey = "crosshair_movement_spread";
    public const string ShootingSpreadKey = "crosshair_shooting_spread";
    public const string RecoverySpeedKey = "crosshair_recovery_speed";
    public const string OverallScaleKey = "crosshair_overall_scale";

    public static float GetFloat(string key, float defaultValue) => SettingsData.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => SettingsData.SetFloat(key, value);

    /// <summary>True exactly when the key holds the int 1; a missing key gives <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue) => SettingsData.GetBool(key, defaultValue);

    public static void SetBool(string key, bool value) => SettingsData.SetBool(key, value);

    /// <summary>Each channel from its own key, falling back to the matching channel of <paramref name="defaultValue"/>.</summary>
    public static Color GetColor(string keyBase, Color defaultValue) => new(
        GetFloat(keyBase + "_r", defaultValue.R),
        GetFloat(keyBase + "_g", defaultValue.G),
        GetFloat(keyBase + "_b", defaultValue.B),
        GetFloat(keyBase + "_a", defaultValue.A));

    public static void SetColor(string keyBase, Color color)
    {
        SetFloat(keyBase + "_r", color.R);
        SetFloat(keyBase + "_g", color.G);
        SetFloat(keyBase + "_b", color.B);
        SetFloat(keyBase + "_a", color.A);
    }

    /// <summary>Flushes the preference store to disk (when something changed).</summary>
    public static void Save() => SettingsData.Save();

    /// <summary>
    /// A new record with every stored field read from its key, <paramref name="defaultConfig"/>'s
    /// field serving as the default; the outline fields keep a new record's defaults.
    /// </summary>
    public static CrosshairConfig LoadConfig(CrosshairConfig defaultConfig)
    {
        ArgumentNullException.ThrowIfNull(defaultConfig);
        CrosshairConfig d = defaultConfig;
        return new CrosshairConfig
        {
            crosshairColor = GetColor(ColorKey, d.crosshairColor),
            alpha = GetFloat(AlphaKey, d.alpha),
            useDynamicCrosshair = GetBool(DynamicKey, d.useDynamicCrosshair),
            showCross = GetBool(ShowCrossKey, d.showCross),
            crossLength = GetFloat(CrossLengthKey, d.crossLength),
            crossThickness = GetFloat(CrossThicknessKey, d.crossThickness),
            crossGap = GetFloat(CrossGapKey, d.crossGap),
            showCircle = GetBool(ShowCircleKey, d.showCircle),
            circleRadius = GetFloat(CircleRadiusKey, d.circleRadius),
            circleThickness = GetFloat(CircleThicknessKey, d.circleThickness),
            showDot = GetBool(ShowDotKey, d.showDot),
            dotSize = GetFloat(DotSizeKey, d.dotSize),
            movementSpread = GetFloat(MovementSpreadKey, d.movementSpread),
            shootingSpread = GetFloat(ShootingSpreadKey, d.shootingSpread),
            spreadRecoverySpeed = GetFloat(RecoverySpeedKey, d.spreadRecoverySpeed),
            overallScale = GetFloat(OverallScaleKey, d.overallScale),
        };
    }

    /// <summary>Writes every stored field under its key, then flushes the store.</summary>
    public static void SaveConfig(CrosshairConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        SetColor(ColorKey, config.crosshairColor);
        SetFloat(AlphaKey, config.alpha);
        SetBool(DynamicKey, config.useDynamicCrosshair);
        SetBool(ShowCrossKey, config.showCross);
        SetFloat(CrossLengthKey, config.crossLength);
        SetFloat(CrossThicknessKey, config.crossThickness);
        SetFloat(CrossGapKey, config.crossGap);
        SetBool(ShowCircleKey, config.showCircle);
        SetFloat(CircleRadiusKey, config.circleRadius);
        SetFloat(CircleThicknessKey, config.circleThickness);
        SetBool(ShowDotKey, config.showDot);
        SetFloat(DotSizeKey, config.dotSize);
        SetFloat(MovementSpreadKey, config.movementSpread);
        SetFloat(ShootingSpreadKey, config.shootingSpread);
        SetFloat(RecoverySpeedKey, config.spreadRecoverySpeed);
        SetFloat(OverallScaleKey, config.overallScale);
        Save();
    }
}
