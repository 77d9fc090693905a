using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Everything a run of glyphs in the draw list is computed from, apart from the glyphs
/// themselves (named by their layout count). Only 4-byte fields, so two values can be compared
/// bit for bit with no padding between them.
/// </summary>
internal struct GlyphRunInputs
{
    public int LayoutVersion;
    /// <summary>1: bold (each glyph twice); 2: flat (tag colours ignored).</summary>
    public int Flags;
    public float FontSize;
    public Vector2 Offset;
    public Color BaseColor;
    public Color Multiplier;
    public Matrix4x4 World;
}
