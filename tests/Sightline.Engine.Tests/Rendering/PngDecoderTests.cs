/*
 * Feeds PngDecoder.Decode with PNG files built in memory and compares the pixels, or the refusal,
 * with what went in. The nested Png class works from the inside out: Data filters and deflates the
 * rows, Header fills the IHDR body, and File wraps such bodies as chunks with their lengths and
 * checksums. Because these helpers do not check their arguments, the same code builds both sound
 * pictures and the broken ones that Refused lists.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.Tests.Rendering;

public class PngDecoderTests
{
    /// <summary>Builds PNG files chunk by chunk, with each row filtered as asked, so every decoder path can be fed.</summary>
    private static class Png
    {
        /// <summary>
        /// Width and height are unsigned and unchecked, so a header can claim sizes up to
        /// uint.MaxValue. Bytes 10 and 11, the compression and filter methods, stay zero from the
        /// allocation.
        /// </summary>
        public static byte[] Header(uint width, uint height, byte colourType, byte depth = 8, byte interlace = 0)
        {
            var h = new byte[13];
            BinaryPrimitives.WriteUInt32BigEndian(h, width);
            BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), height);
            h[8] = depth;
            h[9] = colourType;
            h[12] = interlace;
            return h;
        }

        /// <summary>Filters each row of <paramref name="samples"/> with <paramref name="filter"/> and deflates the lot.</summary>
        public static byte[] Data(byte[] samples, int stride, int bpp, byte filter, int extraBytes = 0)
        {
            int height = samples.Length / stride;
            using var raw = new MemoryStream();
            for (int y = 0; y < height; y++)
            {
                // The filter byte is written as given, so an unknown type such as 7 reaches the
                // decoder unchanged.
                raw.WriteByte(filter);
                for (int i = 0; i < stride; i++)
                {
                    // The neighbours come from the unfiltered samples, since a decoder predicts
                    // from bytes it has already restored. Those left of the first pixel or above
                    // the first row count as zero.
                    int a = i >= bpp ? samples[y * stride + i - bpp] : 0;
                    int b = y > 0 ? samples[(y - 1) * stride + i] : 0;
                    int c = y > 0 && i >= bpp ? samples[(y - 1) * stride + i - bpp] : 0;
                    // Type 4 and unknown types share the last arm, so a row marked 7 still holds
                    // well-formed data and only its type byte is wrong.
                    int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    // The cast wraps modulo 256. With filter 2, the second row of RgbSamples
                    // starts with 0 - 10 = -10, stored as 246; the decoder adds 10 and gets 256,
                    // which is 0 again.
                    raw.WriteByte((byte)(samples[y * stride + i] - predictor));
                }
            }
            // The surplus goes inside the compressed stream, after the last row, so only the
            // inflated length is wrong.
            for (int i = 0; i < extraBytes; i++) raw.WriteByte(0);
            using var packed = new MemoryStream();
            // The compressor must be disposed before packed is read, because that writes out the
            // last block and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
            return packed.ToArray();
        }

        /// <summary>
        /// Ties go to a, then b, then c, and the decoder must break them alike. For a = 10, b = 20,
        /// c = 15, p is 15 and the distances are 5, 5 and 0, so c is chosen.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>
        /// Writes the chunks in the order given and adds none, so a caller can leave out IHDR or
        /// PLTE.
        /// </summary>
        public static byte[] File(params (string Type, byte[] Data)[] chunks)
        {
            using var s = new MemoryStream();
            s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            foreach ((string type, byte[] data) in chunks)
            {
                var len = new byte[4];
                BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
                s.Write(len);
                // The checksum covers the type and the data, while the length before them counts
                // the data alone.
                byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
                s.Write(typeAndData);
                var crc = new byte[4];
                BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndData));
                s.Write(crc);
            }
            return s.ToArray();
        }

        private static uint Crc(byte[] bytes)
        {
            uint c = 0xFFFFFFFFu;
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return ~c;
        }

        /// <summary>A 3 × 2 RGB picture with distinct pixels, filtered with <paramref name="filter"/>.</summary>
        public static byte[] Rgb(byte filter = 0) =>
            File(("IHDR", Header(3, 2, 2)), ("IDAT", Data(RgbSamples, 9, 3, filter)), ("IEND", []));

        public static readonly byte[] RgbSamples =
        [
            10, 20, 30, 200, 100, 50, 255, 0, 128,
            0, 0, 0, 90, 180, 250, 17, 34, 51,
        ];
    }

    private static Color32[] Expected(byte[] rgb) =>
        Enumerable.Range(0, rgb.Length / 3).Select(i => new Color32(rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2])).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_gives_back_the_same_pixels(byte filter)
    {
        Texture2D texture = PngDecoder.Decode(Png.Rgb(filter));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Expected(Png.RgbSamples), texture.Pixels.ToArray());
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void Grey_grey_alpha_rgba_and_palette_pictures_read_as_colours()
    {
        // The filtered bytes follow from stride and bpp: the RGBA picture uses filter 2, so its
        // second row is stored as 4, 4, 4, 4. The palette has two colours but one tRNS entry, so
        // index 0 gets alpha 40 and index 1 stays opaque. The tEXt chunk must be passed over.
        byte[] grey = Png.File(("IHDR", Png.Header(2, 1, 0)), ("IDAT", Png.Data([0, 200], 2, 1, 1)), ("IEND", []));
        byte[] greyAlpha = Png.File(("IHDR", Png.Header(1, 1, 4)), ("IDAT", Png.Data([77, 128], 2, 2, 0)), ("IEND", []));
        byte[] rgba = Png.File(("IHDR", Png.Header(1, 2, 6)), ("IDAT", Png.Data([1, 2, 3, 4, 5, 6, 7, 8], 4, 4, 2)), ("IEND", []));
        byte[] palette = Png.File(("IHDR", Png.Header(3, 1, 3)), ("PLTE", [255, 0, 0, 0, 255, 0]), ("tRNS", [40]),
                                  ("IDAT", Png.Data([1, 0, 1], 3, 1, 0)), ("tEXt", [65, 0, 66]), ("IEND", []));

        Assert.Equal([new(0, 0, 0), new(200, 200, 200)], PngDecoder.Decode(grey).Pixels.ToArray());
        Assert.Equal([new(77, 77, 77, 128)], PngDecoder.Decode(greyAlpha).Pixels.ToArray());
        Assert.Equal([new(1, 2, 3, 4), new(5, 6, 7, 8)], PngDecoder.Decode(rgba).Pixels.ToArray());
        Assert.Equal([new(0, 255, 0), new(255, 0, 0, 40), new(0, 255, 0)], PngDecoder.Decode(palette).Pixels.ToArray());
    }

    public static TheoryData<string, byte[]> Refused()
    {
        byte[] data = Png.Data(Png.RgbSamples, 9, 3, 0);
        byte[] good = Png.Rgb();
        byte[] badCrc = (byte[])good.Clone();
        // IEND takes the last 12 bytes and the IDAT checksum the 4 before them, so ^17 to ^20 are
        // the last four data bytes.
        badCrc[^20] ^= 0x40; // inside the IDAT data
        // Each row pairs a fragment the message must contain with the file that provokes it. A
        // header of three rows needs 3 × 10 = 30 inflated bytes where the data has 20. The cut of
        // 12 bytes removes exactly the IEND chunk, and index 5 points past a palette of one
        // colour.
        return new TheoryData<string, byte[]>
        {
            { "签名", [.. good.Take(7), 0, .. good.Skip(8)] },
            { "校验", badCrc },
            { "位深", Png.File(("IHDR", Png.Header(3, 2, 2, depth: 16)), ("IDAT", data), ("IEND", [])) },
            { "隔行", Png.File(("IHDR", Png.Header(3, 2, 2, interlace: 1)), ("IDAT", data), ("IEND", [])) },
            { "尺寸", Png.File(("IHDR", Png.Header(PngDecoder.MaxDimension + 1, 1, 2)), ("IDAT", data), ("IEND", [])) },
            { "尺寸", Png.File(("IHDR", Png.Header(uint.MaxValue, uint.MaxValue, 6)), ("IDAT", data), ("IEND", [])) },
            { "过短", Png.File(("IHDR", Png.Header(3, 3, 2)), ("IDAT", data), ("IEND", [])) },
            { "过长", Png.File(("IHDR", Png.Header(3, 2, 2)), ("IDAT", Png.Data(Png.RgbSamples, 9, 3, 0, extraBytes: 4)), ("IEND", [])) },
            { "IHDR", Png.File(("IDAT", data), ("IEND", [])) },
            { "调色板", Png.File(("IHDR", Png.Header(1, 1, 3)), ("IDAT", Png.Data([0], 1, 1, 0)), ("IEND", [])) },
            { "越界", Png.File(("IHDR", Png.Header(1, 1, 3)), ("PLTE", [1, 2, 3]), ("IDAT", Png.Data([5], 1, 1, 0)), ("IEND", [])) },
            { "不完整", good[..^12] },
            { "滤波类型", Png.File(("IHDR", Png.Header(3, 2, 2)), ("IDAT", Png.Data(Png.RgbSamples, 9, 3, 7)), ("IEND", [])) },
            { "解压", Png.File(("IHDR", Png.Header(3, 2, 2)), ("IDAT", [1, 2, 3, 4, 5]), ("IEND", [])) },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_oversized_or_unsupported_picture_is_refused_with_a_clear_reason(string reason, byte[] png)
    {
        // Assert.Throws accepts this exact type only, so an exception leaking from the inflater or
        // an array access fails the test.
        PngFormatException ex = Assert.Throws<PngFormatException>(() => PngDecoder.Decode(png));
        Assert.Contains(reason, ex.Message);
    }
}
