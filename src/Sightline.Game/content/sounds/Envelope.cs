namespace Sightline.Game.Content.Sounds;

/// <summary>
/// The loudness shape of one layer of a synthesized sound: a linear attack, a hold at full level,
/// an exponential decay with time constant <see cref="Decay"/> (infinite for a held tone) and a
/// linear release over the layer's last <see cref="Release"/> seconds, so every layer ends at 0
/// and nothing clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Decay, float Release)
{
    /// <summary>A struck sound: up in <paramref name="attack"/>, then falling by 1/e every <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, 0f, decay, 0.002f);

    /// <summary>A held tone with soft edges.</summary>
    public static Envelope Sustained(float attack, float release) => new(attack, float.PositiveInfinity, float.PositiveInfinity, release);

    /// <summary>Gain at <paramref name="t"/> seconds into a layer of <paramref name="duration"/> seconds.</summary>
    public float Gain(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (t < Attack + Hold) g = 1f;
        else g = float.IsPositiveInfinity(Decay) ? 1f : MathF.Exp(-(t - Attack - Hold) / Decay);
        float left = duration - t;
        if (Release > 0f && left < Release) g *= left / Release;
        return g;
    }
}
