/*
 * Turns a raw RGB buffer into a complete PNG in memory, which DefaultAvatar uses for its pictures.
 * EncodeRgb writes the signature and then the chunks in the order the format demands, while
 * WriteChunk frames each with its length, type and checksum. Calls share nothing but the constant
 * signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sightline.PlatformServer.Avatars;

/// <summary>Writes 8-bit RGB images as PNG: signature, IHDR, one zlib IDAT (no row filters), IEND.</summary>
public static class PngEncoder
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <param name="rgb">Rows top to bottom, three bytes per pixel.</param>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException("The pixel buffer does not match the size.");
        using var png = new MemoryStream();
        png.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (every row uses filter 0)
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 3;
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter byte, so a 120×120 picture feeds 120 × (1 + 360)
                // = 43,320 bytes to the compressor.
                z.WriteByte(0);
                z.Write(rgb.Slice(y * stride, stride));
            }
        }
        // Disposing the zlib stream above flushed its last block and checksum, so raw is complete
        // only here. GetBuffer exposes spare capacity too, hence the cut to Length.
        WriteChunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length field.
        uint crc = Sightline.Engine.Rendering.PngCrc.Compute(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
