namespace Sightline.Engine.Audio;

/// <summary>
/// A sound: interleaved PCM float samples with a channel count and a sample rate. Clips are
/// immutable once created, so a clip can be shared by any number of sources and voices. The
/// mixer plays any sample rate, resampling to <see cref="AudioMixer.SampleRate"/> with linear
/// interpolation.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        SamplesInSafeRange = AllWithin(data, SafeMagnitude);
    }

    /// <summary>Largest sample magnitude the mixer's shortcuts accept (2^64).</summary>
    private const float SafeMagnitude = 18446744073709551616f;

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// True when every sample is finite and within ±2^64, which is every real sound. For such a
    /// clip no difference or product the mixer's interpolation forms can overflow, so a zero
    /// fraction yields the sample itself and a zero gain yields a zero: the mixer's shortcuts
    /// (reading samples directly at an unchanged rate, skipping silent voices) are exact only then.
    /// </summary>
    internal bool SamplesInSafeRange { get; }

    /// <summary>
    /// Makes a clip from interleaved samples (copied, so later changes to the array do not reach
    /// the clip). Throws when the channel count is not 1 or 2, the rate is not positive or the
    /// sample count is not a whole number of frames.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name ?? "", (float[])samples.Clone(), channels, frequency);
    }

    private static bool AllWithin(float[] data, float magnitude)
    {
        // NaN fails the comparison too.
        foreach (float x in data)
            if (!(MathF.Abs(x) <= magnitude)) return false;
        return true;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
