using System.Numerics;
using System.Text;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib.Ui;

/// <summary>Appends a single line of text to a draw list (window overlays, the benchmark's bare frame).</summary>
public static class UiText
{
    /// <summary>Adds one glyph command for <paramref name="text"/> with its pen starting at <paramref name="baselineLeft"/>; returns the advance.</summary>
    public static float Append(UiDrawList list, IFontMetrics fonts, string text, Vector2 baselineLeft, float size, Color32 color)
    {
        int start = list.Glyphs.Count;
        float x = baselineLeft.X;
        foreach (Rune r in text.EnumerateRunes())
        {
            list.Glyphs.Add(new UiGlyph { Codepoint = r.Value, Position = new Vector2(x, baselineLeft.Y), Size = size, Color = color });
            x += fonts.Advance(r.Value, size);
        }
        list.Commands.Add(new UiDrawCommand { Kind = UiCommandKind.Glyphs, Start = start, Count = list.Glyphs.Count - start });
        return x - baselineLeft.X;
    }

    /// <summary>Width of one line of text.</summary>
    public static float Measure(IFontMetrics fonts, string text, float size)
    {
        float w = 0;
        foreach (Rune r in text.EnumerateRunes()) w += fonts.Advance(r.Value, size);
        return w;
    }
}
