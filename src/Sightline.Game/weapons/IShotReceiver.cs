using System.Numerics;

namespace Sightline.Game.Weapons;

/// <summary>
/// Something a shot can act on that is not a target: the weapon looks for one on the object of
/// the collider its ray met (or an ancestor of it) and tells it about the hit, after the
/// obstacle's impact effect. Breakable objects use it to break when they are shot.
/// </summary>
public interface IShotReceiver
{
    /// <summary>A shot met this object at <paramref name="hitPoint"/>, flying along <paramref name="hitDirection"/> (unit), with the weapon's damage.</summary>
    void OnShotHit(Vector3 hitPoint, Vector3 hitDirection, float damage);
}
