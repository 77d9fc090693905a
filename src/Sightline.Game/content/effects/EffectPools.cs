using Sightline.Engine;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// Builds a scene's projectile and impact-effect pools on one object "ShotEffects" and hands them
/// to the weapons, which then draw every tracer and impact from them.
/// </summary>
public static class EffectPools
{
    public const string ObjectName = "ShotEffects";

    /// <summary>The pools on a new object under <paramref name="parent"/>; the templates get the default look when none are given.</summary>
    public static (BulletPool Bullets, HitEffectPool Impacts) Create(Transform? parent = null, ObjectTemplate? bulletTemplate = null,
        ObjectTemplate?[]? impactTemplates = null)
    {
        var go = new GameObject(ObjectName, parent);
        ObjectTemplate bullet = bulletTemplate ?? BulletTracerTemplate.Create();
        ObjectTemplate?[] impacts = impactTemplates ?? ImpactEffectTemplate.CreatePoolTemplates();
        BulletPool bullets = go.AddComponent<BulletPool>(p => p.bulletPrefab = bullet);
        HitEffectPool effects = go.AddComponent<HitEffectPool>(p => p.hitEffectPrefabs = impacts);
        return (bullets, effects);
    }

    /// <summary>Points every weapon in <paramref name="weapons"/> at the pools.</summary>
    public static void Assign(IReadOnlyList<WeaponExample> weapons, BulletPool bullets, HitEffectPool impacts)
    {
        for (int i = 0; i < weapons.Count; i++)
        {
            weapons[i].bulletPool = bullets;
            weapons[i].hitEffectPool = impacts;
        }
    }
}
