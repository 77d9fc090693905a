/*
 * Converts between in-memory float samples and RIFF WAVE bytes, with no state kept between calls.
 * The path overloads open the file and pass its stream to the stream overloads, which do the work
 * and leave closing to their caller. Writing puts out a fixed 44-byte header and then the samples
 * in blocks. Reading copies the whole input into memory, walks its chunks until the first data
 * chunk, and hands those bytes to Decode with the format fields gathered on the way, so the format
 * chunk has to come before the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sightline.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files, so sounds and mixed output can be listened to and loaded.
/// Writing produces 16-bit PCM (samples clamped to [−1, 1], scaled by 32767 and rounded).
/// Reading accepts 8-, 16-, 24- and 32-bit PCM and 32-bit float, mono or stereo, including the
/// extensible header; anything else is an <see cref="InvalidDataException"/>.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static void Write(string path, AudioClip clip)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, clip);
    }

    public static void Write(Stream stream, AudioClip clip) => Write(stream, clip.Data, clip.Channels, clip.Frequency);

    /// <summary>Writes interleaved samples (for example a capture of the mixer: 2 channels, 48 000 Hz).</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, samples, channels, frequency);
    }

    /// <summary>
    /// Writes forward from the stream's current position and never seeks back, because the sizes in
    /// the header follow from the sample count beforehand. An empty span gives a valid header with
    /// a data size of 0.
    /// </summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        Encoding.ASCII.GetBytes("RIFF", header);
        // The RIFF size leaves out its own first 8 bytes: 44 − 8 = 36 header bytes plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], frequency);
        // Bytes per second, at 2 bytes per sample: 48000 Hz stereo gives 48000 × 2 × 2 = 192000.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // At most 32768 samples are converted per stream write, so memory use stays bounded
        // however long the clip is.
        var buffer = new byte[Math.Min(dataBytes, 64 * 1024)];
        int i = 0;
        while (i < samples.Length)
        {
            int n = Math.Min(buffer.Length / 2, samples.Length - i);
            for (int k = 0; k < n; k++)
            {
                float s = Math.Clamp(samples[i + k], -1f, 1f);
                // Math.Clamp passes NaN through, and NaN has no defined value as a short, so it is
                // written as silence.
                if (float.IsNaN(s)) s = 0f;
                // Scaling by 32767 keeps +1 inside a short, and −1 becomes −32767. Reading divides
                // by 32768, so a full-scale 1 comes back as about 0.99997.
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * k), (short)MathF.Round(s * 32767f));
            }
            stream.Write(buffer, 0, n * 2);
            i += n;
        }
    }

    /// <summary>Loads a clip named after the file (without its extension).</summary>
    public static AudioClip Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // The stream's buffer can be longer than its content, so the view is cut to the bytes
        // actually copied.
        ReadOnlySpan<byte> b = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");

        int pos = 12;
        // A format of −1 means that no format chunk has been seen yet; a 16-bit field can never
        // produce it.
        int format = -1, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            // Sizes are unsigned in the file but read as signed, so one of 2 GB or more shows up
            // negative and is handled like one that runs past the end.
            if (size < 0 || body + size > b.Length)
            {
                // A truncated data chunk keeps what is there; any other damaged chunk is fatal.
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException("Damaged WAVE chunk.");
                size = b.Length - body;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("WAVE format chunk too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                if (format == FormatExtensible)
                {
                    if (size < 26) throw new InvalidDataException("WAVE extensible header too short.");
                    // The extensible header holds the real format code in the first two bytes of
                    // its sub-format field, 24 bytes into the chunk, hence the minimum size of 26.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0) throw new InvalidDataException("WAVE data before its format.");
                return Decode(name, b.Slice(body, size), format, channels, rate, bits);
            }
            // A chunk of 5 bytes is followed by one pad byte that its size does not count, so the
            // next header is 6 bytes after the body's start.
            pos = body + size + (size & 1); // chunks are padded to an even size
        }
        throw new InvalidDataException("WAVE file without data.");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"Unsupported WAVE channel count {channels}.");
        if (rate <= 0) throw new InvalidDataException("WAVE sample rate is not positive.");
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == FormatFloat && bits == 32;
        if (!pcm && !flt) throw new InvalidDataException($"Unsupported WAVE format {format} with {bits} bits.");
        int bytes = bits / 8;
        // Integer division drops an incomplete last frame, as a truncated file may have: 10 bytes
        // of 16-bit stereo give 10 / 4 = 2 frames, and the last 2 bytes are ignored.
        int frames = data.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytes, bytes);
            // Float samples are taken as stored, without clamping. 8-bit PCM is unsigned with
            // silence at 128, so 0 becomes −1 and 255 becomes 127 / 128. The 24-bit case shifts up
            // and back down to copy the sign bit into the top byte: FF FF FF becomes −1, not
            // 16777215.
            samples[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }
}
