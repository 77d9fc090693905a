namespace Sightline.Engine.Raylib.Audio;

/// <summary>Plays the host's mixed stream through the audio device (placeholder, being built).</summary>
public sealed class AudioOutput : IDisposable
{
    public AudioOutput(GameHost host) => _ = host;

    /// <summary>Feeds the device with what the mixer produced this frame.</summary>
    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
