using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Sounds;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// Everything that makes one weapon what it is: its handling (rate, magazine, damage, recoil), its
/// model, motions, flash and sounds, and where it is held in front of the view.
/// </summary>
public sealed class WeaponLoadout
{
    public required string Name { get; init; }
    public required float ShootRate { get; init; }
    public required int AmmoCount { get; init; }
    public required float Damage { get; init; }
    public float Range { get; init; } = 100f;
    public required float RecoilX { get; init; }
    public required float RecoilY { get; init; }
    public required float RecoilZ { get; init; }
    public required float RecoilSmoothness { get; init; }

    /// <summary>Position of the weapon's grip in the view's frame (right, down, forward).</summary>
    public required Vector3 HoldPosition { get; init; }

    /// <summary>Turn of the held weapon (Euler degrees): a slight cant toward the centre of the view.</summary>
    public Vector3 HoldEuler { get; init; }

    /// <summary>Flash size: 1 for a pistol, larger for a rifle.</summary>
    public required float FlashScale { get; init; }

    public required Func<Transform, WeaponModel> BuildModel { get; init; }
    public required WeaponMotionSettings Motion { get; init; }
    public required Action<GameSounds, WeaponAudioManager> AssignSounds { get; init; }

    /// <summary>
    /// Semi-automatic feel: a slower rate, a small magazine, heavy damage (three body hits clear a
    /// 100-health target) and a sharp backward snap that recovers fast.
    /// </summary>
    public static WeaponLoadout Pistol { get; } = new()
    {
        Name = "Pistol",
        ShootRate = 0.18f,
        AmmoCount = 12,
        Damage = 34f,
        RecoilX = 0.006f,
        RecoilY = 0.012f,
        RecoilZ = 0.06f,
        RecoilSmoothness = 14f,
        HoldPosition = new Vector3(0.15f, -0.16f, 0.42f),
        HoldEuler = new Vector3(0f, -2f, 0f),
        FlashScale = 1f,
        BuildModel = PistolModel.Build,
        Motion = WeaponMotionSettings.Pistol,
        AssignSounds = static (sounds, audio) => sounds.AssignPistol(audio),
    };

    /// <summary>
    /// Automatic fire: a fast rate, a 30-round magazine, lighter hits (four body hits per target) and a
    /// smaller, jittery kick that settles more slowly, so long bursts wander.
    /// </summary>
    public static WeaponLoadout Rifle { get; } = new()
    {
        Name = "Rifle",
        ShootRate = 0.1f,
        AmmoCount = 30,
        Damage = 25f,
        RecoilX = 0.012f,
        RecoilY = 0.01f,
        RecoilZ = 0.03f,
        RecoilSmoothness = 9f,
        HoldPosition = new Vector3(0.17f, -0.21f, 0.6f),
        HoldEuler = new Vector3(0f, -3f, 0f),
        FlashScale = 1.6f,
        BuildModel = RifleModel.Build,
        Motion = WeaponMotionSettings.Rifle,
        AssignSounds = static (sounds, audio) => sounds.AssignRifle(audio),
    };
}
