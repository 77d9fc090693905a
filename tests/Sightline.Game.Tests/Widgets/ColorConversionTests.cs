/*
 * Checks the conversion between RGB and HSV and the reading of typed hex colours. Both are plain
 * static functions, so no test host is needed. The HSV tests cover known values, clamping and a
 * round trip over a grid of colours; the hex tests set out which spellings are accepted and which
 * are refused.
 */
using Sightline.Engine;
using Sightline.Game.Widgets;

namespace Sightline.Game.Tests.Widgets;

public sealed class ColorConversionTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Hue is a fraction of a full turn: green at 120° gives 1/3 and magenta at 300° gives 5/6.
    /// Greys have no hue and report 0. For (0.5, 0.25, 0.25) the value is the maximum, 0.5, and the
    /// saturation is (0.5 - 0.25) / 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    public void Rgb_converts_to_hexcone_hsv(float r, float g, float b, float h, float s, float v)
    {
        (float H, float S, float V) hsv = HsvColor.ToHsv(new Color(r, g, b));
        Assert.Equal(h, hsv.H, Tolerance);
        Assert.Equal(s, hsv.S, Tolerance);
        Assert.Equal(v, hsv.V, Tolerance);
    }

    [Fact]
    public void Hue_one_and_hue_zero_are_both_red_and_values_outside_the_range_are_clamped()
    {
        Assert.Equal(Color.Red, HsvColor.FromHsv(0f, 1f, 1f));
        Assert.Equal(Color.Red, HsvColor.FromHsv(1f, 1f, 1f));
        // Hue is clamped to 1, not wrapped: a wrapped 1.5 would be 0.5, which is cyan.
        Assert.Equal(Color.Red, HsvColor.FromHsv(1.5f, 2f, 7f));
        // With zero saturation the hue has no effect, and the fourth argument comes through as
        // alpha.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.5f), HsvColor.FromHsv(0.7f, 0f, 0.25f, 0.5f));
    }

    [Fact]
    public void Every_colour_survives_a_round_trip_through_hsv()
    {
        for (int r = 0; r <= 10; r++)
            for (int g = 0; g <= 10; g++)
                for (int b = 0; b <= 10; b++)
                {
                    var c = new Color(r / 10f, g / 10f, b / 10f);
                    (float h, float s, float v) = HsvColor.ToHsv(c);
                    // Hue stays below 1, so red is always reported as 0 although FromHsv accepts
                    // both.
                    Assert.InRange(h, 0f, 1f - 1e-7f);
                    Color back = HsvColor.FromHsv(h, s, v);
                    Assert.True(MathF.Abs(back.R - c.R) < Tolerance && MathF.Abs(back.G - c.G) < Tolerance && MathF.Abs(back.B - c.B) < Tolerance,
                        $"{c} came back as {back}");
                }
    }

    /// <summary>
    /// The # is optional, case and outer spaces do not matter, and each of three digits is doubled,
    /// so 0a8 becomes 00AA88.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", "#FF0000")]
    [InlineData("ff0000", "#FF0000")]
    [InlineData("#00ff80", "#00FF80")]
    [InlineData("  #12aBcD ", "#12ABCD")]
    [InlineData("f00", "#FF0000")]
    [InlineData("#0a8", "#00AA88")]
    public void Typed_hex_colours_are_read(string typed, string expected)
    {
        Assert.True(HexColor.TryParse(typed, out Color rgb));
        Assert.Equal(expected, HexColor.Format(rgb));
        Assert.Equal(1f, rgb.A);
    }

    /// <summary>
    /// Only three or six digits count, so four, seven and eight fail. "+f0000" has six characters,
    /// but a sign is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("ff00")]
    [InlineData("#FF00000")]
    [InlineData("#FF000080")]
    [InlineData("#GG0000")]
    [InlineData("# ff0000")]
    [InlineData("+f0000")]
    [InlineData("红色")]
    public void Text_that_is_no_colour_is_refused(string? typed)
    {
        Assert.False(HexColor.TryParse(typed, out _));
    }
}
