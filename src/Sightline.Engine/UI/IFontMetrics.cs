namespace Sightline.Engine.UI;

/// <summary>
/// Glyph measures used to lay out text. The window supplies the bundled font's real measures;
/// headless hosts use <see cref="ApproximateFontMetrics"/>, so layout is deterministic in tests.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a codepoint at a font size (pixels).</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between baselines at a font size.</summary>
    float LineHeight(float size);

    /// <summary>Height of the ascender above the baseline at a font size.</summary>
    float Ascent(float size);
}
