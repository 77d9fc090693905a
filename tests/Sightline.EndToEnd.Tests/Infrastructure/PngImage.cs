/*
 * Turns PNG bytes into a grid of RGBA values that can be read by coordinates. Load passes a file's
 * bytes to Decode, which walks the chunks, inflates the pixel data, undoes the row filters and
 * widens each pixel to four bytes. Paeth supplies one of the filter predictions, and the finished
 * array goes to the private constructor.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>A decoded 8-bit RGB or RGBA PNG (non-interlaced), enough to check screenshots pixel by pixel.</summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row; x must stay below Width, since a larger x can
            // index into the next row.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colorType = data[9];
                    // The unfiltering below assumes one byte per channel and a single pass over
                    // the rows, so other depths, palettes, grey types and interlacing stop here.
                    if (depth != 8 || (colorType != 2 && colorType != 6) || data[12] != 0)
                        throw new NotSupportedException($"PNG depth {depth}, colour type {colorType}, interlace {data[12]} not supported.");
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of one zlib stream, so they are joined before
                    // inflating.
                    idat.Write(data);
                    break;
            }
            // 12 is the length field, the type and the trailing CRC, four bytes each.
            at += 12 + length;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without IHDR.");

        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is preceded by its filter byte: 2 RGB pixels give a stride of 6 and 7 raw
        // bytes. ReadExactly throws if the stream ends early.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> src = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> row = pixels.AsSpan(y * stride, stride);
            // The row above the first counts as zeros.
            ReadOnlySpan<byte> prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Left neighbour in the same channel, already restored, so bytes must be processed
                // left to right.
                int a = i >= channels ? row[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}."),
                };
                // The sum wraps modulo 256: 250 + 10 gives 4.
                row[i] = (byte)(src[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 50, 60 and 55 the
    /// estimate is 55, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
