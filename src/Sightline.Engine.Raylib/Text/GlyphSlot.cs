
namespace Sightline.Engine.Raylib.Text;

/// <summary>Where a rasterized glyph lives: its page, texture rectangle and placement at its raster em size.</summary>
public struct GlyphSlot
{
    public int Page;
    public bool Drawable;
    public float RasterEm;

    /// <summary>Bitmap left edge from the pen, raster pixels.</summary>
    public int Left;

    /// <summary>Bitmap top from the baseline, raster pixels, y down (negative above the baseline).</summary>
    public int Top;

    public int Width, Height;
    public float U0, V0, U1, V1;

    public static GlyphSlot Blank(float rasterEm) => new() { RasterEm = rasterEm };
}
