using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Content.Sounds;

/// <summary>
/// Builds one mono sound at 48 kHz from layers mixed into a buffer: oscillators with pitch
/// glides, filtered noise, metallic pings, filter sweeps, rustle and crackle; then shapes the
/// whole (saturation, DC removal, edge fades, peak normalisation) and turns it into a clip.
/// The noise comes from the synth's own seeded generator, never the host's random source, so
/// the same seed and the same calls give the same samples on every run.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = AudioMixer.SampleRate;

    private readonly float[] _buffer;
    private readonly DeterministicRandom _noise;

    public SoundSynth(float seconds, ulong seed)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 s.");
        _buffer = new float[(int)MathF.Round(seconds * SampleRate)];
        _noise = new DeterministicRandom(seed);
    }

    /// <summary>The samples mixed so far (the buffer itself).</summary>
    public float[] Samples => _buffer;

    public float Duration => (float)_buffer.Length / SampleRate;

    /// <summary>
    /// Adds an oscillator from <paramref name="start"/> for <paramref name="duration"/> seconds.
    /// The pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/>, covering 63 %
    /// of the way every <paramref name="glide"/> seconds (a drum's falling pitch); with equal
    /// pitches it is a steady tone.
    /// </summary>
    public void Tone(float start, float duration, float startHz, float endHz, float amplitude, Envelope envelope,
        Waveform wave = Waveform.Sine, float glide = 0.05f)
    {
        (int from, int count) = Span(start, duration);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / SampleRate;
            float hz = startHz == endHz ? startHz : endHz + (startHz - endHz) * MathF.Exp(-t / MathF.Max(glide, 1e-4f));
            float s = Oscillate(wave, phase);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            _buffer[from + k] += amplitude * envelope.Gain(t, duration) * s;
        }
    }

    /// <summary>White noise through a low-pass (<paramref name="lowPassHz"/>) and a high-pass (<paramref name="highPassHz"/>); 0 skips a filter.</summary>
    public void Noise(float start, float duration, float amplitude, Envelope envelope, float highPassHz = 0f, float lowPassHz = 0f)
    {
        (int from, int count) = Span(start, duration);
        Biquad lp = Biquad.LowPass(lowPassHz > 0f ? lowPassHz : 1000f);
        Biquad hp = Biquad.HighPass(highPassHz > 0f ? highPassHz : 1000f);
        for (int k = 0; k < count; k++)
        {
            float s = White();
            if (lowPassHz > 0f) s = lp.Process(s);
            if (highPassHz > 0f) s = hp.Process(s);
            _buffer[from + k] += amplitude * envelope.Gain((float)k / SampleRate, duration) * s;
        }
    }

    /// <summary>White noise through a band-pass whose centre sweeps from <paramref name="fromHz"/> to <paramref name="toHz"/> (a slide, a scrape).</summary>
    public void NoiseSweep(float start, float duration, float amplitude, Envelope envelope, float fromHz, float toHz, float q)
    {
        (int from, int count) = Span(start, duration);
        Biquad bp = Biquad.BandPass(fromHz, q);
        float ratio = toHz / fromHz;
        for (int k = 0; k < count; k++)
        {
            if ((k & 31) == 0) bp.SetBandPass(fromHz * MathF.Pow(ratio, (float)k / Math.Max(count, 1)), q);
            // A narrow band-pass loses level; q lifts it back so amplitude means roughly the same for any q.
            float s = bp.Process(White()) * MathF.Sqrt(q);
            _buffer[from + k] += amplitude * envelope.Gain((float)k / SampleRate, duration) * s;
        }
    }

    /// <summary>
    /// A struck piece of metal: a broadband contact burst, then four modes at inharmonic ratios
    /// of <paramref name="baseHz"/> (the higher ones dying faster), each a narrow band of noise
    /// around a decaying sine, so it clacks like a gun mechanism rather than rings like a bell.
    /// </summary>
    public void Metal(float start, float baseHz, float amplitude, float decay)
    {
        ReadOnlySpan<float> ratios = [1f, 1.593f, 2.136f, 2.917f];
        ReadOnlySpan<float> levels = [1f, 0.7f, 0.5f, 0.35f];
        float length = MathF.Min(decay * 7f, Duration - start);
        for (int i = 0; i < ratios.Length; i++)
        {
            float hz = baseHz * ratios[i];
            float tau = decay / (1f + 0.5f * i);
            Tone(start, length, hz, hz, amplitude * levels[i] * 0.25f, Envelope.Percussive(0.0003f, tau));
            NoiseSweep(start, length, amplitude * levels[i] * 0.5f, Envelope.Percussive(0.0003f, tau * 0.6f), hz, hz, 12f);
        }
        Noise(start, MathF.Min(0.006f, length), amplitude * 0.7f, Envelope.Percussive(0.0001f, 0.0015f), highPassHz: baseHz * 0.4f);
    }

    /// <summary>Cloth: low-passed noise whose level flutters at random a few dozen times a second.</summary>
    public void Rustle(float start, float duration, float amplitude, Envelope envelope, float lowPassHz)
    {
        (int from, int count) = Span(start, duration);
        Biquad tone = Biquad.LowPass(lowPassHz);
        Biquad band = Biquad.HighPass(150f);
        Biquad flutter = Biquad.LowPass(25f);
        for (int k = 0; k < count; k++)
        {
            float f = flutter.Process(White()) * 12f;
            float level = 0.25f + MathF.Max(0f, f);
            float s = band.Process(tone.Process(White())) * level;
            _buffer[from + k] += amplitude * envelope.Gain((float)k / SampleRate, duration) * s;
        }
    }

    /// <summary>Grit: sparse random impulses (<paramref name="perSecond"/> on average) through a high-pass.</summary>
    public void Crackle(float start, float duration, float amplitude, Envelope envelope, float perSecond, float highPassHz)
    {
        (int from, int count) = Span(start, duration);
        Biquad hp = Biquad.HighPass(highPassHz);
        float chance = perSecond / SampleRate;
        for (int k = 0; k < count; k++)
        {
            float impulse = _noise.Value < chance ? White() : 0f;
            _buffer[from + k] += amplitude * envelope.Gain((float)k / SampleRate, duration) * hp.Process(impulse);
        }
    }

    /// <summary>Soft clipping by tanh: louder, denser transients without hard edges; odd, so it adds no offset.</summary>
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = MathF.Tanh(drive * _buffer[i]) * norm;
    }

    /// <summary>A 20 Hz high-pass: takes out slow drift and offset that the layers build up.</summary>
    public void RemoveRumble()
    {
        Biquad hp = Biquad.HighPass(20f);
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = hp.Process(_buffer[i]);
    }

    /// <summary>
    /// Sets the mean to exactly 0 with a Hann-shaped correction, which is zero at both ends, so
    /// silent edges stay silent and the correction itself is far below hearing.
    /// </summary>
    public void ZeroMean()
    {
        int n = _buffer.Length;
        if (n < 3) return;
        double sum = 0, weight = 0;
        for (int i = 0; i < n; i++)
        {
            sum += _buffer[i];
            weight += Hann(i, n);
        }
        double offset = sum / weight;
        for (int i = 0; i < n; i++) _buffer[i] -= (float)(offset * Hann(i, n));
    }

    /// <summary>Linear fades over the first and last samples, so the sound starts and stops at 0.</summary>
    public void FadeEdges(float fadeIn = 0.0003f, float fadeOut = 0.004f)
    {
        int n = _buffer.Length;
        int a = Math.Min((int)(fadeIn * SampleRate), n / 4);
        int r = Math.Min((int)(fadeOut * SampleRate), n / 4);
        for (int i = 0; i < a; i++) _buffer[i] *= (float)i / a;
        for (int i = 0; i < r; i++) _buffer[n - 1 - i] *= (float)i / r;
    }

    /// <summary>Scales the sound so its largest sample is <paramref name="peak"/> (0–1).</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = Mathf.Clamp01(peak) / max;
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= k;
    }

    /// <summary>The usual finish: saturation (when <paramref name="drive"/> &gt; 0), rumble filter, edge fades, zero mean and the peak level.</summary>
    public AudioClip Finish(string name, float peak, float drive = 0f)
    {
        if (drive > 0f) Saturate(drive);
        RemoveRumble();
        FadeEdges();
        ZeroMean();
        Normalize(peak);
        return ToClip(name);
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, _buffer, 1, SampleRate);

    private (int From, int Count) Span(float start, float duration)
    {
        int from = Math.Clamp((int)MathF.Round(start * SampleRate), 0, _buffer.Length);
        int count = Math.Clamp((int)MathF.Round(duration * SampleRate), 0, _buffer.Length - from);
        return (from, count);
    }

    private float White() => _noise.Value * 2f - 1f;

    private static float Oscillate(Waveform wave, double phase)
    {
        float p = (float)phase;
        return wave switch
        {
            Waveform.Triangle => 1f - 4f * MathF.Abs((p + 0.25f) % 1f - 0.5f), // starts at 0 like the sine
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    private static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
}
