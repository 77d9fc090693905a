/*
 * Checks `WavFile` by writing a clip and reading it back, and by reading byte arrays that `Build`
 * puts together for formats and layouts the round trip doesn't produce. `Build` also makes the
 * well-formed files whose format must be refused, so a rejection there comes from the format and
 * not from broken chunks.
 */
using System.Buffers.Binary;
using Sightline.Engine.Audio;

namespace Sightline.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 48000)]
    public void Write_then_read_keeps_format_and_samples_to16_bits(int channels, int rate)
    {
        var data = new float[channels * 1000];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.37f) * 0.9f;
        data[0] = 1.5f; // out of range: clamped
        AudioClip clip = AudioClip.Create("tone", data, channels, rate);

        using var ms = new MemoryStream();
        WavFile.Write(ms, clip);
        // 44 bytes of header, then two bytes per sample.
        Assert.Equal(44 + data.Length * 2, ms.Length);
        ms.Position = 0;
        AudioClip back = WavFile.Read(ms, "back");

        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.Frequency);
        Assert.Equal(1000, back.Samples);
        // 1.5 is clamped to 1 and stored as 32767, the largest 16-bit value; reading divides by
        // 32768, so it comes back just under 1.
        Assert.Equal(32767f / 32768f, back.Data[0]);
        // The tolerance is slightly more than two 16-bit steps of 1 / 32768.
        for (int i = 1; i < data.Length; i++) Assert.Equal(data[i], back.Data[i], 1f / 16000f);
    }

    [Fact]
    public void Reads_float_and24_bit_files_with_extra_chunks()
    {
        byte[] f32 = Build(3, 32, 1, 22050, w =>
        {
            BinaryPrimitives.WriteSingleLittleEndian(w(4), 0.25f);
            BinaryPrimitives.WriteSingleLittleEndian(w(4), -1f);
        });
        AudioClip a = WavFile.Read(new MemoryStream(f32), "f");
        Assert.Equal([0.25f, -1f], a.Data.ToArray());
        Assert.Equal(22050, a.Frequency);

        byte[] s24 = Build(1, 24, 2, 8000, w =>
        {
            // Samples are little-endian, so index 2 is the top byte: 0x400000 / 0x800000 = 0.5.
            // The bytes left alone are zero.
            w(3)[2] = 0x40; // +0.5
            w(3);           // 0
            w(3)[2] = 0xC0; // −0.5
            w(3);
        });
        AudioClip b = WavFile.Read(new MemoryStream(s24), "s");
        Assert.Equal(2, b.Channels);
        Assert.Equal([0.5f, 0f, -0.5f, 0f], b.Data.ToArray());
    }

    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void Rejects_what_is_not_a_wave_file(string content)
    {
        var ms = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(ms, "x"));
    }

    [Fact]
    public void Rejects_unsupported_formats()
    {
        // Six bytes make one whole 16-bit frame of three channels, so only the channel count is at
        // fault.
        byte[] threeChannels = Build(1, 16, 3, 8000, w => w(6));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(threeChannels), "x"));
        byte[] alaw = Build(6, 8, 1, 8000, w => w(1));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(alaw), "x"));
    }

    /// <summary>A WAVE file with a LIST chunk (odd size, padded) before the format, written by <paramref name="body"/>.</summary>
    private static byte[] Build(ushort format, ushort bits, ushort channels, int rate, Action<Func<int, Span<byte>>> body)
    {
        var data = new byte[256];
        int used = 0;
        // Each call hands the body the next `n` bytes of the zeroed buffer, and `used` ends as the
        // data chunk's size. More than 256 bytes in all would throw.
        body(n =>
        {
            Span<byte> s = data.AsSpan(used, n);
            used += n;
            return s;
        });
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("LIST"u8);
        // The size says 3 but four bytes follow: chunks start at even offsets, and a reader that
        // skips only 3 would look for the next chunk's name one byte early.
        w.Write(3);
        w.Write("abc\0"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 24-bit stereo at 8000 gives 48000 and 6.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(used);
        w.Write(data, 0, used);
        w.Flush();
        return ms.ToArray();
    }
}
