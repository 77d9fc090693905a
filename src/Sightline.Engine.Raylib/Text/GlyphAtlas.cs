using Raylib_cs;

namespace Sightline.Engine.Raylib.Text;

/// <summary>
/// Glyph bitmaps packed into atlas pages that grow on demand: a codepoint is rasterized the first
/// time it is drawn at a raster size, so every codepoint the font has renders (Chinese UI text, any
/// nickname) without a fixed character set. Each glyph exists at a few raster em sizes; a draw picks
/// the nearest larger one and scales it with bilinear filtering.
/// Pages are gray + alpha (coverage in alpha) so the vertex colour tints them.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Raster em sizes in pixels. Draws never scale a glyph down by more than a third.</summary>
    public static readonly int[] RasterSizes = { 16, 24, 32, 48, 64, 96 };

    public const int PageSize = 1024;
    private const int Padding = 2;

    private readonly byte* _font;
    private readonly int _fontLength;
    private readonly OpenTypeMetrics _metrics;
    private readonly Dictionary<long, GlyphSlot> _slots = new(1024);
    private readonly List<Page> _pages = new();
    private readonly int[] _missing = new int[256];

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
        UploadDirtyPages();
    }

    /// <summary>Uploads pages whose pixels changed since their last upload.</summary>
    public void UploadDirtyPages()
    {
        foreach (Page page in _pages)
        {
            if (!page.Dirty) continue;
            fixed (byte* p = page.Pixels) Raylib_cs.Raylib.UpdateTexture(page.Texture, p);
            page.Dirty = false;
        }
    }

    public uint PageTexture(int page) => _pages[page].Texture.Id;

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
        for (int row = 0; row < height; row++)
        {
            int dst = ((y + Padding + row) * PageSize + x + Padding) * 2;
            for (int col = 0; col < width; col++)
            {
                page.Pixels[dst + col * 2] = 255;
                page.Pixels[dst + col * 2 + 1] = coverage[row * width + col];
            }
        }
        page.Dirty = true;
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
            V0 = (y + Padding - Border) / (float)PageSize,
            U1 = (x + Padding + width + Border) / (float)PageSize,
            V1 = (y + Padding + height + Border) / (float)PageSize,
        };
    }

    private Page AddPage()
    {
        var page = new Page();
        fixed (byte* p = page.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
            page.Texture = new Raylib_cs.Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }
        Raylib_cs.Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (Page page in _pages) Raylib_cs.Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _slots.Clear();
    }

    /// <summary>A shelf-packed page: rows of glyphs left to right, a new shelf when a row is full.</summary>
    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 2];
        public Raylib_cs.Texture2D Texture;
        public bool Dirty;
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
