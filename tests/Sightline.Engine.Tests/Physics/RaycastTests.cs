/*
 * Checks rays, sphere casts, overlap tests and collider bounds against geometry worked out by
 * hand. Each test places real colliders in its own TestHost and then asks through the static
 * Physics class, which answers for the current host. Build turns a scene name from the data rows
 * into a collider, so that one shape can serve several rays. The later tests change layers,
 * triggers, poses or enabled state between queries and expect the very next query to follow.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.PhysicsTests.PhysicsFixtures;

namespace Sightline.Engine.Tests.PhysicsTests;

using Physics = Sightline.Engine.Physics.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so colliders, layer names and flags such as
    /// QueriesHitTriggers that one test changes do not reach the next.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Data rows carry a name because they are made outside the test, while the collider has to be
    /// created in the test's own host. In the scaled capsule, height follows the scale along its
    /// axis, 2 × 3 = 6, and radius the larger of the two across it, 0.5 × 2 = 1.
    /// </summary>
    private static Collider Build(string scene) => scene switch
    {
        "box" => Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f)),
        "box-rotated-scaled" => Box(new Vector3(1f, 2f, 3f), Vector3.One, Rotation.Euler(0f, 30f, 0f), new Vector3(2f, 1f, 1f)),
        "box-center-scaled" => CenteredBox(),
        "box-child-of-scaled" => ChildBox(),
        "sphere" => Sphere(new Vector3(0f, 0f, 5f), 1f),
        "sphere-center-scaled" => CenteredSphere(),
        "capsule" => Capsule(new Vector3(0f, 0f, 5f), 0.5f, 3f),
        "capsule-x-turned" => Capsule(new Vector3(0f, 0f, 5f), 0.5f, 3f, direction: 0, rotation: Rotation.Euler(0f, 90f, 0f)),
        "capsule-z-scaled" => Capsule(new Vector3(0f, 0f, 10f), 0.5f, 2f, direction: 2, scale: new Vector3(2f, 1f, 3f)),
        _ => throw new ArgumentException(scene),
    };

    private static BoxCollider CenteredBox()
    {
        BoxCollider b = Box(new Vector3(0f, 0f, 5f), Vector3.One, scale: new Vector3(1f, 2f, 1f));
        // Center is in local units, so the y scale of 2 doubles the offset as well as the size.
        // The box covers y from 1 to 3, and a ray at 2.9 only hits if both are scaled.
        b.Center = new Vector3(0f, 1f, 0f); // world centre (0, 2, 5), half size (0.5, 1, 0.5)
        return b;
    }

    private static BoxCollider ChildBox()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f); // world (0, 0, 4), half size 1
        // Size is left at its default of one unit per side; the parent's scale of 2 doubles both
        // the box and the child's offset, which puts the near face at z = 3.
        return child.AddComponent<BoxCollider>();
    }

    private static SphereCollider CenteredSphere()
    {
        SphereCollider s = Sphere(new Vector3(0f, 0f, 5f), 0.5f, new Vector3(1f, 3f, 2f));
        // A sphere stays round under an uneven scale: its radius takes the largest axis, 0.5 × 3 =
        // 1.5, while the centre's offset takes its own axis, 1 × 2 = 2. The front is at 5 + 2 -
        // 1.5 = 5.5.
        s.Center = new Vector3(0f, 0f, 1f); // world centre (0, 0, 7), radius 1.5
        return s;
    }

    /// <summary>
    /// The box's own axes in the world. The turn and the centre must stay equal to those of
    /// "box-rotated-scaled" in Build, or its expected points no longer lie on the box.
    /// </summary>
    private static readonly Vector3 s_boxX = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, 30f, 0f));
    private static readonly Vector3 s_boxZ = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, 30f, 0f));
    private static readonly Vector3 s_boxC = new(1f, 2f, 3f);

    /// <summary>
    /// Columns are scene, ray origin, ray direction, hit point, normal and distance. The direction
    /// (2, 0, 1) is not of unit length, yet the distance expected is √5 in world units, not 1. The
    /// sphere hit at x = 0.6 lies √(1 - 0.36) = 0.8 before the centre, at z = 4.2. The capsule hit
    /// at y = 1.2 is on the round end, whose centre is at y = 1: 0.2 above it leaves √(0.25 - 0.04)
    /// = √0.21. At z = 11.5 the scaled capsule is still straight-sided, as that part runs from 8 to
    /// 12.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Cases => new()
    {
        { "box", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 4f), -Vector3.UnitZ, 4f },
        { "box", new(0f, 10f, 5f), -Vector3.UnitY, new(0f, 1f, 5f), Vector3.UnitY, 9f },
        { "box", new(3f, 0.5f, 5.5f), -Vector3.UnitX, new(1f, 0.5f, 5.5f), Vector3.UnitX, 2f },
        { "box", new(-3f, 0f, 4f), new(2f, 0f, 1f), new(-1f, 0f, 5f), -Vector3.UnitX, MathF.Sqrt(5f) },
        { "box-rotated-scaled", s_boxC + s_boxX * 5f, -s_boxX, s_boxC + s_boxX, s_boxX, 4f },
        { "box-rotated-scaled", s_boxC - s_boxZ * 3f, s_boxZ, s_boxC - s_boxZ * 0.5f, -s_boxZ, 2.5f },
        { "box-center-scaled", new(0f, 2.9f, 0f), Vector3.UnitZ, new(0f, 2.9f, 4.5f), -Vector3.UnitZ, 4.5f },
        { "box-child-of-scaled", new(0f, 0.9f, 0f), Vector3.UnitZ, new(0f, 0.9f, 3f), -Vector3.UnitZ, 3f },
        { "sphere", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 4f), -Vector3.UnitZ, 4f },
        { "sphere", new(0.6f, 0f, 0f), Vector3.UnitZ, new(0.6f, 0f, 4.2f), new(0.6f, 0f, -0.8f), 4.2f },
        { "sphere-center-scaled", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 5.5f), -Vector3.UnitZ, 5.5f },
        { "capsule", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 4.5f), -Vector3.UnitZ, 4.5f },
        { "capsule", new(0f, 1.2f, 0f), Vector3.UnitZ, new(0f, 1.2f, 5f - MathF.Sqrt(0.21f)), new(0f, 0.4f, -MathF.Sqrt(0.21f) * 2f), 5f - MathF.Sqrt(0.21f) },
        { "capsule", new(0f, 10f, 5f), -Vector3.UnitY, new(0f, 1.5f, 5f), Vector3.UnitY, 8.5f },
        { "capsule-x-turned", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 3.5f), -Vector3.UnitZ, 3.5f },
        { "capsule-x-turned", new(5f, 0f, 4.5f), -Vector3.UnitX, new(0.5f, 0f, 4.5f), Vector3.UnitX, 4.5f },
        { "capsule-z-scaled", Vector3.Zero, Vector3.UnitZ, new(0f, 0f, 7f), -Vector3.UnitZ, 7f },
        { "capsule-z-scaled", new(5f, 0f, 11.5f), -Vector3.UnitX, new(1f, 0f, 11.5f), Vector3.UnitX, 4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_hits_each_shape_exactly(string scene, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        Collider target = Build(scene);

        Assert.True(Physics.Raycast(new Ray(origin, direction), out RaycastHit hit));

        Near(point, hit.Point);
        Near(normal, hit.Normal);
        Near(distance, hit.Distance);
        Assert.Same(target, hit.Collider);
        Assert.Same(target.Transform, hit.Transform);
        // None of these scenes has a body, so a hit on a bare collider must report none.
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// Each ray passes just outside. The sphere row is inside the sphere's bounding box, as 0.8 and
    /// 0.7 are both below 1, but √(0.64 + 0.49) ≈ 1.06 is outside the radius, so a test against the
    /// box alone would fail here.
    /// </summary>
    [Theory]
    [InlineData("box", 1.01f, 0f)]
    [InlineData("sphere", 0.8f, 0.7f)]
    [InlineData("capsule", 0f, 1.51f)]
    [InlineData("capsule-z-scaled", 0f, 1.01f)]
    public void Ray_passing_beside_the_shape_misses(string scene, float x, float y)
    {
        Build(scene);
        Assert.False(Physics.Raycast(new Ray(new Vector3(x, y, 0f), Vector3.UnitZ), out RaycastHit hit));
        // A miss must leave an empty hit behind, with no collider from a candidate that was tried.
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// The ray starts at z = 5, the centre of each shape. The shape must not be hit from within,
    /// not even where the ray leaves it; the box behind has its face at 19, hence 19 - 5 = 14.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Ray_starting_inside_ignores_that_collider_but_hits_the_next(string scene)
    {
        Build(scene);
        BoxCollider behind = Box(new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 2f));

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out RaycastHit hit));

        Assert.Same(behind, hit.Collider);
        Near(14f, hit.Distance);
    }

    [Fact]
    public void Nearest_of_several_wins_whatever_the_order_and_ties_go_to_the_first_enabled()
    {
        // The farthest box is created first, so taking the first hit found would fail. The faces
        // are at 11.5, 5.5, 8 and 5.5, a tie between near and twin.
        Box(new Vector3(0f, 0f, 12f), Vector3.One, name: "far");
        BoxCollider near = Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "near");
        Sphere(new Vector3(0f, 0f, 9f), 1f);
        BoxCollider twin = Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "twin");

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(near, hit.Collider);

        // Switching off and on again moves the collider to the end of the order, so the tie now
        // goes to the other box.
        near.Enabled = false;
        near.Enabled = true; // now enabled after its twin
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Same(twin, hit.Collider);
    }

    /// <summary>
    /// The near face is at exactly 4. Zero and negative lengths hit nothing; they do not stand for
    /// "no limit".
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(3.999f, false)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void Max_distance_includes_a_hit_exactly_at_the_limit(float maxDistance, bool hits)
    {
        Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        Assert.Equal(hits, Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance));
    }

    [Fact]
    public void Layer_mask_selects_layers_and_the_default_skips_ignore_raycast()
    {
        BoxCollider a = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        BoxCollider b = Box(new Vector3(0f, 0f, 10f), Vector3.One);
        a.GameObject.Layer = 8;
        b.GameObject.Layer = 9;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // A mask has one bit per layer, so 1 << 9 sees only b, although a is nearer.
        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 100f, 1 << 9));
        Assert.Same(b, hit.Collider);
        Assert.True(Physics.Raycast(ray, out hit, 100f, (1 << 8) | (1 << 9)));
        Assert.Same(a, hit.Collider);
        // Neither box is on layer 0, and an empty mask selects nothing; zero does not mean "all
        // layers".
        Assert.False(Physics.Raycast(ray, 100f, 1 << 0));
        Assert.False(Physics.Raycast(ray, 100f, 0));

        a.GameObject.Layer = 2; // Ignore Raycast
        // Without a mask the query leaves out layer 2, so the ray goes through a to b; AllLayers
        // brings a back.
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(b, hit.Collider);
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.AllLayers));
        Assert.Same(a, hit.Collider);
    }

    [Fact]
    public void Layer_names_map_to_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // An unknown name gives -1. This has to be asked before the name is set below.
        Assert.Equal(-1, LayerMask.NameToLayer("Targets"));

        LayerMask.SetLayerName(8, "Targets");

        Assert.Equal(8, LayerMask.NameToLayer("Targets"));
        Assert.Equal("Targets", LayerMask.LayerToName(8));
        // A name that no layer has adds no bit and throws nothing, so only layers 8 and 1 are in
        // the mask.
        Assert.Equal((1 << 8) | (1 << 1), LayerMask.GetMask("Targets", "TransparentFX", "Nothing"));
        LayerMask mask = LayerMask.GetMask(new[] { "Targets" });
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(1));
        // A mask has 32 bits, so 31 is the last layer and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
    }

    [Fact]
    public void Triggers_are_hit_or_skipped_per_query_and_global_flag()
    {
        BoxCollider trigger = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        trigger.IsTrigger = true;
        BoxCollider solid = Box(new Vector3(0f, 0f, 10f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Gives the nearest collider, or null on a miss. The trigger is in front of the solid box,
        // so the answer shows directly whether triggers were counted.
        Collider? First(QueryTriggerInteraction q) => Physics.Raycast(ray, out RaycastHit h, 100f, Physics.AllLayers, q) ? h.Collider : null;

        Assert.Same(trigger, First(QueryTriggerInteraction.UseGlobal));
        Assert.Same(solid, First(QueryTriggerInteraction.Ignore));

        // The flag decides only for UseGlobal; a query that asks for Collide still hits the
        // trigger.
        Physics.QueriesHitTriggers = false;
        Assert.Same(solid, First(QueryTriggerInteraction.UseGlobal));
        Assert.Same(trigger, First(QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_or_destroyed_objects_are_not_hit()
    {
        BoxCollider box = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        box.Enabled = false;
        Assert.False(Physics.Raycast(ray));
        box.Enabled = true;
        Assert.True(Physics.Raycast(ray));

        var parent = new GameObject("Parent");
        // The new parent sits at the origin with no turn or scale, so the box stays on the ray and
        // only the active state matters.
        box.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        // The host is stepped before the check so that the destruction is carried out. Destroying
        // the parent takes the child with it, and its collider must leave the host's list too.
        EngineObject.Destroy(parent);
        _host.Step();
        Assert.False(Physics.Raycast(ray));
        Assert.Empty(_host.Host.Physics.Colliders);
    }

    [Fact]
    public void Moving_or_resizing_a_collider_is_seen_by_the_next_query()
    {
        // No step runs between a change and the query after it. Each query may leave a built shape
        // behind, so the next one must notice that it is out of date. The faces go from 5 - 0.5 =
        // 4.5 to 8 - 0.5 = 7.5, then to 8 - 1.5 = 6.5 with the longer box.
        BoxCollider box = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out RaycastHit hit));
        Near(4.5f, hit.Distance);

        box.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(Physics.Raycast(ray, out hit));
        Near(7.5f, hit.Distance);

        box.Size = new Vector3(1f, 1f, 3f);
        Assert.True(Physics.Raycast(ray, out hit));
        Near(6.5f, hit.Distance);

        box.Transform.Position = new Vector3(3f, 0f, 8f);
        Assert.False(Physics.Raycast(ray));
    }

    [Fact]
    public void Raycast_all_lists_every_hit_sorted_by_distance()
    {
        BoxCollider far = Box(new Vector3(0f, 0f, 12f), Vector3.One);
        SphereCollider near = Sphere(new Vector3(0f, 0f, 3f), 1f);
        CapsuleCollider mid = Capsule(new Vector3(0f, 0f, 7f), 0.5f, 2f);
        BoxCollider trigger = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        trigger.IsTrigger = true;
        Box(new Vector3(4f, 0f, 5f), Vector3.One); // off the ray
        // Starts with a leftover entry: the exact comparison below fails unless the query empties
        // the list before filling it.
        var results = new List<RaycastHit> { default };

        int count = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), results, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore);

        Assert.Equal(3, count);
        // The colliders were created far, near, mid, so this order can only come from sorting.
        Assert.Equal(new Collider[] { near, mid, far }, results.Select(r => r.Collider));
        Assert.Equal(new[] { 2f, 6.5f, 11.5f }, results.Select(r => r.Distance));

        // Triggers count again here, and the limit of 6 leaves out mid at 6.5. What remains is the
        // sphere at 2 and the trigger at 4.5.
        Assert.Equal(2, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), results, 6f));
        Assert.Same(trigger, results[1].Collider);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels, and the point is where the surfaces
    /// meet. In the second row the centre passes 0.3 beside the edge at (1, 4), so with radius 0.5
    /// they touch √(0.25 - 0.09) = 0.4 before it, at z = 3.6. The normal points from the edge to
    /// the centre: (0.3, -0.4) / 0.5 = (0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, 0f, 0f, 4f, 0f, 0f, -1f)] // face
    [InlineData(1.3f, 3.6f, 1f, 0f, 4f, 0.6f, 0f, -0.8f)] // rolls over the box's edge
    public void Sphere_cast_against_a_box_touches_face_or_edge(float x, float distance, float px, float py, float pz, float nx, float ny, float nz)
    {
        Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));

        Assert.True(Physics.SphereCast(new Ray(new Vector3(x, 0f, 0f), Vector3.UnitZ), 0.5f, out RaycastHit hit));

        Near(distance, hit.Distance);
        Near(new Vector3(px, py, pz), hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void Sphere_cast_against_round_shapes_and_its_misses()
    {
        SphereCollider sphere = Sphere(new Vector3(0f, 0f, 5f), 1f);
        CapsuleCollider capsule = Capsule(new Vector3(0f, 0f, 10f), 1.5f, 6f, direction: 0);

        // The centre stops at 5 - (1 + 0.5) = 3.5, while the contact point lies on the target's
        // surface at z = 4.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(sphere, hit.Collider);
        Near(3.5f, hit.Distance);
        Near(new Vector3(0f, 0f, 4f), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);

        // Passes over the sphere (1.7 > 1 + 0.5) and grazes the capsule (1.7 < 1.5 + 0.5).
        Assert.True(Physics.SphereCast(new Vector3(0f, 1.7f, 0f), 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Same(capsule, hit.Collider);
        // The two radii add up to 2, so the centre stops where its distance from the capsule's
        // axis is 2. With 1.7 of that in height, √(4 - 2.89) ≈ 1.05 is left along z.
        float dz = MathF.Sqrt(4f - 1.7f * 1.7f);
        Near(10f - dz, hit.Distance);
        // Points from the axis to the sphere's centre; that line is 2 long, so dividing by 2 gives
        // a unit vector. Going back along it by the cast radius gives the contact point.
        var normal = new Vector3(0f, 1.7f, -dz) / 2f;
        Near(normal, hit.Normal);
        Near(new Vector3(0f, 1.7f, 10f - dz) - normal * 0.5f, hit.Point);

        // 2.1 is more than the radii together, 2, so this one passes over both shapes.
        Assert.False(Physics.SphereCast(new Vector3(0f, 2.1f, 0f), 0.5f, Vector3.UnitZ, out _));
        Assert.False(Physics.SphereCast(new Vector3(0f, 0f, 5.5f), 0.5f, Vector3.UnitX, out _, 100f)); // starts overlapping
    }

    [Fact]
    public void Overlap_and_check_queries_use_exact_distances()
    {
        BoxCollider inRange = Box(new Vector3(2.4f, 0f, 0f), Vector3.One); // face at 1.9
        Box(new Vector3(3f, 0f, 0f), Vector3.One); // face at 2.5
        CapsuleCollider capsule = Capsule(new Vector3(0f, 0f, -2.5f), 0.5f, 2f, direction: 2); // end at -1.5
        BoxCollider trigger = Box(new Vector3(0f, 1.5f, 0f), Vector3.One);
        trigger.IsTrigger = true;
        var results = new List<Collider>();

        // Distances from the origin are 1.9 to the box, 1.5 to the capsule's end and 1 to the
        // trigger. The list comes in the order of creation, not of distance.
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 2f, results));
        Assert.Equal(new Collider[] { inRange, capsule, trigger }, results);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 2f, results, Physics.AllLayers, QueryTriggerInteraction.Ignore));

        // Overlap tests treat shapes as solid: a small sphere wholly inside counts, unlike a ray
        // that starts inside.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, -3f), 0.1f)); // inside the capsule
        Assert.False(Physics.CheckSphere(new Vector3(0f, -2f, 0f), 0.5f));

        // The post stands level with the middle of the capsule, away from both ends, so checking
        // only the end spheres would miss it. The gap from the axis goes from 0.6 to 0.4 around
        // the radius of 0.5.
        BoxCollider post = Box(new Vector3(0.9f, 2f, 10f), new Vector3(0.6f, 0.6f, 0.6f)); // face at x = 0.6
        Vector3 a = new(0f, 0f, 10f), b = new(0f, 4f, 10f);
        Assert.False(Physics.CheckCapsule(a, b, 0.5f));
        post.Transform.Position = new Vector3(0.7f, 2f, 10f); // face at x = 0.4
        Assert.True(Physics.CheckCapsule(a, b, 0.5f));
    }

    [Fact]
    public void Collider_bounds_and_closest_point_follow_the_world_pose()
    {
        // The quarter turn about y lays the long side along z, so the half sizes (1, 0.5, 0.5)
        // become (0.5, 0.5, 1) in the world.
        BoxCollider box = Box(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 1f), Rotation.Euler(0f, 90f, 0f));
        Near(new Vector3(1f, 0f, 0f), box.Bounds.Center);
        Near(new Vector3(0.5f, 0.5f, 1f), box.Bounds.Extents);
        Near(new Vector3(1f, 0f, 1f), box.ClosestPoint(new Vector3(1f, 0f, 5f)));
        // A point inside the box is its own closest point; it is not pushed out to the surface.
        Near(new Vector3(1.2f, 0f, 0f), box.ClosestPoint(new Vector3(1.2f, 0f, 0f)));

        CapsuleCollider capsule = Capsule(Vector3.Zero, 0.5f, 3f, direction: 0);
        Near(new Vector3(1.5f, 0.5f, 0.5f), capsule.Bounds.Extents);
    }

    [Fact]
    public void Settings_belong_to_their_host()
    {
        Physics.Gravity = new Vector3(0f, -1f, 0f);
        Physics.QueriesHitTriggers = false;
        LayerMask.SetLayerName(9, "Enemies");

        // Creating a host makes it the one the static Physics and LayerMask calls answer for, so
        // the defaults must show here and not the changes made above. The using declaration
        // disposes it before Dispose releases the first host.
        using var second = new TestHost();

        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        Assert.True(Physics.QueriesHitTriggers);
        Assert.Equal(-1, LayerMask.NameToLayer("Enemies"));
        Assert.Empty(second.Host.Physics.Colliders);
    }
}
