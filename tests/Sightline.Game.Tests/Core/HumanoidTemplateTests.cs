/*
 * Checks the humanoid target as its template builds it: size, hit zones, damage by body part, run
 * animation and hit flash. Each test spawns a fresh humanoid in its own host, steps frames where
 * time matters, and reads colliders, renderers and the animator directly. Zones are found by
 * object name, part name plus "Zone", so renaming an object in the template breaks these tests.
 * The animation tests compare visible limbs with their zones, because a shot is judged by the zone
 * while the player aims at the mesh.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Humanoid;
using Sightline.Game.Core;
using Sightline.TestSupport;
using BodyPart = Sightline.Game.Core.TargetHitbox.BodyPart;

namespace Sightline.Game.Tests.Core;

public sealed class HumanoidTemplateTests
{
    /// <summary>
    /// No coordinate is zero, so a template that ignored its spawn position on some axis would show
    /// up in the measurements.
    /// </summary>
    private static readonly Vector3 s_feet = new(0.5f, -1.5f, 8f);

    private static GameObject Spawn(TestHost host) =>
        host.Build(() => HumanoidTargetTemplate.Template.Instantiate(s_feet, Quaternion.Identity));

    private static Collider ZoneCollider(GameObject humanoid, string part)
    {
        var colliders = new List<Collider>();
        humanoid.GetComponentsInChildren(colliders);
        // Single also acts as a check: it throws when the zone is missing or when two colliders
        // share its name.
        return colliders.Single(c => c.GameObject.Name == part + "Zone");
    }

    [Fact]
    public void It_stands_on_its_origin_and_reaches_head_height()
    {
        using var host = new TestHost();
        GameObject humanoid = Spawn(host);
        var colliders = new List<Collider>();
        humanoid.GetComponentsInChildren(colliders);
        Assert.Equal(6, colliders.Count);

        // The union starts from a real collider, not from empty bounds, which could pull the
        // origin into the box. Adding the first collider again in the loop changes nothing.
        Bounds union = colliders[0].Bounds;
        foreach (Collider c in colliders) union.Encapsulate(c.Bounds);
        Assert.Equal(s_feet.Y, union.Min.Y, 3);
        Assert.Equal(s_feet.Y + HumanoidTargetTemplate.Height, union.Max.Y, 3);
    }

    [Theory]
    [InlineData("Head", BodyPart.Head, 2f)]
    [InlineData("Torso", BodyPart.Torso, 1f)]
    [InlineData("ArmLeft", BodyPart.Arm, 0.6f)]
    [InlineData("ArmRight", BodyPart.Arm, 0.6f)]
    [InlineData("LegLeft", BodyPart.Leg, 0.6f)]
    [InlineData("LegRight", BodyPart.Leg, 0.6f)]
    public void A_shot_at_a_part_reports_that_part_its_damage_and_a_score_factor_of_one(string part, BodyPart expected, float damageFactor)
    {
        // The shot deals 10, so the head should report 20, the torso 10 and a limb 6, while the
        // score factor stays 1 for each part.
        using var host = new TestHost();
        GameObject humanoid = Spawn(host);
        var seen = new List<(float, BodyPart, float)>();
        humanoid.GetComponent<TargetDummy>()!.OnTargetHitDetailed += (d, p, s) => seen.Add((d, p, s));
        Vector3 aim = ZoneCollider(humanoid, part).Bounds.Center;
        var eye = new Vector3(aim.X, aim.Y, 0f); // straight on, so no other part is in the way

        Assert.True(TargetFixture.Shoot(eye, aim, 10f, out _));

        // Comparing the whole list also proves that one shot raises the event exactly once.
        Assert.Equal([(10f * damageFactor, expected, 1f)], seen);
    }

    [Fact]
    public void It_takes_several_hits_to_kill()
    {
        using var host = new TestHost();
        TargetDummy target = Spawn(host).GetComponent<TargetDummy>()!;
        host.Step();
        Collider torso = ZoneCollider(target.GameObject, "Torso");

        // The torso has a damage factor of 1, so three hits add up to 75 and leave the target
        // standing; the fourth brings it to 100 and deactivates it.
        for (int i = 0; i < 3; i++)
        {
            target.TakeDamage(25f, torso);
            Assert.True(target.GameObject.ActiveSelf);
        }
        target.TakeDamage(25f, torso);
        Assert.False(target.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_run_cycle_swings_the_limbs_and_their_zones_move_with_them()
    {
        using var host = new TestHost(seed: 5);
        GameObject humanoid = Spawn(host);
        Collider leg = ZoneCollider(humanoid, "LegRight");
        Vector3 restFoot = leg.Bounds.Center;
        Animator animator = humanoid.GetComponent<Animator>()!;
        MeshRenderer legRenderer = humanoid.Transform.Find("LegRight")!.GameObject.GetComponent<MeshRenderer>()!;

        float widest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // The body walks while the leg swings, so its own travel is subtracted. If the leg
            // centre moved 0.30 and the body 0.20, the swing counts as 0.10.
            widest = MathF.Max(widest, MathF.Abs(leg.Bounds.Center.X - restFoot.X - (humanoid.Transform.Position.X - s_feet.X)));
        }
        Assert.Equal(HumanoidRunCycle.RunState, animator.CurrentState!.Name);
        Assert.True(widest > 0.05f, $"the leg swung only {widest}");

        // The visible leg and its zone stay one: every vertex lies on the collider.
        Matrix4x4 toWorld = legRenderer.LocalToWorldMatrix;
        foreach (Vector3 v in legRenderer.Mesh!.Vertices)
        {
            Vector3 p = Vector3.Transform(v, toWorld);
            // ClosestPoint gives back the point itself when it lies in or on the collider, so the
            // distance measures how far a vertex sticks out of the zone.
            Assert.True(Vector3.Distance(leg.ClosestPoint(p), p) < 1e-3f);
        }

        humanoid.GetComponent<HumanoidTargetController>()!.controlMode = HumanoidTargetController.ControlMode.Idle;
        // Sixty frames let the change to idle finish before the leg's height is compared with its
        // rest height.
        host.Step(60);
        Assert.Equal(HumanoidRunCycle.IdleState, animator.CurrentState!.Name);
        Assert.Equal(restFoot.Y, leg.Bounds.Center.Y, 3);
    }

    [Fact]
    public void The_leading_leg_follows_every_change_of_the_run_direction()
    {
        using var host = new TestHost(seed: 5);
        GameObject humanoid = Spawn(host);
        Animator animator = humanoid.GetComponent<Animator>()!;
        humanoid.GetComponent<HumanoidTargetController>()!.animator = null; // only this test writes the parameters
        Transform legRight = humanoid.Transform.Find("LegRight")!, legLeft = humanoid.Transform.Find("LegLeft")!;
        animator.SetBool(HumanoidTargetController.HashRun, true);

        int checkedFrames = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // Held for one, two or three frames at a time, so a kept value would be read across changes.
            bool towardPlusX = frame % 6 is 0 or 2 or 3;
            // Over six frames the direction runs plus, minus, plus, plus, minus, minus, then
            // repeats. Travel toward plus X goes with DirLeft.
            animator.SetFloat(HumanoidTargetController.HashRunType, towardPlusX ? HumanoidTargetController.DirLeft : HumanoidTargetController.DirRight);
            host.Step();
            // For a turn about Z the quaternion's Z is the sine of half the angle. The halves
            // cancel in the ratio below, so they need no doubling.
            float right = MathF.Asin(legRight.LocalRotation.Z), left = MathF.Asin(legLeft.LocalRotation.Z); // half the swing angles
            if (MathF.Abs(left) < 1e-4f) continue; // feet together
            checkedFrames++;
            // The legs swing in opposite senses, hence the minus sign, and the trailing leg swings
            // 0.55 times as far as the leading one. Toward plus X the right leg leads, giving -1 /
            // 0.55, about -1.82; the other way the ratio is -0.55.
            Assert.Equal(towardPlusX ? -1f / 0.55f : -0.55f, right / left, 3);
        }
        // Skipped frames assert nothing, so this keeps the test from passing with hardly any frame
        // compared.
        Assert.True(checkedFrames > 20);
    }

    [Fact]
    public void A_hit_flashes_the_limbs_with_the_body()
    {
        using var host = new TestHost();
        GameObject humanoid = Spawn(host);
        host.Step();
        TargetDummy target = humanoid.GetComponent<TargetDummy>()!;
        var renderers = new List<MeshRenderer>();
        humanoid.GetComponentsInChildren(renderers);
        // There is one renderer fewer than the six colliders; the count makes sure that the checks
        // on all renderers below cover the limbs too.
        Assert.Equal(5, renderers.Count);

        target.TakeDamage(10f);
        host.Step();
        Color? flash = target.targetRenderer!.ColorOverride;
        Assert.NotNull(flash);
        // The flash colour is read from the target's own renderer and must match everywhere, so a
        // limb left out of the flash fails.
        Assert.All(renderers, r => Assert.Equal(flash, r.ColorOverride));

        host.Step(60);
        Assert.All(renderers, r => Assert.Equal(target.originalColor, r.ColorOverride));
    }
}
