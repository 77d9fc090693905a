/*
 * Turns a string into positioned glyphs in three passes that must run in order: Parse fills the
 * character list, BreakLines cuts that list into index ranges, and Place converts the ranges into
 * pen positions inside a rectangle. The passes share one character list and one line list, which
 * are cleared and refilled on reuse, so an instance holds the result for one text at a time. Lines
 * refer to characters by index, so they are only meaningful until the next Parse. Widths come from
 * the font metrics passed in, and the same metrics and size must go to BreakLines and Place for
 * alignment to match the glyphs.
 */
using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>Anchor of text (or children) within a rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The numbers matter: Place reads value / 3 as the row and value % 3 as the column, so
    /// MiddleRight = 5 gives row 1, column 2.
    /// </summary>
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>One laid-out glyph: codepoint, pen position (baseline left, own space, y up) and colour.</summary>
internal struct TextGlyph
{
    public int Codepoint;
    public Vector2 Pen;
    public Color32 Color;
    /// <summary>
    /// When false, Color holds only the default value and must not be used as the glyph's colour.
    /// </summary>
    public bool OwnColor;
}

/// <summary>A character after markup parsing.</summary>
internal struct RichChar
{
    public int Codepoint;
    public Color32 Color;
    public bool OwnColor;
}

/// <summary>
/// A half-open range [Start, End) of character indices. Trailing spaces lie outside End and are not
/// counted in Width.
/// </summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Markup parsing, line breaking and placement of text. Breaks go after spaces (the space is
/// dropped at the end of the line) and before or after any wide (CJK) character; a word longer
/// than the line is cut between characters.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<RichChar> _chars = new(64);
    private readonly List<TextLine> _lines = new(8);
    /// <summary>
    /// Colours of the tags still open, innermost last; a closing tag uncovers the enclosing colour
    /// again.
    /// </summary>
    private readonly List<Color32> _colorStack = new(4);

    public List<RichChar> Chars => _chars;

    /// <summary>Pen position after the last placed character (where a caret goes).</summary>
    public Vector2 EndPen { get; private set; }
    public List<TextLine> Lines => _lines;

    /// <summary>Parses <paramref name="text"/> into characters, reading color tags when <paramref name="rich"/>.</summary>
    public void Parse(string text, bool rich)
    {
        _chars.Clear();
        _colorStack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // TryTag moves i past the tag only on success; otherwise i is unchanged and the '<' is
            // added as an ordinary character.
            if (rich && ch == '<' && TryTag(text, ref i)) continue;
            int cp;
            // A valid surrogate pair becomes one codepoint; an unpaired surrogate falls through
            // and is kept as its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                i++;
            }
            // Dropping '\r' makes "\r\n" count as a single line break.
            if (cp == '\r') continue;
            bool own = _colorStack.Count > 0;
            _chars.Add(new RichChar { Codepoint = cp, OwnColor = own, Color = own ? _colorStack[^1] : default });
        }
    }

    private bool TryTag(string text, ref int i)
    {
        ReadOnlySpan<char> rest = text.AsSpan(i);
        if (rest.StartsWith("</color>", StringComparison.OrdinalIgnoreCase) && _colorStack.Count > 0)
        {
            _colorStack.RemoveAt(_colorStack.Count - 1);
            i += 8;
            return true;
        }
        if (!rest.StartsWith("<color=", StringComparison.OrdinalIgnoreCase)) return false;
        int close = rest.IndexOf('>');
        if (close < 0) return false;
        // 7 is the length of "<color=", so the slice is what stands between '=' and '>'.
        ReadOnlySpan<char> value = rest[7..close].Trim();
        // The length check keeps a lone quote character from being sliced with start past end.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColor(value, out Color color)) return false;
        _colorStack.Add(color);
        i += close + 1;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        // An unknown name yields a red of -1, which the return below turns into false, so the tag
        // stays visible as text.
        color = value switch
        {
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.647f, 0f),
            _ => new Color(-1f, 0f, 0f),
        };
        return color.R >= 0f;
    }

    /// <summary>Breaks the parsed characters into lines no wider than <paramref name="maxWidth"/> (infinity for no wrapping).</summary>
    public void BreakLines(IFontMetrics fonts, float size, float maxWidth)
    {
        _lines.Clear();
        // lastBreak is the index where a next line could start, or -1 when the current line has no
        // break yet.
        int lineStart = 0, lastBreak = -1;
        float x = 0f;
        int n = _chars.Count;
        for (int i = 0; i < n; i++)
        {
            int cp = _chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(fonts, size, lineStart, i);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            bool wide = ApproximateFontMetrics.IsWide(cp);
            if (wide && i > lineStart) lastBreak = i;
            float adv = fonts.Advance(cp, size);
            // A space never triggers a wrap, since it is trimmed at the line end. Requiring i >
            // lineStart leaves at least one character on each wrapped line, even if it is wider
            // than maxWidth. The small tolerance absorbs rounding when text is measured and then
            // laid out at exactly that width.
            if (x + adv > maxWidth + 1e-3f && i > lineStart && cp != ' ')
            {
                // With advances of 1 and maxWidth 4, "ab cd" overflows at 'd' (i = 4) with
                // lastBreak 3: the first line becomes "ab", and 'c' moves down with 'd'.
                int cut = lastBreak > lineStart ? lastBreak : i;
                AddLine(fonts, size, lineStart, cut);
                lineStart = cut;
                lastBreak = -1;
                x = 0f;
                // Characters between the cut and i now open the new line, so their advances are
                // summed again before the current one is added.
                for (int k = lineStart; k < i; k++) x += fonts.Advance(_chars[k].Codepoint, size);
            }
            x += adv;
            if (cp == ' ' || wide) lastBreak = i + 1;
        }
        // Runs unconditionally, so empty text gives one empty line and a final '\n' gives an empty
        // last line.
        AddLine(fonts, size, lineStart, n);
    }

    private void AddLine(IFontMetrics fonts, float size, int start, int end)
    {
        // Trimming before measuring keeps trailing spaces from shifting centred or right-aligned
        // lines.
        int trimmed = end;
        while (trimmed > start && _chars[trimmed - 1].Codepoint == ' ') trimmed--;
        float w = 0f;
        for (int k = start; k < trimmed; k++) w += fonts.Advance(_chars[k].Codepoint, size);
        _lines.Add(new TextLine { Start = start, End = trimmed, Width = w });
    }

    /// <summary>Height of a block of <paramref name="lines"/> lines: one line height plus a line step per extra line.</summary>
    public static float BlockHeight(IFontMetrics fonts, float size, float lineSpacing, int lines) =>
        lines <= 0 ? 0f : fonts.LineHeight(size) + (lines - 1) * fonts.LineHeight(size) * lineSpacing;

    /// <summary>Widest line of the last break.</summary>
    public float MaxLineWidth()
    {
        float w = 0f;
        foreach (TextLine l in _lines) w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>Places the broken lines in <paramref name="rect"/> by <paramref name="anchor"/>, writing glyphs (spaces and controls skipped).</summary>
    public void Place(IFontMetrics fonts, float size, float lineSpacing, Rect rect, TextAnchor anchor, bool truncate, List<TextGlyph> output)
    {
        output.Clear();
        EndPen = default;
        int lineCount = _lines.Count;
        float lineHeight = fonts.LineHeight(size), step = lineHeight * lineSpacing;
        // Lines are dropped from the end until the block fits, but the first always stays. With
        // line height 10 and spacing 1, three lines in a height of 25 become two. Only the local
        // count shrinks; the line list keeps every line.
        if (truncate)
        {
            while (lineCount > 1 && BlockHeight(fonts, size, lineSpacing, lineCount) > rect.Height + 1e-3f) lineCount--;
        }
        // Measured after truncation, so middle and lower anchors align the lines that remain.
        float block = BlockHeight(fonts, size, lineSpacing, lineCount);
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        float ascent = fonts.Ascent(size);
        for (int li = 0; li < lineCount; li++)
        {
            TextLine line = _lines[li];
            float x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            // Y points up, so each further line subtracts one step.
            float baseline = top - ascent - li * step;
            for (int k = line.Start; k < line.End; k++)
            {
                RichChar c = _chars[k];
                // Spaces and control characters produce no glyph but still advance the pen below.
                if (c.Codepoint > ' ')
                    output.Add(new TextGlyph { Codepoint = c.Codepoint, Pen = new Vector2(x, baseline), Color = c.Color, OwnColor = c.OwnColor });
                x += fonts.Advance(c.Codepoint, size);
            }
            // Overwritten per line, so it ends up on the last line placed.
            EndPen = new Vector2(x, baseline);
        }
    }
}
