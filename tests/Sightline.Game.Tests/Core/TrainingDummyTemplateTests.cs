/*
 * Checks the training dummy from the shooter's side: its hit zones match the visible mesh, a ray
 * at each named part reports that part's damage, and hits and death take effect at once. Each test
 * instantiates the template at s_spawn in its own TestHost and casts rays from s_eye through
 * TargetFixture.Shoot. RayShooter casts the same ray from inside a behaviour's Update, so one test
 * can spawn a target and hit it within a single frame. The dummy is spawned unrotated, which is
 * why s_spawn plus a part's Center is that part's position in the world.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;
using Sightline.TestSupport;
using BodyPart = Sightline.Game.Core.TargetHitbox.BodyPart;

namespace Sightline.Game.Tests.Core;

/// <summary>A stand-in for the weapon's hit path: on request it casts one ray in its Update, as the weapon will.</summary>
internal sealed class RayShooter : Behaviour
{
    /// <summary>
    /// Runs in the same Update as the shot, just before the ray; its return value is ignored, and
    /// null means the shot is fired with nothing spawned.
    /// </summary>
    public Func<GameObject?>? SpawnBeforeShot;
    public Vector3 Origin;
    public Vector3 Aim;
    public float Damage = 25f;
    public bool FireNextFrame;
    public int Frames;
    public TargetDummy? LastTarget;

    protected override void Update()
    {
        Frames++;
        if (!FireNextFrame) return;
        // Cleared before the shot, so one request gives one ray and a second shot needs the flag
        // set again.
        FireNextFrame = false;
        SpawnBeforeShot?.Invoke();
        TargetFixture.Shoot(Origin, Aim, Damage, out LastTarget);
    }
}

public sealed class TrainingDummyTemplateTests
{
    private static readonly Vector3 s_eye = new(0f, 1.5f, 0f);
    private static readonly Vector3 s_spawn = new(0.5f, 1.2f, 5f);

    [Fact]
    public void Every_visible_vertex_lies_on_a_hit_zone_and_the_zones_fill_exactly_the_visible_box()
    {
        using var host = new TestHost();
        GameObject dummy = host.Build(() => TrainingDummyTemplate.Template.Instantiate(s_spawn, Quaternion.Identity));
        MeshRenderer body = dummy.GetComponent<MeshRenderer>()!;
        var zones = new List<Collider>();
        dummy.GetComponentsInChildren(zones);
        Assert.Equal(TrainingDummyTemplate.Parts.Count, zones.Count);

        Matrix4x4 toWorld = body.LocalToWorldMatrix;
        float worst = 0f;
        foreach (Vector3 local in body.Mesh!.Vertices)
        {
            Vector3 p = Vector3.Transform(local, toWorld);
            float nearest = float.MaxValue;
            // Takes each vertex's distance to its nearest collider and keeps the largest of these,
            // so a single stray vertex is enough to fail the test.
            foreach (Collider c in zones) nearest = MathF.Min(nearest, Vector3.Distance(c.ClosestPoint(p), p));
            worst = MathF.Max(worst, nearest);
        }
        Assert.True(worst < 1e-4f, $"a vertex is {worst} m off every collider");

        // The union grows from the first zone's box; growing it from an empty box at the origin
        // would stretch it away from the dummy.
        Bounds union = zones[0].Bounds;
        foreach (Collider c in zones) union.Encapsulate(c.Bounds);
        Assert.True(Vector3.Distance(union.Min, body.Bounds.Min) < 2e-3f, $"{union.Min} vs {body.Bounds.Min}");
        Assert.True(Vector3.Distance(union.Max, body.Bounds.Max) < 2e-3f, $"{union.Max} vs {body.Bounds.Max}");
        Assert.Equal(2f * TrainingDummyTemplate.HalfHeight, body.Bounds.Size.Y, 3);
    }

    [Theory]
    [InlineData("Head", BodyPart.Head, TrainingDummyTemplate.HeadDamage)]
    [InlineData("Torso", BodyPart.Torso, TrainingDummyTemplate.TorsoDamage)]
    [InlineData("ArmLeft", BodyPart.Arm, TrainingDummyTemplate.LimbDamage)]
    [InlineData("ArmRight", BodyPart.Arm, TrainingDummyTemplate.LimbDamage)]
    [InlineData("LegLeft", BodyPart.Leg, TrainingDummyTemplate.LimbDamage)]
    [InlineData("LegRight", BodyPart.Leg, TrainingDummyTemplate.LimbDamage)]
    public void A_shot_from_the_eye_at_a_part_hits_that_parts_zone(string partName, BodyPart expected, float factor)
    {
        using var host = new TestHost();
        GameObject dummy = host.Build(() => TrainingDummyTemplate.Template.Instantiate(s_spawn, Quaternion.Identity));
        DummyPart part = TrainingDummyTemplate.Parts.Single(p => p.Name == partName);
        var seen = new List<(float, BodyPart)>();
        // Collecting every report in a list lets the comparison below fail on a second report as
        // well as on a wrong one.
        dummy.GetComponent<TargetDummy>()!.OnTargetHitDetailed += (d, p, _) => seen.Add((d, p));

        Assert.True(TargetFixture.Shoot(s_eye, s_spawn + part.Center, 10f, out _));

        Assert.Equal([(10f * factor, expected)], seen);
    }

    [Fact]
    public void A_shot_beside_the_head_misses_the_target()
    {
        using var host = new TestHost();
        host.Build(() => TrainingDummyTemplate.Template.Instantiate(s_spawn, Quaternion.Identity));
        DummyPart head = TrainingDummyTemplate.Parts.Single(p => p.Name == "Head");

        // The aim point lies 2 cm outside the head's radius, so a head zone noticeably wider than
        // its part would turn this miss into a hit.
        Assert.False(TargetFixture.Shoot(s_eye, s_spawn + head.Center + new Vector3(head.Radius + 0.02f, 0f, 0f), 10f, out _));
    }

    [Fact]
    public void A_target_spawned_after_the_weapons_first_frame_takes_damage_from_its_very_first_hit()
    {
        using var host = new TestHost();
        RayShooter shooter = host.Build(() => new GameObject("Weapon").AddComponent<RayShooter>());
        // Puts the weapon's first frames behind it, so the target really is the younger object
        // when both meet in one frame.
        host.Step(3);
        DummyPart head = TrainingDummyTemplate.Parts.Single(p => p.Name == "Head");
        TargetDummy? spawned = null;
        shooter.Origin = s_eye;
        shooter.Aim = s_spawn + head.Center;
        // Spawned inside the weapon's own update, a moment before the shot: the target has not
        // had its first frame yet when the ray meets it.
        shooter.SpawnBeforeShot = () =>
        {
            GameObject go = TrainingDummyTemplate.Template.Instantiate(s_spawn, Quaternion.Identity);
            spawned = go.GetComponent<TargetDummy>();
            return go;
        };
        var parts = new List<BodyPart>();

        shooter.FireNextFrame = true;
        host.Step();

        Assert.NotNull(spawned);
        Assert.Same(spawned, shooter.LastTarget);
        // With the 50 asserted after the next step this pins the head factor at 2: 100 - 25 × 2 =
        // 50.
        Assert.Equal(100f - shooter.Damage * TrainingDummyTemplate.HeadDamage, spawned!.health);
        Assert.True(spawned.isHit);
        host.Step();
        Assert.Equal(50f, spawned.health); // its first frame did not undo the hit

        spawned.OnTargetHitDetailed += (_, p, _) => parts.Add(p);
        // Left in place, the callback would put a second dummy on the same spot and the ray might
        // meet that one instead.
        shooter.SpawnBeforeShot = null;
        shooter.FireNextFrame = true;
        host.Step();
        Assert.Equal([BodyPart.Head], parts);
        // The second head hit takes the remaining 50 to exactly zero, which also deactivates the
        // object.
        Assert.Equal(0f, spawned.health);
        Assert.False(spawned.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_killed_target_leaves_the_physics_world_so_the_next_shot_passes()
    {
        using var host = new TestHost();
        TargetDummy dummy = host.Build(() => TrainingDummyTemplate.Template.Instantiate(s_spawn, Quaternion.Identity)).GetComponent<TargetDummy>()!;
        Vector3 torso = s_spawn + TrainingDummyTemplate.Parts.Single(p => p.Name == "Torso").Center;

        Assert.True(TargetFixture.Shoot(s_eye, torso, 100f, out _));
        Assert.False(dummy.GameObject.ActiveSelf);
        // Same ray as before with no step in between, so the dead target's colliders must already
        // be gone within the frame of the kill.
        Assert.False(TargetFixture.Shoot(s_eye, torso, 100f, out _));
    }
}
