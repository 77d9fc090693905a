/*
 * Parses a font's table directory once, in the constructor, and copies the advances and the
 * character map into arrays, so later queries never need the font bytes again. A query turns a
 * codepoint into a glyph index by binary search, the glyph index into an advance in font units,
 * and that into pixels by size / UnitsPerEm. Either cmap format fills the same three group arrays,
 * and a flag set at construction says how the glyph values in them are to be read. Nothing is
 * written after construction.
 */
using System.Buffers.Binary;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib.Text;

/// <summary>
/// Exact glyph measures of an OpenType / TrueType font, read from its own tables (head, hhea,
/// hmtx, cmap formats 4 and 12). Sizes are em sizes in pixels, the engine's "font size". Layout
/// uses these, the glyph atlas only draws, so text measures the same whatever raster size is used.
/// </summary>
public sealed class OpenTypeMetrics : IFontMetrics
{
    /// <summary>
    /// Indexed by glyph, but may be shorter than the font's glyph count: hmtx stores advances only
    /// up to the count in hhea, and later glyphs share the last one.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// The three group arrays run in parallel, with both ends inclusive. The lookup relies on the
    /// groups being in ascending order, as the font stores them.
    /// </summary>
    private readonly uint[] _groupStart;
    private readonly uint[] _groupEnd;
    /// <summary>
    /// First glyph of the group for format 12, but the segment's own index for format 4.
    /// </summary>
    private readonly uint[] _groupGlyph;
    private readonly bool _groupsAreDeltas; // format 4 segments: glyph = (cp + delta) & 0xFFFF when no range offset
    private readonly byte[] _format4;

    public OpenTypeMetrics(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("Font file too short.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header: the tag comes first and the
            // offset from the start of the file sits at byte 8.
            ReadOnlySpan<byte> rec = font.Slice(12 + i * 16, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Font lacks head, hhea, hmtx or cmap.");

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        _advances = new ushort[metrics];
        // Each hmtx entry is 4 bytes, an advance followed by a side bearing that is skipped here.
        for (int i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtx + i * 4)..]);

        int subtable12 = -1, subtable4 = -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> rec = font.Slice(cmap + 4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets count from the start of cmap, not of the file.
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[at..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && subtable12 < 0) subtable12 = at;
            if (format == 4 && subtable4 < 0) subtable4 = at;
        }

        _format4 = Array.Empty<byte>();
        // Format 12 wins when both exist, because format 4 holds only 16-bit codepoints and would
        // lose those above 0xFFFF.
        if (subtable12 >= 0)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(subtable12 + 12)..]);
            _groupStart = new uint[groups];
            _groupEnd = new uint[groups];
            _groupGlyph = new uint[groups];
            for (int g = 0; g < groups; g++)
            {
                ReadOnlySpan<byte> rec = font.Slice(subtable12 + 16 + g * 12, 12);
                _groupStart[g] = BinaryPrimitives.ReadUInt32BigEndian(rec);
                _groupEnd[g] = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                _groupGlyph[g] = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            }
        }
        else if (subtable4 >= 0)
        {
            // Keep the subtable's bytes: glyphs behind an idRangeOffset are read from it on demand.
            int length = BinaryPrimitives.ReadUInt16BigEndian(font[(subtable4 + 2)..]);
            _format4 = font.Slice(subtable4, Math.Min(length, font.Length - subtable4)).ToArray();
            int segments = BinaryPrimitives.ReadUInt16BigEndian(_format4.AsSpan(6)) / 2;
            _groupStart = new uint[segments];
            _groupEnd = new uint[segments];
            _groupGlyph = new uint[segments];
            for (int s = 0; s < segments; s++)
            {
                _groupEnd[s] = BinaryPrimitives.ReadUInt16BigEndian(_format4.AsSpan(14 + s * 2));
                // A 2-byte pad separates the end codes from the start codes, hence 16 and not 14:
                // with 3 segments the ends begin at byte 14 and the starts at 22.
                _groupStart[s] = BinaryPrimitives.ReadUInt16BigEndian(_format4.AsSpan(16 + segments * 2 + s * 2));
                _groupGlyph[s] = (uint)s; // segment index; resolved in GlyphIndex
            }
            _groupsAreDeltas = true;
        }
        else
        {
            throw new InvalidDataException("Font has no Unicode cmap of format 4 or 12.");
        }
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The font's glyph for a codepoint; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        uint cp = (uint)codepoint;
        int lo = 0, hi = _groupStart.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            // For a format 12 group 0x41 to 0x5A whose first glyph is 34, codepoint 0x43 gives 34
            // + 2 = 36.
            if (cp > _groupEnd[mid]) lo = mid + 1;
            else if (cp < _groupStart[mid]) hi = mid - 1;
            else return _groupsAreDeltas ? Format4Glyph((int)_groupGlyph[mid], cp) : (int)(_groupGlyph[mid] + (cp - _groupStart[mid]));
        }
        return 0;
    }

    private int Format4Glyph(int segment, uint cp)
    {
        ReadOnlySpan<byte> t = _format4;
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        int deltaAt = 16 + segments * 4 + segment * 2;
        int rangeAt = 16 + segments * 6 + segment * 2;
        int delta = BinaryPrimitives.ReadInt16BigEndian(t[deltaAt..]);
        int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
        // The sum is taken modulo 65536, so a negative delta works: codepoint 65 with delta -29
        // gives glyph 36.
        if (range == 0) return (int)((cp + (uint)delta) & 0xFFFF);
        // The range offset counts from the position of its own entry, so rangeAt is part of the
        // address: entry at 36, offset 4, third codepoint of the segment gives 36 + 4 + 4 = 44.
        int at = rangeAt + range + (int)(cp - _groupStart[segment]) * 2;
        if (at + 2 > t.Length) return 0;
        int glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
        // Zero means missing and must be tested before adding the delta, which would otherwise
        // turn it into some other glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>True when the font has a glyph of its own for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        // With 3 stored advances, glyph 7 reads index 2, the shared last advance.
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * size / UnitsPerEm;

    /// <summary>
    /// Descender is normally negative, so subtracting it adds the depth below the baseline: 880,
    /// -120 and no gap at 1000 units per em give 20 pixels for size 20.
    /// </summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    public float Ascent(float size) => Ascender * size / UnitsPerEm;
}
