using Sightline.Engine;

namespace Sightline.Game.Weapons;

/// <summary>
/// Sits on the object of the weapon's animator and receives its animation events: the event at
/// the end of each reload motion calls <see cref="ReloadFull"/>, which fills the weapon's
/// magazine. It lives apart from the weapon so that the event reaches the weapon exactly once.
/// </summary>
public sealed class AnimationEventControl : Behaviour
{
    /// <summary>The weapon whose magazine the reload fills (set in the scene).</summary>
    public WeaponExample? weapon;

    /// <summary>The new magazine is in: fills <see cref="weapon"/>'s magazine. Nothing without a weapon.</summary>
    public void ReloadFull()
    {
        if (weapon != null) weapon.ReloadFull();
    }
}
