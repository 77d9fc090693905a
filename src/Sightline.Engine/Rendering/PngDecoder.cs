/*
 * Decoding runs in two phases: a loop walks the chunks, checking each CRC and gathering header,
 * palette and compressed bytes, and only after IEND are the pixels worked out. Inflate expands the
 * joined data into one buffer sized from the header, Unfilter restores that buffer in place, and a
 * final loop turns each pixel into a Color32. The order matters, since the buffer size depends on
 * the header and the samples mean nothing until the filters are undone. All working state is local
 * to a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A small, strict PNG reader for pictures from the network (avatars). It reads 8-bit grey, grey
/// with alpha, RGB, RGBA and palette pictures (with a tRNS transparency chunk for palettes),
/// non-interlaced, and refuses everything else with a <see cref="PngFormatException"/>: other bit
/// depths, interlacing, a bad signature or chunk CRC, a missing or misplaced chunk, short or
/// excess pixel data, and pictures wider or taller than <see cref="MaxDimension"/> (checked before
/// anything is allocated, so a hostile header cannot make it allocate much). Ancillary chunks are
/// skipped; a damaged one still fails its CRC.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest width and height accepted.</summary>
    public const int MaxDimension = 2048;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes <paramref name="png"/> into a new texture (row 0 at the top), applied once.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        // The default colour type is never acted on: the first chunk must be IHDR, so the later
        // cases see a header that ReadHeader has accepted.
        Header header = default;
        bool haveHeader = false, sawData = false, dataEnded = false, sawEnd = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();

        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new PngFormatException("不是 PNG 图片（签名不符）");
        int pos = Signature.Length;
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four bytes each, with no
            // data. Running out of input before IEND ends here, while bytes after IEND are not
            // read.
            if (png.Length - pos < 12) throw new PngFormatException("PNG 数据不完整");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The subtraction cannot go negative after the check above, and the uint is compared
            // with it as a long, so a huge length cannot wrap. The casts and slices below rely on
            // this.
            if (length > int.MaxValue || length > png.Length - pos - 12) throw new PngFormatException("PNG 数据块长度越界");
            // The CRC covers type and data but not the length field, so both are sliced together.
            ReadOnlySpan<byte> typeAndData = png.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (PngCrc.Compute(typeAndData) != crc) throw new PngFormatException("PNG 数据块校验失败");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            pos += 12 + (int)length;

            if (!haveHeader && type != "IHDR") throw new PngFormatException("PNG 缺少 IHDR 数据块");
            // Any other chunk after the first IDAT closes the run, so a later IDAT is refused.
            if (sawData && type != "IDAT") dataEnded = true;
            switch (type)
            {
                case "IHDR":
                    if (haveHeader) throw new PngFormatException("PNG 有多个 IHDR 数据块");
                    header = ReadHeader(data);
                    haveHeader = true;
                    break;
                case "PLTE":
                    if (sawData || palette is not null || data.Length % 3 != 0 || data.Length == 0 || data.Length > 256 * 3)
                        throw new PngFormatException("PNG 调色板无效");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // The alpha list may be shorter than the palette but not longer: a 12-byte
                    // palette has 4 entries and takes at most 4 alpha bytes.
                    if (header.ColourType != 3 || palette is null || sawData || data.Length > palette.Length / 3)
                        throw new PngFormatException("PNG 透明数据块不受支持");
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    if (dataEnded) throw new PngFormatException("PNG 图像数据不连续");
                    if (header.ColourType == 3 && palette is null) throw new PngFormatException("PNG 缺少调色板");
                    sawData = true;
                    // The IDAT chunks form one zlib stream that may be split at any byte, so they
                    // are joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // An unknown critical chunk (upper-case first letter) changes how the picture reads.
                    if (char.IsAsciiLetterUpper(type[0])) throw new PngFormatException($"PNG 数据块 {type} 不受支持");
                    break;
            }
        }
        if (!sawData) throw new PngFormatException("PNG 没有图像数据");

        // A palette pixel is a single index byte; the last arm is type 6, the only other value
        // ReadHeader lets through.
        int channels = header.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = header.Width * channels;
        // Each row carries one filter byte before its samples. The largest case, 2048 × 2048 RGBA,
        // gives 8193 × 2048 = 16,779,264 bytes.
        long expected = (long)(stride + 1) * header.Height;
        byte[] raw = Inflate(compressed, expected);
        Unfilter(raw, stride, header.Height, channels);

        var pixels = new Color32[header.Width * header.Height];
        for (int y = 0; y < header.Height; y++)
        {
            // Skips the filter byte: for an RGB picture 3 wide the stride is 9, so row 2 has its
            // samples from 2 × 10 + 1 = 21.
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < header.Width; x++)
            {
                int s = row + x * channels;
                pixels[y * header.Width + x] = header.ColourType switch
                {
                    0 => new Color32(raw[s], raw[s], raw[s]),
                    4 => new Color32(raw[s], raw[s], raw[s], raw[s + 1]),
                    2 => new Color32(raw[s], raw[s + 1], raw[s + 2]),
                    6 => new Color32(raw[s], raw[s + 1], raw[s + 2], raw[s + 3]),
                    _ => FromPalette(raw[s], palette!, paletteAlpha),
                };
            }
        }
        var texture = new Texture2D(header.Width, header.Height);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private readonly record struct Header(int Width, int Height, byte ColourType);

    private static Header ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13) throw new PngFormatException("PNG 的 IHDR 长度无效");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        // Compared while still unsigned, so a value above int.MaxValue is refused here instead of
        // turning negative in the cast below.
        if (width == 0 || height == 0 || width > MaxDimension || height > MaxDimension)
            throw new PngFormatException($"PNG 尺寸 {width}×{height} 超出范围（最大 {MaxDimension}）");
        byte depth = data[8], colourType = data[9];
        if (colourType is not (0 or 2 or 3 or 4 or 6)) throw new PngFormatException($"PNG 颜色类型 {colourType} 无效");
        if (depth != 8) throw new PngFormatException($"PNG 位深 {depth} 不受支持（只支持 8 位）");
        if (data[10] != 0 || data[11] != 0) throw new PngFormatException("PNG 压缩或滤波方式无效");
        if (data[12] != 0) throw new PngFormatException("PNG 隔行扫描不受支持");
        return new Header((int)width, (int)height, colourType);
    }

    private static byte[] Inflate(MemoryStream compressed, long expected)
    {
        var raw = new byte[expected];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // A single read may return fewer bytes than asked for, so reading goes on until
                // the buffer is full.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new PngFormatException("PNG 图像数据过短");
                read += n;
            }
            // More pixel data than the header allows is damage, not something to ignore.
            if (z.ReadByte() != -1) throw new PngFormatException("PNG 图像数据过长");
        }
        catch (InvalidDataException ex)
        {
            throw new PngFormatException("PNG 图像数据无法解压", ex);
        }
        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row starts with its filter byte.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        // Rows go top to bottom and bytes left to right, because the neighbours used below must
        // already be restored.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = raw[row];
            if (filter > 4) throw new PngFormatException($"PNG 行滤波类型 {filter} 无效");
            for (int i = 0; i < stride; i++)
            {
                int at = row + 1 + i;
                // Stepping back bpp bytes reaches the same channel of the pixel to the left;
                // neighbours outside the picture count as 0.
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                // The sum is kept modulo 256, as the filters require: 250 + 10 gives 4.
                raw[at] = (byte)(raw[at] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20. Another tie
    /// order would decode some pixels wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color32 FromPalette(byte index, byte[] palette, byte[]? alpha)
    {
        // Checks the entry's last byte: with 4 entries (12 bytes), index 3 ends at 11 and passes,
        // while index 4 would end at 14 and is refused.
        if (index * 3 + 2 >= palette.Length) throw new PngFormatException($"PNG 调色板索引 {index} 越界");
        // Entries beyond the end of the alpha list are fully opaque.
        byte a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }
}
