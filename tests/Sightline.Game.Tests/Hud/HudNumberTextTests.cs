/*
 * Checks that HudNumberText gives the same text as .NET's invariant formatting and returns the
 * same string object when a non-negative value comes back. The integer key that TryFixedPointKey
 * computes by arithmetic is compared with FormattedKey, which reads the digits out of the
 * formatter's own output, so the expected side does not depend on the code under test. Where the
 * arithmetic declines, as on an exact rounding midpoint, the text must still match, and the tests
 * that call Get cover that. Those tests build their own HudNumberText, so no text made in one can
 * hide a fault in another.
 */
using System.Globalization;
using Sightline.Game.Hud;

namespace Sightline.Game.Tests.Hud;

public sealed class HudNumberTextTests
{
    [Theory]
    [InlineData("F1", "s", new[] { 60f, 59.95f, 0.05f, 0.04999f, 12.25f, 0f, 1234.5f, -0.01f, float.NaN })]
    [InlineData("F0", "", new[] { 0.5f, 1.5f, 87.6f, 99999.4f, -3f })]
    [InlineData("F1", "%", new[] { 33.333f, 100f, 66.66f })]
    public void Texts_equal_the_invariant_format_and_repeat_as_the_same_string(string format, string suffix, float[] values)
    {
        var texts = new HudNumberText(format, suffix);
        foreach (float v in values)
        {
            string expected = string.Format(CultureInfo.InvariantCulture, "{0:" + format + "}" + suffix, v);
            string first = texts.Get(v);
            Assert.Equal(expected, first);
            // Sameness is asked only of values from zero up. The comparison is also false for NaN,
            // so -0.01, -3 and NaN are checked for their text alone.
            if (v >= 0f) Assert.Same(first, texts.Get(v));
        }
        // Values whose digits differ only by a trailing zero keep separate texts.
        Assert.NotEqual(texts.Get(1f), texts.Get(10f));
    }

    [Fact]
    public void Integers_are_written_plainly()
    {
        var texts = new HudNumberText("D");
        Assert.Equal(["0", "7", "120", "-4"], new[] { texts.Get(0), texts.Get(7), texts.Get(120), texts.Get(-4) });
    }

    [Theory]
    [InlineData("D", "")]
    [InlineData("D", "x")]
    [InlineData("D3", "")]
    [InlineData("F1", "%")]
    public void Counters_follow_every_change_and_a_shown_value_comes_back_as_the_same_string(string format, string suffix)
    {
        var texts = new HudNumberText(format, suffix);
        texts.Prefill(0, 20, 1);
        // Prefill covered 0 to 20, so the list moves between prepared values, 21 just past them, a
        // negative, and int.MaxValue, then returns to 0, whose string must have survived all the
        // others.
        int[] values = [5, 5, 6, 5, 0, 21, 21, 7, -4, -4, 1000, int.MaxValue, 0];
        var seen = new Dictionary<int, string>();
        foreach (int v in values)
        {
            string text = texts.Get(v);
            Assert.Equal(v.ToString(format, CultureInfo.InvariantCulture) + suffix, text);
            if (v >= 0 && seen.TryGetValue(v, out string? before)) Assert.Same(before, text);
            seen[v] = text;
        }
    }

    // The digits of the formatter's own text read as one integer: what the arithmetic key must equal.
    private static long FormattedKey(float value, int decimals)
    {
        // Skipping the point turns "12.3" into 123 and "0.05" into 5, the value multiplied by ten
        // to the number of decimals after rounding. A minus sign would be read as a digit, so
        // callers pass non-negative values only.
        Span<char> buffer = stackalloc char[64];
        Assert.True(value.TryFormat(buffer, out int written, "F" + decimals, CultureInfo.InvariantCulture));
        long key = 0;
        foreach (char c in buffer[..written])
            if (c != '.') key = key * 10 + (c - '0');
        return key;
    }

    [Theory]
    [InlineData(0, 100_000)]
    [InlineData(1, 200_000)]
    [InlineData(2, 100_000)]
    [InlineData(3, 50_000)]
    public void The_arithmetic_key_equals_the_formatted_digits_around_every_step_and_midpoint(int decimals, int steps)
    {
        double unit = Math.Pow(10, -decimals);
        int midpoints = 0;
        for (int k = 0; k < steps; k++)
        {
            // The float nearest to each text's value and to each rounding midpoint, and 4 floats either side.
            foreach (double centre in new[] { k * unit, (k + 0.5) * unit })
            {
                // Neighbouring positive floats have neighbouring bit patterns, so adding d to the
                // bits walks one representable value at a time.
                int bits = BitConverter.SingleToInt32Bits((float)centre);
                for (int d = -4; d <= 4; d++)
                {
                    // At k = 0 the centre is 0 with bits 0, and going below that would give
                    // patterns with the sign bit set, not smaller positive floats.
                    if (bits + d < 0) continue;
                    float v = BitConverter.Int32BitsToSingle(bits + d);
                    if (HudNumberText.TryFixedPointKey(v, decimals, out long key))
                    {
                        if (key != FormattedKey(v, decimals)) Assert.Fail($"{v:R} in F{decimals}: key {key}, formatted {v.ToString("F" + decimals, CultureInfo.InvariantCulture)}");
                    }
                    else
                    {
                        // Only an exact midpoint may fall back to the formatter.
                        double scaled = v * Math.Pow(10, decimals);
                        // Widened to double, the product is exact for these few decimals, so a
                        // true midpoint leaves exactly 0.5: 0.25 with one decimal gives 2.5. Any
                        // other declined value fails here.
                        Assert.Equal(0.5, scaled - Math.Floor(scaled));
                        midpoints++;
                    }
                }
            }
        }
        // Without this, a sweep that never reached the fallback branch would pass without having
        // tested it.
        Assert.True(midpoints > 0, "the sweep met no exact midpoint");
    }

    [Fact]
    public void The_arithmetic_key_agrees_up_to_its_limit_and_declines_what_it_cannot_decide()
    {
        // Each turn keeps 37% of the value and steps one float down, which samples magnitudes from
        // the limit to 1 in few steps.
        for (float v = HudNumberText.MaxArithmeticValue; v > 1f; v = MathF.BitDecrement(v * 0.37f))
        {
            Assert.True(HudNumberText.TryFixedPointKey(v, 1, out long key));
            Assert.Equal(FormattedKey(v, 1), key);
        }
        float[] declined = { -0f, -0.01f, -5f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e10f, 0.25f, 2.5f, 0.125f };
        // The last three are midpoints only at the right precision: 0.25 with one decimal, 2.5
        // with none (2.5) and 0.125 with two (12.5).
        foreach (float v in declined) Assert.False(HudNumberText.TryFixedPointKey(v, v == 0.125f ? 2 : v == 2.5f ? 0 : 1, out _), $"{v:R}");
        Assert.False(HudNumberText.TryFixedPointKey(1f, 4, out _));
    }

    [Fact]
    public void A_timer_counting_down_shows_the_formatted_text_every_frame()
    {
        // As the HUD runs it: the round's tenths made first, then the remaining time every frame,
        // then values crossing rounding midpoints one float at a time, in both directions.
        var texts = new HudNumberText("F1", "s");
        texts.Prefill(0, 60, 0.1);
        var values = new List<float>();
        // 60 seconds at 60 frames a second end at frame 3600; the frames after that would be
        // negative and are held at 0.
        for (int frame = 0; frame <= 3700; frame++) values.Add(MathF.Max(0f, 60f - frame / 60f));
        foreach (float mid in new[] { 0.05f, 0.25f, 12.35f, 59.95f, 7.45f })
            for (int d = -3; d <= 3; d++) values.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(mid) + d));
        values.AddRange(new[] { -0f, -0.04f, float.NaN, 1e12f, 3f, 3f, 2.96f });
        foreach (float v in values)
            Assert.Equal(v.ToString("F1", CultureInfo.InvariantCulture) + "s", texts.Get(v));
    }
}
