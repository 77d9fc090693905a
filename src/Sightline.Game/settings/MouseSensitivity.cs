using Sightline.Game.Controls;

namespace Sightline.Game.Settings;

/// <summary>
/// The conversions between the look sensitivity, the degrees one mouse count turns the view, and
/// the centimetres of mouse travel for a full turn at the mouse's DPI (counts per inch):
/// degrees per count = sensitivity / 10; cm/360 = 360 × 2.54 / (DPI × degrees per count).
/// Matching another game takes that game's degrees per count at sensitivity 1 (its yaw) times its
/// sensitivity, so one count turns the same angle in both.
/// </summary>
public static class MouseSensitivity
{
    public const double CentimetresPerInch = 2.54;

    /// <summary>The yaw conventions offered for matching a game, in degrees per count at sensitivity 1; the list ends with a custom value.</summary>
    public static readonly double[] GameYaws = [0.022, 0.07, 0.0066, 0.00555];

    public static double DegreesPerCount(double sensitivity) => FP_CameraLook.DegreesPerCount(sensitivity);

    public static double SensitivityForDegreesPerCount(double degreesPerCount) => degreesPerCount * FP_CameraLook.SensitivityDivisor;

    /// <summary>Centimetres of mouse travel for a full turn; infinite for a sensitivity or DPI of 0.</summary>
    public static double Cm360(double sensitivity, double dpi) => 360d * CentimetresPerInch / (dpi * DegreesPerCount(sensitivity));

    /// <summary>The sensitivity that turns a full circle in <paramref name="cm360"/> centimetres at <paramref name="dpi"/>.</summary>
    public static double SensitivityForCm360(double cm360, double dpi) =>
        SensitivityForDegreesPerCount(360d * CentimetresPerInch / (dpi * cm360));

    /// <summary>The sensitivity under which one count turns what it turns in a game of yaw <paramref name="gameYaw"/> at <paramref name="gameSensitivity"/>.</summary>
    public static double MatchGame(double gameYaw, double gameSensitivity) => SensitivityForDegreesPerCount(gameYaw * gameSensitivity);
}
