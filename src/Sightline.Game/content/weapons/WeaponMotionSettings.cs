namespace Sightline.Game.Content.Weapons;

/// <summary>
/// Timings and amplitudes of one weapon's animated motions (seconds, degrees, metres). The reload
/// durations are the reload times: the magazine is full when the reload motion ends.
/// </summary>
public sealed class WeaponMotionSettings
{
    /// <summary>Length of the firing kick.</summary>
    public float ShootDuration { get; init; } = 0.12f;

    /// <summary>Muzzle climb at the peak of the kick.</summary>
    public float KickAngle { get; init; } = 5f;

    /// <summary>Backward travel of the whole weapon at the peak of the kick.</summary>
    public float KickBack { get; init; } = 0.01f;

    /// <summary>Whether the slide cycles with each shot (a pistol's does; a rifle's charging handle stays).</summary>
    public bool SlideCyclesOnShot { get; init; }

    public float ReloadDuration { get; init; } = 1.5f;
    public float EmptyReloadDuration { get; init; } = 1.9f;
    public float DrawDuration { get; init; } = 0.35f;

    /// <summary>Roll of the weapon toward the player while the magazine is changed.</summary>
    public float ReloadRoll { get; init; } = 25f;

    /// <summary>Muzzle lift while the magazine is changed (negative lifts the muzzle).</summary>
    public float ReloadPitch { get; init; } = -12f;

    /// <summary>How far the weapon sinks while the magazine is changed.</summary>
    public float ReloadDrop { get; init; } = 0.035f;

    /// <summary>How far the magazine slides out of the weapon.</summary>
    public float MagazineTravel { get; init; } = 0.16f;

    /// <summary>How far the slide (or charging handle) travels when racked.</summary>
    public float SlideTravel { get; init; } = 0.03f;

    /// <summary>A snappy pistol: strong flip, short reloads, a cycling slide.</summary>
    public static WeaponMotionSettings Pistol { get; } = new()
    {
        ShootDuration = 0.14f,
        KickAngle = 9f,
        KickBack = 0.012f,
        SlideCyclesOnShot = true,
        ReloadDuration = 1.3f,
        EmptyReloadDuration = 1.6f,
        DrawDuration = 0.3f,
        ReloadRoll = 30f,
        ReloadPitch = -14f,
        ReloadDrop = 0.03f,
        MagazineTravel = 0.15f,
        SlideTravel = 0.028f,
    };

    /// <summary>A heavier rifle: a small, quick kick, longer reloads, a charging handle on empty.</summary>
    public static WeaponMotionSettings Rifle { get; } = new()
    {
        ShootDuration = 0.08f,
        KickAngle = 2.5f,
        KickBack = 0.018f,
        SlideCyclesOnShot = false,
        ReloadDuration = 2.0f,
        EmptyReloadDuration = 2.5f,
        DrawDuration = 0.45f,
        ReloadRoll = 22f,
        ReloadPitch = -10f,
        ReloadDrop = 0.045f,
        MagazineTravel = 0.2f,
        SlideTravel = 0.045f,
    };
}
