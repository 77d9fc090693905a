using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Weapons;

/// <summary>
/// Makes a pane of glass break when it is shot: the first shot that meets it adds a
/// <see cref="GlassShatter"/> to the pane and starts it at once, so the pane falls apart in the
/// frame of the shot and is gone 2 s later. Later shots (the pane's collider is off by then) do
/// nothing more.
/// </summary>
public sealed class GlassShatterTrigger : Behaviour, IShotReceiver
{
    public void OnShotHit(Vector3 hitPoint, Vector3 hitDirection, float damage) => Shatter(damage);

    /// <summary>Shatters the pane (once).</summary>
    public void Shatter(float damage = 0f)
    {
        GlassShatter shatter = GetComponent<GlassShatter>() ?? GameObject.AddComponent<GlassShatter>();
        shatter.ApplyDamage(damage);
    }
}
