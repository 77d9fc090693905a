using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Core;

namespace Sightline.Game.Weapons;

/// <summary>
/// Resolves a weapon's shots: casts the shot ray, finds the target whose hit zone it met and deals
/// the damage (the target's hit events run inside <see cref="Resolve"/>, before anything else of
/// the shot), or names the obstacle's <see cref="IShotReceiver"/>. Hit zones are mapped to their
/// target once, for every target standing at the weapon's first frame, so the common hit is a
/// dictionary look-up; a zone not in the map is found from its node and its ancestors, then kept.
/// </summary>
public sealed class ShotResolver
{
    private readonly List<TargetDummy> _targets = new(16);
    private readonly Dictionary<Collider, TargetDummy> _colliderToTarget = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliderScratch = new(16);

    /// <summary>The target met by the latest shot that struck something: null before the first, and after one that struck an obstacle.</summary>
    public TargetDummy? LastTarget { get; private set; }

    /// <summary>Targets known to the hit-zone map.</summary>
    public int TargetCount => _targets.Count;

    /// <summary>Hit zones mapped to their target.</summary>
    public int MappedColliderCount => _colliderToTarget.Count;

    /// <summary>Maps every hit zone of every active target in the host's scene to its target, and logs the count.</summary>
    public void MapAllTargets(GameHost host)
    {
        List<TargetDummy> targets = host.Objects.FindAll<TargetDummy>();
        for (int i = 0; i < targets.Count; i++)
        {
            TargetDummy target = targets[i];
            Collider? own = target.GetComponent<Collider>();
            if (own is not null) _colliderToTarget.TryAdd(own, target);
            _colliderScratch.Clear();
            target.GameObject.GetComponentsInChildren(_colliderScratch, includeInactive: true);
            for (int c = 0; c < _colliderScratch.Count; c++) _colliderToTarget.TryAdd(_colliderScratch[c], target);
            _colliderScratch.Clear();
            if (!_targets.Contains(target)) _targets.Add(target);
        }
        host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[WeaponExample] 预缓存了 {0} 个 TargetDummy，共 {1} 个 Collider",
            _targets.Count, _colliderToTarget.Count));
    }

    /// <summary>
    /// Casts the ray (<paramref name="direction"/> of unit length or zero) up to
    /// <paramref name="range"/> against <paramref name="layerMask"/>; a target it meets takes
    /// <paramref name="damage"/> on the zone that was hit.
    /// </summary>
    public ShotOutcome Resolve(PhysicsWorld physics, Vector3 origin, Vector3 direction, float range, int layerMask, float damage)
    {
        if (!physics.Raycast(origin, direction, out RaycastHit hit, range, layerMask) || hit.Collider is null)
            return new ShotOutcome(ShotOutcomeKind.Miss, origin + direction * range, Vector3.Zero, null, null);

        TargetDummy? target = FindTarget(hit.Collider);
        LastTarget = target;
        if (target is not null)
        {
            target.TakeDamage(damage, hit.Collider);
            return new ShotOutcome(ShotOutcomeKind.Target, hit.Point, hit.Normal, target, null);
        }
        return new ShotOutcome(ShotOutcomeKind.Obstacle, hit.Point, hit.Normal, null, hit.Collider.GetComponentInParent<IShotReceiver>());
    }

    /// <summary>
    /// The target owning <paramref name="hitCollider"/>: from the map, else from the zone's node and
    /// its ancestors (then remembered). Zones of no target are not remembered, so a target spawned
    /// later is still found on its first hit.
    /// </summary>
    private TargetDummy? FindTarget(Collider hitCollider)
    {
        if (_colliderToTarget.TryGetValue(hitCollider, out TargetDummy? known) && known != null) return known;
        TargetDummy? found = hitCollider.GetComponentInParent<TargetDummy>();
        if (found is null) return null;
        _colliderToTarget[hitCollider] = found;
        if (!_targets.Contains(found)) _targets.Add(found);
        return found;
    }
}
