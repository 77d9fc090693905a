namespace Sightline.Engine.Audio;

/// <summary>
/// Plays clips on its object. It has one voice for its own <see cref="Clip"/> (started by
/// <see cref="Play"/>) and any number of overlapping one-shot voices (<see cref="PlayOneShot"/>).
/// Every property is read by the mixer each frame, so changes apply to voices already sounding.
/// <para>
/// Sources run on real time, as audio does: a time scale of 0 (game paused) does not stop or slow
/// what is playing. Only an enabled source on an active object sounds: disabling the source or
/// deactivating its object stops all its voices, and destroying it does too. On every enable a
/// source with <see cref="PlayOnAwake"/> and a clip starts its clip from the beginning.
/// </para>
/// <para>
/// 3D: with an <see cref="AudioListener"/> present, <see cref="SpatialBlend"/> blends between plain
/// stereo (0) and positioned sound (1). Positioned sound has logarithmic roll-off — gain 1 up to
/// <see cref="MinDistance"/>, then MinDistance / distance, which stops falling at
/// <see cref="MaxDistance"/> (beyond it the gain stays MinDistance / MaxDistance) — and a balance
/// pan taken from the listener's right axis: a source straight to the right plays only on the right
/// channel, one straight ahead or behind plays equally on both at full level.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    internal AudioVoice? MainVoice;
    internal int OneShotCount;
    internal bool IsPaused;

    /// <summary>The source's own clip. Assigning a different clip stops the clip voice (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (MainVoice is not null) Host.Audio.Release(MainVoice);
        }
    }

    /// <summary>Linear gain of every voice, clamped to 0–1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>
    /// Playback speed factor: 2 plays twice as fast (an octave higher, half as long). 0 or less
    /// holds every voice where it is, silent, until the pitch is positive again.
    /// </summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether the clip voice starts over when it reaches its end (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>Silences every voice; they keep advancing, so unmuting resumes in time.</summary>
    public bool Mute { get; set; }

    /// <summary>Whether the clip starts by itself each time the source is enabled (awake included). Default false.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = plain stereo (no distance, no pan), 1 = fully positioned; clamped to 0–1.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Distance (metres) within which a positioned source plays at full volume; at least 0.001. Default 1.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : MathF.Max(value, 0.001f);
    }

    /// <summary>Distance beyond which a positioned source stops getting quieter; never below <see cref="MinDistance"/>. Default 500.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : value;
    }

    /// <summary>The max distance the mixer uses: <see cref="MaxDistance"/>, raised to <see cref="MinDistance"/> if below it.</summary>
    internal float EffectiveMaxDistance => MathF.Max(_maxDistance, _minDistance);

    /// <summary>True while the clip voice plays (or waits for its delay) or any one-shot still sounds; false while paused.</summary>
    public bool IsPlaying => !IsPaused && (MainVoice is not null || OneShotCount > 0);

    /// <summary>
    /// Seconds into the clip voice (0 when it is not playing). Setting it seeks the playing or paused
    /// clip voice; it has no effect when the clip is stopped, since <see cref="Play"/> starts at 0.
    /// </summary>
    public float Time
    {
        get => MainVoice is { Clip: { } c } v ? (float)(v.Position / c.Frequency) : 0f;
        set
        {
            if (MainVoice is not { Clip: { } c } v || float.IsNaN(value)) return;
            v.Position = Math.Clamp((double)value * c.Frequency, 0, c.Samples);
        }
    }

    /// <summary>Starts the clip from its beginning now (restarting it if it plays); also ends a pause.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>
    /// Starts the clip from its beginning after <paramref name="delay"/> real seconds, counted
    /// sample-exactly by the mixer from the start of the current frame's audio. Ignored, with a
    /// warning, when the source is disabled, its object inactive or it has no clip.
    /// </summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(_clip, "Play")) return;
        AudioMixer mixer = Host.Audio;
        if (MainVoice is not null) mixer.Release(MainVoice);
        IsPaused = false;
        if (float.IsNaN(delay) || delay < 0f) delay = 0f;
        mixer.StartVoice(this, _clip!, oneShot: false, volumeScale: 1f, delay);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever the source plays, at the source's
    /// volume times <paramref name="volumeScale"/> (at least 0). Does not change <see cref="Clip"/>;
    /// one-shots follow the source's pitch, mute, position and pause (one started on a paused source
    /// waits for <see cref="UnPause"/>) but never loop. Ignored, with a
    /// warning, when the source is disabled, its object inactive or the clip is null.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        Host.Audio.StartVoice(this, clip!, oneShot: true, volumeScale, 0f);
    }

    /// <summary>Stops the clip voice (its position returns to 0) and every one-shot; clears a pause.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (MainVoice is null && OneShotCount == 0) return;
        Host.Audio.ReleaseAll(this);
    }

    /// <summary>Holds every voice of the source where it is (including a pending delay) until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    /// <summary>The voices of this source that are sounding or waiting for their delay.</summary>
    public void GetActiveVoices(List<AudioVoiceInfo> results) => Host.Audio.GetActiveVoices(results, this);

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (IsDestroyed) return false;
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            Host.Log.Warning($"[AudioSource] {what} 被忽略: 音源 {Name} 未启用或其对象未激活");
            return false;
        }
        if (clip is null)
        {
            Host.Log.Warning($"[AudioSource] {what} 被忽略: 音源 {Name} 没有音频片段");
            return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
