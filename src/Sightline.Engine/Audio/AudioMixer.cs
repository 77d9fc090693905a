namespace Sightline.Engine.Audio;

/// <summary>Mixes every playing source into one 48 kHz stereo stream (placeholder, being built).</summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    private readonly GameHost _host;

    internal AudioMixer(GameHost host) => _host = host;

    /// <summary>Mixes the audio of one frame of <paramref name="seconds"/> real time.</summary>
    internal void MixFrame(float seconds)
    {
        _ = _host;
        _ = seconds;
    }
}
