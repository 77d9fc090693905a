using Sightline.Engine.Audio;

namespace Sightline.Engine.Tests.Audio;

/// <summary>What a mixing case does to its sources between frames, played on the mixer or on the reference.</summary>
internal interface IAudioScript
{
    /// <summary>
    /// Adds a source; returns its number. <paramref name="side"/> 0 is a plain source, 1 or −1 one
    /// positioned fully to the listener's right or left, inside its minimum distance (one channel
    /// silent, the other at full gain).
    /// </summary>
    int AddSource(bool loop = false, float volume = 1f, float pitch = 1f, int side = 0);

    /// <summary>Starts <paramref name="clip"/> as the source's clip voice after <paramref name="delay"/> seconds.</summary>
    void Play(int source, AudioClip clip, float delay = 0f);

    void PlayOneShot(int source, AudioClip clip, float volumeScale = 1f);

    void SetVolume(int source, float volume);

    void SetPitch(int source, float pitch);

    void SetMute(int source, bool mute);
}
