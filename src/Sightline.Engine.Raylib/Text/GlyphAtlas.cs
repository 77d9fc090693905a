using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sightline.Engine.Raylib.Text;

/// <summary>
/// Glyph bitmaps packed into atlas pages that grow on demand: a codepoint is rasterized the first
/// time it is drawn at a raster size, so every codepoint the font has renders (Chinese UI text, any
/// nickname) without a fixed character set. Each glyph exists at a few raster em sizes; a draw picks
/// the nearest larger one and scales it with bilinear filtering.
/// Pages are gray + alpha (coverage in alpha, white over the glyph's box, black around it) so the
/// vertex colour tints them. They live on the GPU only: each glyph is written into its page's
/// texture when it is rasterized, so no CPU copy of a page (2 MiB) is kept or sent again whole.
/// A page's texture holds only the rows its shelves reach, in powers of two from
/// <see cref="FirstPageRows"/> up to <see cref="PageSize"/> (a screen of text fills about a tenth
/// of a page); it grows in place, under the same texture id, when a shelf needs more, and the
/// glyphs already on it keep their texels (their V coordinates are rescaled exactly, by a power
/// of two).
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Raster em sizes in pixels. Draws never scale a glyph down by more than a third.</summary>
    public static readonly int[] RasterSizes = { 16, 24, 32, 48, 64, 96 };

    public const int PageSize = 1024;

    /// <summary>Rows a new page's texture starts with.</summary>
    public const int FirstPageRows = 128;

    private const int Padding = 2;
    private const int ZeroBandRows = 16;
    private static readonly byte[] ZeroBand = new byte[PageSize * ZeroBandRows * 2];

    private readonly byte* _font;
    private readonly int _fontLength;
    private readonly OpenTypeMetrics _metrics;
    private readonly Dictionary<long, GlyphSlot> _slots = new(1024);
    private readonly List<Page> _pages = new();
    private readonly int[] _missing = new int[256];
    private byte[] _glyphTexels = new byte[4096];

    /// <summary>An atlas rasterizing from <paramref name="font"/>, which must stay open as long as the atlas.</summary>
    public GlyphAtlas(FontFile font, OpenTypeMetrics metrics)
    {
        _fontLength = font.Length;
        _font = font.Data;
        _metrics = metrics;
    }

    public OpenTypeMetrics Metrics => _metrics;

    public int PageCount => _pages.Count;

    /// <summary>Glyphs rasterized so far (all raster sizes).</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>The raster size used for a font size: the smallest that is not smaller, else the largest.</summary>
    public static int RasterIndexFor(float size)
    {
        for (int i = 0; i < RasterSizes.Length; i++) if (RasterSizes[i] >= size - 0.01f) return i;
        return RasterSizes.Length - 1;
    }

    /// <summary>Looks a glyph up; false when it has not been rasterized yet.</summary>
    public bool TryGet(int codepoint, int rasterIndex, out GlyphSlot slot) =>
        _slots.TryGetValue(Key(codepoint, rasterIndex), out slot);

    /// <summary>
    /// Rasterizes every codepoint of <paramref name="codepoints"/> not yet in the atlas at
    /// <paramref name="rasterIndex"/>, then uploads the pages that changed.
    /// </summary>
    public void Ensure(ReadOnlySpan<int> codepoints, int rasterIndex)
    {
        int n = 0;
        foreach (int cp in codepoints)
        {
            if (_slots.ContainsKey(Key(cp, rasterIndex))) continue;
            bool duplicate = false;
            for (int i = 0; i < n; i++) if (_missing[i] == cp) { duplicate = true; break; }
            if (duplicate) continue;
            _missing[n++] = cp;
            if (n == _missing.Length) { Rasterize(_missing.AsSpan(0, n), rasterIndex); n = 0; }
        }
        if (n > 0) Rasterize(_missing.AsSpan(0, n), rasterIndex);
    }

    public uint PageTexture(int page) => _pages[page].Texture;

    private static long Key(int codepoint, int rasterIndex) => ((long)codepoint << 4) | (uint)rasterIndex;

    /// <summary>Raylib's size is the pixel height of ascender minus descender (stb_truetype's convention).</summary>
    private int RaylibSize(int rasterIndex) =>
        (int)MathF.Round(RasterSizes[rasterIndex] * (_metrics.Ascender - _metrics.Descender) / (float)_metrics.UnitsPerEm);

    private void Rasterize(ReadOnlySpan<int> codepoints, int rasterIndex)
    {
        int fontSize = RaylibSize(rasterIndex);
        // stb_truetype scales so ascender − descender spans fontSize pixels; raylib shifts offsetY
        // down by the truncated ascent, which is undone here to measure from the baseline.
        float scale = fontSize / (float)(_metrics.Ascender - _metrics.Descender);
        int ascentPixels = (int)(_metrics.Ascender * scale);
        float rasterEm = _metrics.UnitsPerEm * scale;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(_font, _fontLength, fontSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            // Nothing rasterized: remember blank slots so the same request is not repeated every frame.
            foreach (int cp in codepoints) _slots[Key(cp, rasterIndex)] = GlyphSlot.Blank(rasterEm);
            return;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                Image img = g.Image;
                bool drawable = img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale
                                && _metrics.HasGlyph(codepoints[i]);
                _slots[Key(codepoints[i], rasterIndex)] = drawable
                    ? Pack((byte*)img.Data, img.Width, img.Height, g.OffsetX, g.OffsetY - ascentPixels, rasterEm)
                    : GlyphSlot.Blank(rasterEm);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private GlyphSlot Pack(byte* coverage, int width, int height, int offsetX, int top, float rasterEm)
    {
        int w = width + Padding * 2, h = height + Padding * 2;
        Page page = _pages.Count > 0 ? _pages[^1] : AddPage();
        if (!page.TryPlace(w, h, out int x, out int y))
        {
            page = AddPage();
            if (!page.TryPlace(w, h, out x, out y)) return GlyphSlot.Blank(rasterEm);
        }
        if (y + h > page.Rows) Grow(page, _pages.Count - 1, y + h);
        int texels = width * height;
        if (_glyphTexels.Length < texels * 2) _glyphTexels = new byte[texels * 2];
        for (int i = 0; i < texels; i++)
        {
            _glyphTexels[i * 2] = 255;
            _glyphTexels[i * 2 + 1] = coverage[i];
        }
        // The padding around the box keeps the page's initial zeros (black, no coverage).
        fixed (byte* p = _glyphTexels)
            Rlgl.UpdateTexture(page.Texture, x + Padding, y + Padding, width, height, PixelFormat.UncompressedGrayAlpha, p);
        // The quad keeps one transparent texel around the bitmap so bilinear edges fade out cleanly.
        const int Border = 1;
        return new GlyphSlot
        {
            Page = _pages.Count - 1,
            Drawable = true,
            RasterEm = rasterEm,
            Left = offsetX - Border,
            Top = top - Border,
            Width = width + Border * 2,
            Height = height + Border * 2,
            U0 = (x + Padding - Border) / (float)PageSize,
            V0 = (y + Padding - Border) / (float)page.Rows,
            U1 = (x + Padding + width + Border) / (float)PageSize,
            V1 = (y + Padding + height + Border) / (float)page.Rows,
        };
    }

    private Page AddPage()
    {
        var page = new Page
        {
            Texture = Rlgl.LoadTexture(null, PageSize, FirstPageRows, PixelFormat.UncompressedGrayAlpha, 1),
            Rows = FirstPageRows,
        };
        ClearRows(page.Texture, 0, FirstPageRows);
        Rlgl.TextureParameters(page.Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(page.Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// Doubles the page's texture until it has <paramref name="rowsNeeded"/> rows: its texels are
    /// read back, the same texture id gets the larger image, the old rows are written again and the
    /// new ones cleared. The V coordinates of the page's glyphs scale by old rows / new rows, a power
    /// of two, so they address the same texels exactly.
    /// </summary>
    private void Grow(Page page, int pageIndex, int rowsNeeded)
    {
        int oldRows = page.Rows, rows = oldRows;
        while (rows < rowsNeeded) rows *= 2;
        void* old = Rlgl.ReadTexturePixels(page.Texture, PageSize, oldRows, PixelFormat.UncompressedGrayAlpha);
        try
        {
            GlTextureStorage.ResizeGrayAlpha(page.Texture, PageSize, rows);
            Rlgl.UpdateTexture(page.Texture, 0, 0, PageSize, oldRows, PixelFormat.UncompressedGrayAlpha, old);
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(old);
        }
        ClearRows(page.Texture, oldRows, rows);
        page.Rows = rows;
        float scale = oldRows / (float)rows;
        foreach (long key in _slots.Keys)
        {
            ref GlyphSlot slot = ref CollectionsMarshal.GetValueRefOrNullRef(_slots, key);
            if (!slot.Drawable || slot.Page != pageIndex) continue;
            slot.V0 *= scale;
            slot.V1 *= scale;
        }
    }

    /// <summary>
    /// Clears rows [from, to) of a page's texture (a new texture's texels are undefined), a band at a
    /// time from a small buffer: a page-sized one would stay resident in whichever heap it came from.
    /// </summary>
    private static void ClearRows(uint texture, int from, int to)
    {
        fixed (byte* zeros = ZeroBand)
            for (int y = from; y < to; y += ZeroBandRows)
                Rlgl.UpdateTexture(texture, 0, y, PageSize, ZeroBandRows, PixelFormat.UncompressedGrayAlpha, zeros);
    }

    public void Dispose()
    {
        foreach (Page page in _pages) Rlgl.UnloadTexture(page.Texture);
        _pages.Clear();
        _slots.Clear();
    }

    /// <summary>A shelf-packed page: rows of glyphs left to right, a new shelf when a row is full.</summary>
    private sealed class Page
    {
        public uint Texture;

        /// <summary>Rows the texture has now (a power of two up to the page size).</summary>
        public int Rows;
        private int _shelfY, _shelfHeight, _cursorX;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > PageSize || h > PageSize) return false;
            if (_cursorX + w > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }
            if (_shelfY + h > PageSize) return false;
            x = _cursorX;
            y = _shelfY;
            _cursorX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }
    }
}
