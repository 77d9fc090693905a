namespace Sightline.Engine.Audio;

/// <summary>
/// The ears of the scene: positioned sources are attenuated by their distance to it and panned
/// by its right axis. The first listener enabled counts (later ones wait their turn until the
/// ones before are disabled); with none, every source plays as plain stereo.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The current host's master volume (<see cref="AudioMixer.MasterVolume"/>).</summary>
    public static float Volume
    {
        get => GameHost.Current.Audio.MasterVolume;
        set => GameHost.Current.Audio.MasterVolume = value;
    }

    protected internal override void OnEnable() => Host.Audio.AddListener(this);

    protected internal override void OnDisable() => Host.Audio.RemoveListener(this);
}
