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
}
