using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Audio;

/// <summary>
/// Plays every non-weapon sound of the game: target hits, obstacle hits, kills, interface clicks
/// and confirmations, the countdown and the start and end of a game. One instance lives for the
/// whole run (it survives scene loads); a second one, met when the lobby is loaded again,
/// destroys its object at once.
/// <para>
/// Hit, kill and interface sounds each have one dedicated source, so the frequent sounds cause
/// no pool traffic; the game-flow sounds and <see cref="PlayOneShot"/> go through a pool capped
/// at <see cref="maxConcurrentSounds"/> sources, where a new sound at the cap cuts off the oldest.
/// Every source is a plain (non-positional) child of the manager's object.
/// </para>
/// <para>
/// The delayed hit sounds (game time) and the return of pooled sources (real time) are timed
/// tasks kept in two small lists the manager walks each frame, so a shot that hits costs no
/// allocation. Like the manager's coroutines would, they stop while its object is inactive.
/// </para>
/// The instance sits in a <see cref="HostLocal{T}"/> slot, so a new host starts without one.
/// </summary>
public sealed class FXAudioManager : GameBehaviour
{
    /// <summary>Wait before a pooled source that still sounds and has no clip of its own is tried again, in real seconds.</summary>
    public const float ReturnRetryDelay = 0.1f;

    public const string PooledSourceName = "FXAudioSource";
    public const string HitSourceName = "FXAudioSource_Hit";
    public const string KillSourceName = "FXAudioSource_Kill";
    public const string UiSourceName = "FXAudioSource_UI";

    private static readonly HostSingleton<FXAudioManager> s_instance = new();

    /// <summary>Clips of a hit on a target; one is drawn at random per hit.</summary>
    public List<AudioClip?>? hitTargetSounds = new();

    /// <summary>Clips of a destroyed target.</summary>
    public List<AudioClip?>? killTargetSounds = new();

    /// <summary>Clips of a shot that meets a surface that is not a target.</summary>
    public List<AudioClip?>? hitObstacleSounds = new();

    public AudioClip? uiClickSound;
    public AudioClip? uiConfirmSound;

    /// <summary>Each step of the countdown.</summary>
    public AudioClip? countdownSound;

    public AudioClip? gameStartSound;
    public AudioClip? gameEndSound;

    /// <summary>Master level 0–1; multiplies every sound of this manager (weapons have their own levels).</summary>
    public float masterVolume = 1f;

    /// <summary>Level of the hit sounds (the settings store it as the effect volume).</summary>
    public float hitVolume = 0.8f;

    /// <summary>Game seconds between a hit and its sound; 0 or less plays at once.</summary>
    public float hitSoundDelay = 0.2f;

    public float killVolume = 0.9f;
    public float uiVolume = 0.6f;

    /// <summary>Shortest real time between two click sounds, seconds.</summary>
    public float uiClickDebounce = 0.25f;

    /// <summary>Cap of pooled sources in use at once.</summary>
    public int maxConcurrentSounds = 10;

    /// <summary>Pooled sources made at start; more are made on demand up to the cap.</summary>
    public int poolSize = 5;

    /// <summary>Idle pooled sources.</summary>
    public readonly Queue<AudioSource> audioPool = new();

    /// <summary>Pooled sources in use, oldest first.</summary>
    public readonly List<AudioSource> activeSources = new();

    public AudioSource? hitAudioSource;
    public AudioSource? killAudioSource;
    public AudioSource? uiAudioSource;

    /// <summary>Unscaled time of the last click sound, seconds.</summary>
    public float lastUIClickTime;

    private readonly List<PendingReturn> _pendingReturns = new(16);
    private readonly List<PendingHit> _pendingHits = new(16);
    private bool _isDuplicate;
    private bool _hasClicked;

    /// <summary>The run's manager in the current host, or null (also once it is destroyed).</summary>
    public static FXAudioManager? Instance => s_instance.Instance;

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this))
        {
            _isDuplicate = true;
            return;
        }
        for (int i = 0; i < poolSize; i++) audioPool.Enqueue(CreateSource(PooledSourceName));
        hitAudioSource = CreateSource(HitSourceName);
        killAudioSource = CreateSource(KillSourceName);
        uiAudioSource = CreateSource(UiSourceName);
    }

    protected override void Update()
    {
        if (_isDuplicate) return;
        RunPendingHits();
        RunPendingReturns();
    }

    protected override void OnDestroy()
    {
        _pendingHits.Clear();
        _pendingReturns.Clear();
        s_instance.Release(this);
    }

    /// <summary>A random clip of <see cref="hitTargetSounds"/> on the hit source, after <see cref="hitSoundDelay"/>.</summary>
    public void PlayHitTargetSound() => PlayHitClip(hitTargetSounds);

    /// <summary>A random clip of <see cref="hitObstacleSounds"/> on the hit source, after <see cref="hitSoundDelay"/>.</summary>
    public void PlayHitObstacleSound() => PlayHitClip(hitObstacleSounds);

    /// <summary>
    /// A random clip of <paramref name="clips"/> on the hit source at <see cref="hitVolume"/> ×
    /// <see cref="masterVolume"/>, read when it sounds: after <see cref="hitSoundDelay"/> game
    /// seconds, or at once when the delay is 0 or less. Nothing for a missing or empty list, an
    /// empty entry or a missing hit source.
    /// </summary>
    public void PlayHitClip(IReadOnlyList<AudioClip?>? clips)
    {
        if (clips is null || clips.Count == 0 || hitAudioSource == null) return;
        AudioClip? clip = clips[Host.Random.Range(0, clips.Count)];
        if (clip is null) return;
        if (hitSoundDelay > 0f)
        {
            _pendingHits.Add(new PendingHit(clip, Host.Time.TimeAsDouble + hitSoundDelay));
            return;
        }
        PlayOn(hitAudioSource, clip, hitVolume);
    }

    /// <summary>A random clip of <see cref="killTargetSounds"/> on the kill source, at once.</summary>
    public void PlayKillTargetSound() => PlayKillClip(killTargetSounds);

    /// <summary>A random clip of <paramref name="clips"/> on the kill source at <see cref="killVolume"/> × <see cref="masterVolume"/>, never delayed.</summary>
    public void PlayKillClip(IReadOnlyList<AudioClip?>? clips)
    {
        if (clips is null || clips.Count == 0 || killAudioSource == null) return;
        AudioClip? clip = clips[Host.Random.Range(0, clips.Count)];
        if (clip is null) return;
        PlayOn(killAudioSource, clip, killVolume);
    }

    /// <summary>
    /// The click on the interface source, skipped when less than <see cref="uiClickDebounce"/>
    /// real seconds have passed since the last click sound. The first click of the run always plays.
    /// </summary>
    public void PlayUIClickSound()
    {
        if (uiClickSound is null || uiAudioSource == null) return;
        float now = Host.Time.UnscaledTime;
        // "Last click at 0" would otherwise swallow a click in the first moments of the run.
        if (_hasClicked && now - lastUIClickTime < uiClickDebounce) return;
        _hasClicked = true;
        lastUIClickTime = now;
        PlayOn(uiAudioSource, uiClickSound, uiVolume);
    }

    /// <summary>The confirmation on the interface source; not debounced.</summary>
    public void PlayUIConfirmSound()
    {
        if (uiConfirmSound is null || uiAudioSource == null) return;
        PlayOn(uiAudioSource, uiConfirmSound, uiVolume);
    }

    public void PlayCountdownSound() => PlayOneShot(countdownSound, 1f);

    public void PlayGameStartSound() => PlayOneShot(gameStartSound, 1f);

    public void PlayGameEndSound() => PlayOneShot(gameEndSound, 1f);

    /// <summary>
    /// Plays <paramref name="clip"/> once on a pooled source at <paramref name="volumeScale"/> ×
    /// <see cref="masterVolume"/> and hands the source back after the clip's length in real time.
    /// At the cap the oldest pooled sound is cut off and its source reused. Nothing for a missing clip.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        AudioSource source = GetPooledSource();
        source.Volume = Mathf.Clamp01(volumeScale * masterVolume);
        source.PlayOneShot(clip);
        _pendingReturns.Add(new PendingReturn(source, Host.Time.UnscaledTimeAsDouble + clip.Length));
    }

    /// <summary>A random clip of <paramref name="clips"/> through <see cref="PlayOneShot"/>; nothing for a missing or empty list or entry.</summary>
    public void PlayRandomClip(IReadOnlyList<AudioClip?>? clips, float volumeScale = 1f)
    {
        if (clips is null || clips.Count == 0) return;
        PlayOneShot(clips[Host.Random.Range(0, clips.Count)], volumeScale);
    }

    /// <summary>Sets <see cref="masterVolume"/>, clamped to 0–1.</summary>
    public void SetMasterVolume(float volume) => masterVolume = Mathf.Clamp01(volume);

    private void PlayOn(AudioSource source, AudioClip clip, float categoryVolume)
    {
        source.Volume = Mathf.Clamp01(categoryVolume * masterVolume);
        source.PlayOneShot(clip);
    }

    private AudioSource GetPooledSource()
    {
        for (int i = activeSources.Count - 1; i >= 0; i--)
        {
            AudioSource s = activeSources[i];
            if (s == null) activeSources.RemoveAt(i);
            else if (!s.IsPlaying) ReturnToPool(s);
        }

        AudioSource source;
        // With nothing active there is nothing to steal, whatever the cap says.
        if (activeSources.Count < maxConcurrentSounds || activeSources.Count == 0)
        {
            source = TakeIdleSource();
        }
        else
        {
            source = activeSources[0];
            activeSources.RemoveAt(0);
            source.Stop();
        }
        activeSources.Add(source);
        return source;
    }

    private AudioSource TakeIdleSource()
    {
        while (audioPool.Count > 0)
        {
            AudioSource s = audioPool.Dequeue();
            if (s != null) return s;
        }
        return CreateSource(PooledSourceName);
    }

    /// <summary>
    /// Hands a pooled source back: ignored unless it is active; one still sounding (stolen and
    /// restarted) is tried again after its clip's length, or <see cref="ReturnRetryDelay"/> when it has none.
    /// </summary>
    private void ReturnToPool(AudioSource? source)
    {
        if (source == null || !activeSources.Contains(source)) return;
        if (source.IsPlaying)
        {
            float wait = source.Clip is { } c ? c.Length : ReturnRetryDelay;
            _pendingReturns.Add(new PendingReturn(source, Host.Time.UnscaledTimeAsDouble + wait));
            return;
        }
        source.Clip = null;
        activeSources.Remove(source);
        audioPool.Enqueue(source);
    }

    private void RunPendingHits()
    {
        if (_pendingHits.Count == 0) return;
        double now = Host.Time.TimeAsDouble;
        int kept = 0;
        int count = _pendingHits.Count;
        for (int i = 0; i < count; i++)
        {
            PendingHit p = _pendingHits[i];
            if (now < p.Due)
            {
                _pendingHits[kept++] = p;
                continue;
            }
            if (hitAudioSource != null) PlayOn(hitAudioSource, p.Clip, hitVolume);
        }
        _pendingHits.RemoveRange(kept, count - kept);
    }

    private void RunPendingReturns()
    {
        if (_pendingReturns.Count == 0) return;
        double now = Host.Time.UnscaledTimeAsDouble;
        int count = _pendingReturns.Count;
        int kept = 0;
        // Retries are appended past `count` while the due entries are handled; they are kept below.
        for (int i = 0; i < count; i++)
        {
            PendingReturn p = _pendingReturns[i];
            if (now < p.Due)
            {
                _pendingReturns[kept++] = p;
                continue;
            }
            ReturnToPool(p.Source);
        }
        for (int i = count; i < _pendingReturns.Count; i++) _pendingReturns[kept++] = _pendingReturns[i];
        _pendingReturns.RemoveRange(kept, _pendingReturns.Count - kept);
    }

    private AudioSource CreateSource(string name)
    {
        var go = new GameObject(name, Transform);
        return go.AddComponent<AudioSource>(static s =>
        {
            s.PlayOnAwake = false;
            s.SpatialBlend = 0f;
        });
    }

    private readonly record struct PendingReturn(AudioSource Source, double Due);

    private readonly record struct PendingHit(AudioClip Clip, double Due);
}
