using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Audio;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// Builds the player's weapons. A weapon object carries the <see cref="WeaponExample"/> and its
/// <see cref="WeaponAudioManager"/>; under it a motion node carries the <see cref="Animator"/> and
/// the <see cref="AnimationEventControl"/> that hands the reload's end event to the weapon; under
/// that the recoil node (rest at local zero) holds the model, the muzzle point and the flash:
/// <code>
/// WeaponHolder (WeaponController) → SwayPivot → Weapon_X (WeaponExample, WeaponAudioManager)
///     → Motion (Animator, AnimationEventControl) → Recoil → model parts, MuzzlePoint → MuzzleFlash
/// </code>
/// The models reach about 0.35 m behind the grip, so the view camera's near plane should be at
/// most 0.05 for nothing of the held weapon to be cut off.
/// </summary>
public static class WeaponFactory
{
    /// <summary>
    /// Builds the holder under <paramref name="view"/> (the camera node, which is also every
    /// weapon's ray origin) with a sway pivot and one weapon per loadout, the first drawn.
    /// <paramref name="configure"/> runs on the controller before it wakes (set the input router
    /// and the camera look there).
    /// </summary>
    public static WeaponController CreateHolder(Transform view, IReadOnlyList<WeaponLoadout> loadouts, Action<WeaponController>? configure = null)
    {
        ObjectRegistry objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try
        {
            var holder = new GameObject("WeaponHolder", view);
            Transform pivot = new GameObject("SwayPivot", holder.Transform).Transform;
            var controller = holder.AddComponent<WeaponController>(c =>
            {
                c.mainCamera = view;
                c.swayPivot = pivot;
            });
            for (int i = 0; i < loadouts.Count; i++)
                controller.weapons.Add(CreateWeapon(pivot, loadouts[i], view, controller));
            configure?.Invoke(controller);
            return controller;
        }
        finally
        {
            objects.EndBuild();
        }
    }

    /// <summary>Builds one weapon of <paramref name="loadout"/> under <paramref name="parent"/>, casting its ray from <paramref name="view"/>.</summary>
    public static WeaponExample CreateWeapon(Transform parent, WeaponLoadout loadout, Transform? view, WeaponController? controller)
    {
        ObjectRegistry objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try
        {
            var root = new GameObject("Weapon_" + loadout.Name, parent);
            root.Transform.LocalPosition = loadout.HoldPosition;
            root.Transform.LocalRotation = Rotation.Euler(loadout.HoldEuler);
            var motion = new GameObject("Motion", root.Transform);
            var recoil = new GameObject("Recoil", motion.Transform);
            WeaponModel model = loadout.BuildModel(recoil.Transform);
            ParticleSystem flash = MuzzleFlash.Create(model.MuzzlePoint, loadout.FlashScale);
            Animator animator = WeaponMotion.Build(motion, model, loadout.Motion);

            WeaponAudioManager audio = root.AddComponent<WeaponAudioManager>(a => loadout.AssignSounds(GameSounds.Shared, a));
            WeaponExample weapon = root.AddComponent<WeaponExample>(w =>
            {
                w.weaponController = controller;
                w.audioManager = audio;
                w.anim = animator;
                w.muzzleFlash = flash;
                w.cameraPos = view;
                w.recoilPos = recoil.Transform;
                w.muzzlePoint = model.MuzzlePoint;
                w.weaponName = loadout.Name;
                w.shootRate = loadout.ShootRate;
                w.ammoCount = loadout.AmmoCount;
                w.weaponDamage = loadout.Damage;
                w.shootRange = loadout.Range;
                w.recoilAmountX = loadout.RecoilX;
                w.recoilAmountY = loadout.RecoilY;
                w.recoilAmountZ = loadout.RecoilZ;
                w.recoilSmoothness = loadout.RecoilSmoothness;
            });
            motion.AddComponent<AnimationEventControl>(e => e.weapon = weapon);
            return weapon;
        }
        finally
        {
            objects.EndBuild();
        }
    }

    /// <summary>The two weapons of the training scenes: the pistol drawn first, the rifle on Q / E.</summary>
    public static IReadOnlyList<WeaponLoadout> DefaultLoadouts { get; } = [WeaponLoadout.Pistol, WeaponLoadout.Rifle];
}
