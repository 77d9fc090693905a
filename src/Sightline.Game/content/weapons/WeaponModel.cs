using Sightline.Engine;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// The moving parts of a built weapon model, for the reload motion and the muzzle flash. Every
/// node's rest pose is the local pose it had when the model was built.
/// </summary>
public sealed class WeaponModel
{
    public WeaponModel(Transform root, Transform magazine, Transform slide, Transform muzzlePoint)
    {
        Root = root;
        Magazine = magazine;
        Slide = slide;
        MuzzlePoint = muzzlePoint;
    }

    /// <summary>The node every part hangs under (the weapon's recoil node).</summary>
    public Transform Root { get; }

    /// <summary>The magazine, dropped and reinserted by the reload motion.</summary>
    public Transform Magazine { get; }

    /// <summary>The part racked by an empty reload: the pistol's slide, the rifle's charging handle.</summary>
    public Transform Slide { get; }

    /// <summary>Tip of the barrel, looking along the barrel: where shots and the flash start.</summary>
    public Transform MuzzlePoint { get; }
}
