namespace Sightline.Engine.Audio;

/// <summary>
/// One voice of a source as the mixer sees it: the source's clip (<see cref="IsOneShot"/> false)
/// or a one-shot.
/// </summary>
/// <param name="Source">The source that plays it.</param>
/// <param name="Clip">The clip it plays.</param>
/// <param name="IsOneShot">True for a <see cref="AudioSource.PlayOneShot"/> voice.</param>
/// <param name="Volume">The source's volume times the one-shot's volume scale, read when the voice
/// started sounding (before mute, distance and master volume).</param>
/// <param name="VolumeScale">The one-shot's volume scale (1 for the source's own clip).</param>
/// <param name="StartTime">Real (unscaled) host time at which it was asked to sound: the
/// host's unscaled time when Play or PlayOneShot was called, plus the delay of PlayDelayed.</param>
/// <param name="StartSample">Index in the mixed stream of its first sample (−1 while it waits for its delay).</param>
/// <param name="HasStarted">False while a delayed voice is still waiting.</param>
public readonly record struct AudioVoiceInfo(
    AudioSource Source,
    AudioClip Clip,
    bool IsOneShot,
    float Volume,
    float VolumeScale,
    double StartTime,
    long StartSample,
    bool HasStarted);
