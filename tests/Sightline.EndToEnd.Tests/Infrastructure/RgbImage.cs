/*
 * Holds a picture as three bytes per pixel that can be read, marked and saved. The drawing methods
 * go through Plot, which drops points outside the picture, while the indexer computes the offset
 * directly. SavePng writes the signature and then the IHDR, IDAT and IEND chunks through
 * WriteChunk, which adds the length and a table-driven CRC to each.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// A packed 8-bit RGB picture (row 0 at the top), as an X screen grab delivers it; can draw simple
/// marks on itself and save itself as a PNG for test artefacts.
/// </summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height}");
        if (pixels.Length != width * height * 3)
            throw new ArgumentException($"{pixels.Length} bytes are not {width}×{height} RGB pixels.", nameof(pixels));
        Width = width;
        Height = height;
        // The array is kept, not copied, so drawing here changes the caller's bytes too.
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B of each pixel, row by row.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
        set
        {
            int i = (y * Width + x) * 3;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
        }
    }

    /// <summary>
    /// Copies the pixel bytes, so marks drawn on the clone leave this picture untouched.
    /// </summary>
    public RgbImage Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>A rectangle outline, clipped to the picture.</summary>
    public void DrawRectangle(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour)
    {
        // Both ends are inclusive, and corners are expected in ascending order: with x0 above x1
        // the horizontal edges are not drawn.
        for (int x = x0; x <= x1; x++)
        {
            Plot(x, y0, colour);
            Plot(x, y1, colour);
        }
        for (int y = y0; y <= y1; y++)
        {
            Plot(x0, y, colour);
            Plot(x1, y, colour);
        }
    }

    /// <summary>A plus sign of arm length <paramref name="arm"/>, clipped to the picture.</summary>
    public void DrawCross(int cx, int cy, int arm, (byte R, byte G, byte B) colour)
    {
        for (int d = -arm; d <= arm; d++)
        {
            Plot(cx + d, cy, colour);
            Plot(cx, cy + d, colour);
        }
    }

    private void Plot(int x, int y, (byte R, byte G, byte B) colour)
    {
        // The cast turns a negative coordinate into a huge one (-1 becomes 4294967295), so one
        // comparison checks both bounds.
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) this[x, y] = colour;
    }

    /// <summary>Writes an 8-bit RGB PNG (no filtering), readable by <see cref="PngImage"/> and any viewer.</summary>
    public void SavePng(string path)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero: standard compression, standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)Height);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type RGB
        WriteChunk(file, "IHDR", header);

        using var compressed = new MemoryStream();
        // Disposed before the bytes are taken below, because closing the stream writes out the
        // remaining compressed data and its checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = Width * 3;
            for (int y = 0; y < Height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes are stored as they are.
                z.WriteByte(0);
                z.Write(Pixels, y * stride, stride);
            }
        }
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts only the data, while the CRC covers the type and the data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the CRC remainder of the single byte n after eight shifts. For n = 128, seven
    /// shifts leave 1 and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Runs over type and data as one sequence, starting from all ones and inverting at the end, as
    /// PNG requires; empty data, as in IEND, adds nothing.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
