using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Core;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// The static training target: a stylised humanoid, 1.8 high, made of a sphere head and capsule
/// torso, arms and legs. Its origin is the middle of the body (the point the spawn box places),
/// so it reaches <see cref="HalfHeight"/> above and below it. The root carries the
/// <see cref="TargetDummy"/> and the one body renderer; each part is a child object with an
/// engine collider of exactly the part's shape and a <see cref="TargetHitbox"/> naming it
/// (head ×2 damage, torso ×1, arms and legs ×0.6).
/// </summary>
public static class TrainingDummyTemplate
{
    public const string TemplateName = "TrainingDummy";

    /// <summary>Distance from the origin to the top of the head and to the soles.</summary>
    public const float HalfHeight = 0.9f;

    public const float HeadDamage = 2f;
    public const float TorsoDamage = 1f;
    public const float LimbDamage = 0.6f;

    /// <summary>The parts in the dummy's own space (origin in the middle of the body, facing −Z toward the player).</summary>
    public static readonly IReadOnlyList<DummyPart> Parts = new DummyPart[]
    {
        new("Head", TargetHitbox.BodyPart.Head, HeadDamage, new(0f, 0.75f, 0f), new(0f, 0.75f, 0f), 0.15f, TargetPalette.Head),
        new("Torso", TargetHitbox.BodyPart.Torso, TorsoDamage, new(0f, 0.13f, 0f), new(0f, 0.37f, 0f), 0.21f, TargetPalette.Torso),
        new("ArmLeft", TargetHitbox.BodyPart.Arm, LimbDamage, new(-0.27f, 0.45f, 0f), new(-0.37f, -0.13f, 0f), 0.07f, TargetPalette.Limb),
        new("ArmRight", TargetHitbox.BodyPart.Arm, LimbDamage, new(0.27f, 0.45f, 0f), new(0.37f, -0.13f, 0f), 0.07f, TargetPalette.Limb),
        new("LegLeft", TargetHitbox.BodyPart.Leg, LimbDamage, new(-0.11f, -0.12f, 0f), new(-0.11f, -0.80f, 0f), 0.10f, TargetPalette.Limb),
        new("LegRight", TargetHitbox.BodyPart.Leg, LimbDamage, new(0.11f, -0.12f, 0f), new(0.11f, -0.80f, 0f), 0.10f, TargetPalette.Limb),
    };

    private static readonly Lazy<Mesh> s_mesh = new(() => DummyMeshBuilder.Build(Parts, TemplateName));

    // Geometry and the body material hold no host state, so every host shares them; the hit
    // flash is a per-renderer colour and never touches the material.
    private static readonly Lazy<Material> s_material = new(() => new Material(Color.White, "TrainingDummyBody"));

    /// <summary>The template: instantiate it where a target should stand.</summary>
    public static ObjectTemplate Template { get; } = new(TemplateName, Build);

    /// <summary>The merged body mesh (shared, do not edit).</summary>
    public static Mesh BodyMesh => s_mesh.Value;

    /// <summary>Fills a fresh root with the dummy: target, body renderer, one child per hit zone.</summary>
    public static void Build(GameObject root)
    {
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = s_mesh.Value;
            r.Material = s_material.Value;
        });
        root.AddComponent<TargetDummy>();
        foreach (DummyPart part in Parts)
        {
            var zone = new GameObject(part.Name, root.Transform);
            zone.Transform.LocalPosition = part.Center;
            zone.Transform.LocalRotation = part.Rotation;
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
            });
        }
    }
}
