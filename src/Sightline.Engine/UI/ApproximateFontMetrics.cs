/*
 * Estimates text measures from code point and size alone, scaling fixed ratios without reading any
 * font.
 */
namespace Sightline.Engine.UI;

/// <summary>Fixed measures: wide (CJK) glyphs advance one em, others 0.55 em.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    /// <summary>
    /// At size 20 a wide glyph advances 20 and any other 11.
    /// </summary>
    public float Advance(int codepoint, float size) => (IsWide(codepoint) ? 1f : 0.55f) * size;
    public float LineHeight(float size) => 1.3f * size;
    public float Ascent(float size) => 0.95f * size;

    /// <summary>
    /// Range ends are inclusive; the leading 0x1100 test settles Latin text in one comparison.
    /// </summary>
    public static bool IsWide(int cp) =>
        cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
                         (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
                         (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x1F300 && cp <= 0x1FAFF) || (cp >= 0x20000 && cp <= 0x3FFFD));
}
