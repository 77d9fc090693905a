/*
 * Filters a signal one sample at a time: the factories and Set methods turn a frequency and q into
 * coefficients through Prepare and Set, and Process applies them. Coefficients and history live in
 * the struct, so a copy continues independently. Choose a response before calling Process, since a
 * default value outputs 0 for finite input.
 */
namespace Sightline.Game.Content.Sounds;

/// <summary>
/// A second-order IIR filter (the audio-EQ cookbook forms), direct form I. Low- and high-pass
/// have a resonance of <c>q</c> (0.7071 is flat); band-pass has 0 dB gain at its centre.
/// </summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float cutoff, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, q);
        return f;
    }

    public static Biquad HighPass(float cutoff, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, q);
        return f;
    }

    public static Biquad BandPass(float centre, float q)
    {
        var f = new Biquad();
        f.SetBandPass(centre, q);
        return f;
    }

    /// <summary>
    /// Replaces the coefficients but keeps the history, so a running filter can be retuned, as
    /// NoiseSweep does every 32 samples.
    /// </summary>
    public void SetLowPass(float cutoff, float q)
    {
        (float cos, float alpha) = Prepare(cutoff, q);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float cutoff, float q)
    {
        (float cos, float alpha) = Prepare(cutoff, q);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetBandPass(float centre, float q)
    {
        (float cos, float alpha) = Prepare(centre, q);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Shift the older slot first, or both would hold the current sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float frequency, float q)
    {
        // Kept below Nyquist so a sweep that overshoots stays stable.
        float f = Math.Clamp(frequency, 10f, SoundSynth.SampleRate * 0.45f);
        // Radians per sample: 12000 Hz at 48 kHz gives pi/2, so cos is about 0 and q 0.7071 gives
        // alpha 0.707.
        float w = 2f * MathF.PI * f / SoundSynth.SampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 lets Process omit that term.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
