using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;
using Sightline.Game.Hud;

namespace Sightline.Game.Content.Humanoid;

/// <summary>
/// The tracking mode's walking target: a humanoid 1.8 high whose origin is between its feet, so a
/// spawn point on the floor stands it on the floor. It has the training dummy's proportions and
/// colours (sphere head, capsule torso, arms and legs) with exact hit-zone colliders, but the arms
/// and legs hang from shoulder and hip pivots so the run cycle can swing them; their colliders
/// move with them.
/// <para>
/// Root: <see cref="TargetDummy"/> (<see cref="MaxHealth"/>, several hits to kill, a health bar
/// above the head), the head-and-torso renderer the target flashes, <see cref="HumanoidHitTint"/>
/// that carries the flash to the limbs, the <see cref="Animator"/> of
/// <see cref="HumanoidRunCycle"/> and the <see cref="HumanoidTargetController"/>. Hit zones:
/// head ×2 damage, torso ×1, arms and legs ×0.6; every zone's score factor is 1, so the mode's
/// own table decides the points (head 100, torso 50, limb 30) and the damage factor does not
/// count a second time.
/// </para>
/// </summary>
public static class HumanoidTargetTemplate
{
    public const string TemplateName = "HumanoidTarget";

    /// <summary>Top of the head above the origin.</summary>
    public const float Height = 1.8f;

    /// <summary>Full health: four torso hits of the rifle, three of the pistol, two to the head.</summary>
    public const float MaxHealth = 100f;

    public const float HeadDamage = 2f;
    public const float TorsoDamage = 1f;
    public const float LimbDamage = 0.6f;

    /// <summary>Where the health bar floats, relative to the origin: just above the head.</summary>
    public static readonly Vector3 HealthBarOffset = new(0f, Height + 0.25f, 0f);

    // The dummy's parts are laid out around the middle of the body; lift them onto the feet.
    private static readonly Vector3 s_lift = new(0f, TrainingDummyTemplate.HalfHeight, 0f);

    /// <summary>Head and torso in the humanoid's own space: rigid with the root.</summary>
    public static readonly IReadOnlyList<DummyPart> Body = new DummyPart[]
    {
        Lifted(TrainingDummyTemplate.Parts[0]),
        Lifted(TrainingDummyTemplate.Parts[1]),
    };

    /// <summary>Arms and legs in the humanoid's own space; each hangs from its start point (shoulder, hip).</summary>
    public static readonly IReadOnlyList<DummyPart> Limbs = new DummyPart[]
    {
        Lifted(TrainingDummyTemplate.Parts[2]),
        Lifted(TrainingDummyTemplate.Parts[3]),
        Lifted(TrainingDummyTemplate.Parts[4]),
        Lifted(TrainingDummyTemplate.Parts[5]),
    };

    private static readonly Lazy<Mesh> s_bodyMesh = new(() => DummyMeshBuilder.Build(Body, TemplateName + "Body"));
    private static readonly Lazy<Mesh[]> s_limbMeshes = new(() =>
    {
        var meshes = new Mesh[Limbs.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = DummyMeshBuilder.Build([InPivotSpace(Limbs[i])], TemplateName + Limbs[i].Name);
        return meshes;
    });

    // Shared by every host: the flash is a per-renderer colour and never touches the material.
    private static readonly Lazy<Material> s_material = new(() => new Material(Color.White, "HumanoidTargetBody"));

    /// <summary>The template without a health bar.</summary>
    public static ObjectTemplate Template { get; } = new(TemplateName, root => Build(root, null));

    /// <summary>The tracking mode's target: the humanoid with the standard health bar above its head.</summary>
    public static ObjectTemplate TemplateWithHealthBar { get; } = WithHealthBar(HealthBarTemplate.Template);

    /// <summary>The template whose target shows <paramref name="healthBar"/> above its head.</summary>
    public static ObjectTemplate WithHealthBar(ObjectTemplate healthBar) => new(TemplateName, root => Build(root, healthBar));

    /// <summary>Fills a fresh root with the humanoid; with <paramref name="healthBar"/> the target creates that bar when it starts.</summary>
    public static void Build(GameObject root, ObjectTemplate? healthBar)
    {
        MeshRenderer body = root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = s_bodyMesh.Value;
            r.Material = s_material.Value;
        });
        root.AddComponent<TargetDummy>(t =>
        {
            t.maxHealth = MaxHealth;
            t.health = MaxHealth;
            t.targetRenderer = body;
            t.showHealthBar = healthBar is not null;
            t.healthBarPrefab = healthBar;
            t.healthBarOffset = HealthBarOffset;
        });
        foreach (DummyPart part in Body) AddZone(root.Transform, part, part.Center, part.Rotation);

        var pivots = new Transform[Limbs.Count];
        var renderers = new MeshRenderer[Limbs.Count];
        for (int i = 0; i < Limbs.Count; i++)
        {
            DummyPart limb = Limbs[i];
            var pivot = new GameObject(limb.Name, root.Transform);
            pivot.Transform.LocalPosition = limb.Start;
            Mesh mesh = s_limbMeshes.Value[i];
            renderers[i] = pivot.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = s_material.Value;
            });
            DummyPart local = InPivotSpace(limb);
            AddZone(pivot.Transform, local, local.Center, local.Rotation);
            pivots[i] = pivot.Transform;
        }
        root.AddComponent<HumanoidHitTint>(t =>
        {
            t.body = body;
            t.limbs = renderers;
        });
        HumanoidRunCycle.Build(root, pivots[0], pivots[1], pivots[2], pivots[3]);
        root.AddComponent<HumanoidTargetController>();
    }

    private static void AddZone(Transform parent, DummyPart part, Vector3 position, Quaternion rotation)
    {
        var zone = new GameObject(part.Name + "Zone", parent);
        zone.Transform.LocalPosition = position;
        zone.Transform.LocalRotation = rotation;
        if (part.IsSphere)
            zone.AddComponent<SphereCollider>(c => c.Radius = part.Radius);
        else
            zone.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = part.Radius;
                c.Height = part.Height;
                c.Direction = 1;
            });
        zone.AddComponent<TargetHitbox>(h =>
        {
            h.bodyPart = part.BodyPart;
            h.damageMultiplier = part.DamageMultiplier;
            h.scoreMultiplier = 1f;
        });
    }

    private static DummyPart Lifted(DummyPart part)
    {
        float damage = part.BodyPart switch
        {
            TargetHitbox.BodyPart.Head => HeadDamage,
            TargetHitbox.BodyPart.Torso => TorsoDamage,
            _ => LimbDamage,
        };
        return part with { Start = part.Start + s_lift, End = part.End + s_lift, DamageMultiplier = damage };
    }

    private static DummyPart InPivotSpace(DummyPart limb) => limb with { Start = Vector3.Zero, End = limb.End - limb.Start };
}
