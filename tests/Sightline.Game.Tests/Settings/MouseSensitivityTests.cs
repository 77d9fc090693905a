/*
 * Checks the arithmetic between sensitivity, degrees per mouse count and centimetres per full
 * turn. One unit of sensitivity is a tenth of a degree per count. A full turn is 360 degrees ×
 * 2.54 cm = 914.4, divided by DPI times degrees per count. Matching another game relies on the
 * same relation.
 */
using Sightline.Game.Settings;

namespace Sightline.Game.Tests.Settings;

public sealed class MouseSensitivityTests
{
    // sensitivity, DPI, degrees per count, cm/360 (worked by hand: 914.4 / (DPI × °/count)).
    public static TheoryData<double, double, double, double> Conversions => new()
    {
        { 2.0, 800, 0.2, 5.715 },
        { 0.22, 800, 0.022, 51.954545454545 },
        { 0.22, 1600, 0.022, 25.977272727273 },
        { 0.7, 400, 0.07, 32.657142857143 },
        { 0.1143, 800, 0.01143, 100.0 },
        { 1.0, 3200, 0.1, 2.8575 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Sensitivity_degrees_per_count_and_cm_per_turn_convert_both_ways(double sensitivity, double dpi, double degreesPerCount, double cm360)
    {
        // Sensitivity 2.0 at 800 DPI is 0.2° per count, so 160° per inch, 2.25 inches or 5.715 cm
        // per turn.
        Assert.Equal(degreesPerCount, MouseSensitivity.DegreesPerCount(sensitivity), 12);
        Assert.Equal(cm360, MouseSensitivity.Cm360(sensitivity, dpi), 9);
        Assert.Equal(sensitivity, MouseSensitivity.SensitivityForCm360(cm360, dpi), 9);
        Assert.Equal(sensitivity, MouseSensitivity.SensitivityForDegreesPerCount(degreesPerCount), 12);
    }

    // game yaw (°/count at 1), game sensitivity, our sensitivity, cm/360 at 800 DPI.
    public static TheoryData<double, double, double, double> Matches => new()
    {
        { 0.022, 1.0, 0.22, 51.954545454545 },
        { 0.022, 2.5, 0.55, 20.781818181818 },
        { 0.07, 0.3, 0.21, 54.428571428571 },
        { 0.0066, 30, 1.98, 5.772727272727 },
        { 0.00555, 40, 2.22, 5.148648648649 },
        { 0.0123, 1.5, 0.1845, 61.951219512195 }, // a custom yaw
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Matching_a_game_turns_one_count_by_the_same_angle(double gameYaw, double gameSensitivity, double sensitivity, double cm360At800)
    {
        // A yaw of 0.022 at sensitivity 2.5 turns 0.055° per count, which is 0.55 on our scale.
        double ours = MouseSensitivity.MatchGame(gameYaw, gameSensitivity);
        Assert.Equal(sensitivity, ours, 12);
        Assert.Equal(gameYaw * gameSensitivity, MouseSensitivity.DegreesPerCount(ours), 14);
        Assert.Equal(cm360At800, MouseSensitivity.Cm360(ours, 800), 9);
    }
}
