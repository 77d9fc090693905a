/*
 * Checks where text layout puts its glyphs, how it wraps and cuts lines, how colour markup is
 * read, and what reaches the draw list. Make places a label in the centre of a canvas, and pen
 * positions are measured from the centre of its box with y up. Line gathers the glyphs on one
 * baseline, so wrapping can be checked as strings. The last two tests step a frame and read the
 * drawn glyphs, whose positions are in window pixels with y down.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>Text layout with the approximate metrics at size 20: Latin 11 wide, CJK 20, line 26, ascent 19.</summary>
public class TextTests
{
    private static Text Make(UiFixture f, string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Canvas canvas = f.Canvas();
        Text t = UiBuilder.Label(canvas, value, 20f, alignment, Color.White);
        t.RectTransform.At(new Vector2(0.5f), Vector2.Zero, size);
        return t;
    }

    /// <summary>
    /// Glyphs are matched by baseline and joined in their stored order. Spaces have no glyph and so
    /// are missing from the result, and a baseline without glyphs gives an empty string.
    /// </summary>
    private static string Line(Text t, float baseline) =>
        string.Concat(t.Glyphs.Where(g => MathF.Abs(g.Pen.Y - baseline) < 0.01f).Select(g => char.ConvertFromUtf32(g.Codepoint)));

    /// <summary>
    /// "ab cd" is 5 × 11 = 55 wide in a 200 by 100 box, so it starts at -100, -27.5 or 100 - 55 =
    /// 45. The baseline is 19 below the top of the 26-high line: 50 - 19 = 31, 13 - 19 = -6 and -24
    /// - 19 = -43.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 31f)]
    [InlineData(TextAnchor.UpperCenter, -27.5f, 31f)]
    [InlineData(TextAnchor.MiddleCenter, -27.5f, -6f)]
    [InlineData(TextAnchor.MiddleRight, 45f, -6f)]
    [InlineData(TextAnchor.LowerRight, 45f, -43f)]
    public void Alignment_places_the_first_pen(TextAnchor alignment, float x, float baseline)
    {
        using var f = new UiFixture();
        Text t = Make(f, "ab cd", new Vector2(200f, 100f), alignment);
        TextGlyphAssert(t.Glyphs[0], 'a', x, baseline);
        TextGlyphAssert(t.Glyphs[2], 'c', x + 33f, baseline); // the space is advanced over, not drawn
        Assert.Equal(4, t.Glyphs.Count);
    }

    private static void TextGlyphAssert(TextGlyph g, char c, float x, float y)
    {
        Assert.Equal(c, (char)g.Codepoint);
        Assert.Equal(x, g.Pen.X, 3);
        Assert.Equal(y, g.Pen.Y, 3);
    }

    /// <summary>
    /// "hello world" needs 121 units and breaks at 100, while "world foo" needs 99 and fits; it
    /// reads "worldfoo" because the space is not drawn. At 50 units four Latin letters (44) or two
    /// CJK characters (40) fit. An empty line still counts and takes its full height.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, new[] { "hello", "worldfoo" })]
    [InlineData("你好世界", 50f, new[] { "你好", "世界" })]
    [InlineData("ab你好", 45f, new[] { "ab你", "好" })]
    [InlineData("abcdefghij", 50f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab\n\ncd", 500f, new[] { "ab", "", "cd" })]
    public void Wrap_breaks_at_spaces_between_cjk_and_inside_long_words(string value, float width, string[] lines)
    {
        using var f = new UiFixture();
        Text t = Make(f, value, new Vector2(width, 400f));
        Assert.Equal(lines.Length, t.LineCount);
        for (int i = 0; i < lines.Length; i++) Assert.Equal(lines[i], Line(t, 200f - 19f - 26f * i));
    }

    [Fact]
    public void Overflow_and_truncate_decide_what_is_kept()
    {
        using var f = new UiFixture();
        Text t = Make(f, "one two three", new Vector2(40f, 40f));
        Assert.Equal("one", Line(t, 20f - 19f));
        Assert.Equal(3, t.Glyphs.Count); // two lines would need 52 units; the first line is always kept

        t.VerticalOverflow = VerticalWrapMode.Overflow;
        // With vertical overflow the lines that were cut come back, giving 3 + 3 + 5 letters.
        Assert.Equal(11, t.Glyphs.Count);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
        // Without wrapping, the spaces count towards the width: 13 characters × 11 = 143.
        Assert.Equal(143f, t.PreferredWidth, 3);
        Assert.Equal(26f, t.PreferredHeight, 3);
    }

    [Fact]
    public void Markup_colours_glyphs_nests_and_shows_unknown_tags()
    {
        using var f = new UiFixture();
        Text t = Make(f, "<color=#FF0000>re</color><color=#00FF0080>g<color=#0000FF>b</color>g</color><b>x</b></color>", new Vector2(1000f, 100f));
        // The label's alpha multiplies the tag's: 0.5 alone gives 128, and with the tag's 80 (128
        // of 255) it gives 64. Tags without alpha count as opaque.
        t.Color = new Color(1f, 1f, 1f, 0.5f);
        f.Test.Step();
        List<UiGlyph> glyphs = f.Draw().Glyphs;
        string shown = string.Concat(glyphs.Select(g => (char)g.Codepoint));
        // Only colour tags that pair up vanish. The <b> tags and the last </color>, which has
        // nothing to close, are drawn as text. After the inner blue tag closes, the colour goes
        // back to green.
        Assert.Equal("regbg<b>x</b></color>", shown);
        Color32 red = new(255, 0, 0, 128), green = new(0, 255, 0, 64), blue = new(0, 0, 255, 128), plain = new(255, 255, 255, 128);
        Assert.Equal(new[] { red, red, green, blue, green }, glyphs.Take(5).Select(g => g.Color));
        Assert.All(glyphs.Skip(5), g => Assert.Equal(plain, g.Color));
    }

    [Fact]
    public void Glyphs_reach_the_draw_list_in_window_pixels()
    {
        using var f = new UiFixture(1280, 720);
        Text t = Make(f, "a", new Vector2(200f, 100f));
        // Bold draws the letter a second time one pixel to the right, so one character gives two
        // glyphs, both in a single command.
        t.FontStyle = FontStyle.Bold;
        f.Test.Step();
        UiDrawList list = f.Draw();
        // Canvas scale 2/3; the pen (−100, 31) from the screen centre, y flipped.
        Assert.Equal(2, list.Glyphs.Count);
        UiGlyph g = list.Glyphs[0];
        Assert.Equal(640f - 100f * 2f / 3f, g.Position.X, 3);
        Assert.Equal(360f - 31f * 2f / 3f, g.Position.Y, 3);
        Assert.Equal(20f * 2f / 3f, g.Size, 3);
        Assert.Equal(g.Position.X + 1f, list.Glyphs[1].Position.X, 3);
        UiDrawCommand cmd = Assert.Single(list.Commands);
        Assert.Equal(UiCommandKind.Glyphs, cmd.Kind);
        Assert.Equal(2, cmd.Count);
    }
}
