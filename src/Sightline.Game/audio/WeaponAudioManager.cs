using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Audio;

/// <summary>
/// The sounds of one weapon: shots and empty clicks, the reload steps, drawing, holstering and
/// switching, and special actions. Everything plays as a one-shot on the main source, so rapid
/// shots overlap; <see cref="PlaySoundOverlay"/> uses the second source for a sound that must not
/// take over the main source's volume and pitch (one-shots follow their source's current pitch and
/// volume while they sound). The levels here are the weapon's own: the effect master volume of
/// <see cref="FXAudioManager"/> does not apply.
/// </summary>
public sealed class WeaponAudioManager : Behaviour
{
    /// <summary>Main source; when not set, the one on the weapon's object, else a new one when <see cref="autoCreateAudioSource"/>.</summary>
    public AudioSource? mainAudioSource;

    /// <summary>Create the main source when missing, and always create the second source.</summary>
    public bool autoCreateAudioSource = true;

    public AudioClip? shootClip;
    public AudioClip? emptyShootClip;
    public float shootVolume = 1f;
    public float shootPitch = 1f;

    public AudioClip? reloadStartClip;
    public AudioClip? reloadEmptyStartClip;
    public AudioClip? reloadCompleteClip;
    public AudioClip? magazineDropClip;
    public AudioClip? bulletInsertClip;
    public float reloadVolume = 0.8f;

    public AudioClip? drawWeaponClip;
    public AudioClip? holsterWeaponClip;
    public AudioClip? switchWeaponClip;
    public float operationVolume = 0.7f;

    public AudioClip? boltActionClip;
    public AudioClip? safetyClip;
    public float specialVolume = 0.6f;

    /// <summary>Positional sound (spatial blend 1) rather than plain stereo (0).</summary>
    public bool use3DSound = true;

    /// <summary>Distance range of positional attenuation, world units.</summary>
    public float minDistance = 1f;
    public float maxDistance = 50f;

    /// <summary>Source for overlays; created when <see cref="autoCreateAudioSource"/> is set.</summary>
    public AudioSource? secondaryAudioSource;

    protected override void Awake()
    {
        if (mainAudioSource == null)
        {
            mainAudioSource = GetComponent<AudioSource>();
            if (mainAudioSource == null && autoCreateAudioSource) mainAudioSource = GameObject.AddComponent<AudioSource>();
        }
        if (mainAudioSource != null) Configure(mainAudioSource);
        if (autoCreateAudioSource)
        {
            secondaryAudioSource = GameObject.AddComponent<AudioSource>();
            Configure(secondaryAudioSource);
        }
    }

    public void PlayShootSound(bool isEmpty) => PlaySound(isEmpty ? emptyShootClip : shootClip, shootVolume, shootPitch);

    public void PlayReloadStart() => PlaySound(reloadStartClip, reloadVolume, 1f);

    public void PlayReloadEmptyStart() => PlaySound(reloadEmptyStartClip, reloadVolume, 1f);

    public void PlayReloadComplete() => PlaySound(reloadCompleteClip, reloadVolume, 1f);

    public void PlayMagazineDrop() => PlaySound(magazineDropClip, reloadVolume, 1f);

    public void PlayBulletInsert() => PlaySound(bulletInsertClip, reloadVolume, 1f);

    public void PlayDrawWeapon() => PlaySound(drawWeaponClip, operationVolume, 1f);

    public void PlayHolsterWeapon() => PlaySound(holsterWeaponClip, operationVolume, 1f);

    public void PlaySwitchWeapon() => PlaySound(switchWeaponClip, operationVolume, 1f);

    public void PlayBoltAction() => PlaySound(boltActionClip, specialVolume, 1f);

    public void PlaySafety() => PlaySound(safetyClip, specialVolume, 1f);

    /// <summary>Sets the main source's volume and pitch and plays the clip once on it, over whatever still sounds. Nothing without a clip or a source.</summary>
    public void PlaySound(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null || mainAudioSource == null) return;
        PlayOn(mainAudioSource, clip, volume, pitch);
    }

    /// <summary>As <see cref="PlaySound"/>, on the second source when there is one, else on the main source.</summary>
    public void PlaySoundOverlay(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null) return;
        AudioSource? source = secondaryAudioSource != null ? secondaryAudioSource : mainAudioSource;
        if (source == null) return;
        PlayOn(source, clip, volume, pitch);
    }

    public void StopAllSounds()
    {
        if (mainAudioSource != null) mainAudioSource.Stop();
        if (secondaryAudioSource != null) secondaryAudioSource.Stop();
    }

    /// <summary>Sets both sources' volume to <paramref name="volume"/> clamped to 0–1; the next play sets its own level again.</summary>
    public void SetMasterVolume(float volume)
    {
        float v = Mathf.Clamp01(volume);
        if (mainAudioSource != null) mainAudioSource.Volume = v;
        if (secondaryAudioSource != null) secondaryAudioSource.Volume = v;
    }

    /// <summary>Stores the choice in <see cref="use3DSound"/> and sets both sources' spatial blend to 1 or 0.</summary>
    public void Set3DSoundEnabled(bool enabled)
    {
        use3DSound = enabled;
        float blend = enabled ? 1f : 0f;
        if (mainAudioSource != null) mainAudioSource.SpatialBlend = blend;
        if (secondaryAudioSource != null) secondaryAudioSource.SpatialBlend = blend;
    }

    private static void PlayOn(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        source.Volume = volume;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }

    private void Configure(AudioSource source)
    {
        source.PlayOnAwake = false;
        source.SpatialBlend = use3DSound ? 1f : 0f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
    }
}
