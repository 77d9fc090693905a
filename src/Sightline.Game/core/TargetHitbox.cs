using Sightline.Engine;
using Sightline.Engine.Physics;

namespace Sightline.Game.Core;

/// <summary>
/// One hit zone of a target: a collider on the target's object or below it that names the body
/// part it stands for and scales the weapon's damage and the mode's score. When it is created it
/// registers its collider with the nearest <see cref="TargetDummy"/> on its object or an
/// ancestor, so the weapon's ray hit on that collider resolves to this zone from the first frame.
/// </summary>
public sealed class TargetHitbox : Behaviour
{
    /// <summary>The body part a hit zone stands for. The values are fixed (Head = 0 … Other = 4).</summary>
    public enum BodyPart
    {
        Head = 0,
        Torso = 1,
        Arm = 2,
        Leg = 3,
        Other = 4,
    }

    /// <summary>Which part this zone is.</summary>
    public BodyPart bodyPart = BodyPart.Torso;

    /// <summary>Factor on the weapon's damage.</summary>
    public float damageMultiplier = 1f;

    /// <summary>Factor on the mode's score; 0 or less means <see cref="damageMultiplier"/> is used.</summary>
    public float scoreMultiplier;

    /// <summary>The target this zone belongs to; set when the zone is created (null when none was found).</summary>
    public TargetDummy? rootTarget;

    private Collider? _cachedCollider;

    /// <summary>The zone's own collider, cached when the zone was created.</summary>
    public Collider? CachedCollider => _cachedCollider;

    /// <summary>The zone's score factor: <see cref="scoreMultiplier"/> when above 0, else <see cref="damageMultiplier"/>.</summary>
    public float GetScoreMultiplier() => scoreMultiplier > 0f ? scoreMultiplier : damageMultiplier;

    protected override void Awake()
    {
        _cachedCollider = GetComponent<Collider>();
        rootTarget = GetComponentInParent<TargetDummy>();
        if (rootTarget is null)
        {
            Host.Log.Error("[TargetHitbox] " + GameObject.Name + " 未在父节点找到 TargetDummy，Hitbox 无效！");
            return;
        }
        rootTarget.RegisterHitbox(_cachedCollider, this);
    }
}
