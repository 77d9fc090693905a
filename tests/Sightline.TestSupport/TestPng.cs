/*
 * Builds the whole PNG in memory: Solid lays out raw rows, compresses them, then has Chunk frame
 * the header, pixel data and end marker in the order the format demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sightline.TestSupport;

/// <summary>Writes small valid PNG files (8-bit RGB, one colour) for tests that feed pictures to the game.</summary>
public static class TestPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with filter type 0 (none), so a 2x3 image has 3 * (1 + 2 * 3) = 21
            // raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write([r, g, b]);
        }
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so this must finish before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 (RGB); the last three bytes stay 0: deflate, standard
        // filtering, no interlace.
        header[8] = 8;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        // The CRC-32 covers type and data but not the length.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in typeAndData)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, ~c);
        s.Write(crc);
    }
}
