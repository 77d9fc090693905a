using System.Globalization;

namespace Sightline.Game.Charts;

/// <summary>
/// Texts of a value axis's labels. Every label of one axis carries the same number of decimals:
/// the fewest (0 up to <see cref="MaxDecimals"/>) at which every label lies within a tenth of the
/// tick step of its value. So neighbouring labels always differ and their spacing reads evenly:
/// wide ranges keep whole labels ("0, 5, 10"), a small one gets the decimals it needs
/// ("9.0, 9.4, 9.8" rather than "9, 9, 10"; "0.00, 0.25, 0.50" rather than "0.0, 0.2, 0.5").
/// Numbers use the invariant culture, and a value that rounds to zero never reads "-0".
/// </summary>
public static class AxisValueLabels
{
    /// <summary>Ticks closer than this many decimals apart are not told apart any further.</summary>
    public const int MaxDecimals = 6;

    private static readonly string[] s_formats = ["F0", "F1", "F2", "F3", "F4", "F5", "F6"];

    /// <summary>
    /// The decimals for ticks in axis order: the fewest at which each tick rounds to within a tenth
    /// of the smallest non-zero gap between neighbours. Ticks that are all equal need none.
    /// </summary>
    public static int DecimalsToTellApart(ReadOnlySpan<float> ticks, MidpointRounding rounding)
    {
        double step = double.PositiveInfinity;
        for (int i = 0; i + 1 < ticks.Length; i++)
        {
            double gap = Math.Abs((double)ticks[i + 1] - ticks[i]);
            if (gap > 0 && gap < step) step = gap;
        }
        if (!double.IsFinite(step)) return 0;
        double tolerance = step / 10;
        for (int decimals = 0; decimals < MaxDecimals; decimals++)
        {
            bool close = true;
            for (int i = 0; i < ticks.Length && close; i++)
                close = !float.IsFinite(ticks[i]) || Math.Abs(Round(ticks[i], decimals, rounding) - ticks[i]) <= tolerance;
            if (close) return decimals;
        }
        return MaxDecimals;
    }

    /// <summary>One value rounded to <paramref name="decimals"/> (0 … <see cref="MaxDecimals"/>) and written with exactly that many.</summary>
    public static string Format(float value, int decimals, MidpointRounding rounding)
    {
        decimals = Math.Clamp(decimals, 0, MaxDecimals);
        return Round(value, decimals, rounding).ToString(s_formats[decimals], CultureInfo.InvariantCulture);
    }

    private static double Round(float value, int decimals, MidpointRounding rounding)
    {
        if (!float.IsFinite(value)) return value;
        double r = Math.Round((double)value, decimals, rounding);
        // Negative zero would print as "-0".
        return r == 0.0 ? 0.0 : r;
    }
}
