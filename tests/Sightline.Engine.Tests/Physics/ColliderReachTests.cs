/*
 * Holds the cheap reach bound of a collider against the box of its real world shape. A theory runs
 * named layouts through Build, and a seeded loop generates random shapes under turned and scaled
 * parents; both ask the bound through MayIntersect. The requirement is one-sided: a needless "may
 * touch" costs only time, while a wrong "cannot touch" would lose a contact. Order matters in the
 * theory, because reading Shape builds it, so the bound is asked first and the version checked
 * before Shape is touched.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.PhysicsTests;

/// <summary>
/// The cheap bound a scan uses to pass over a moved collider without building its world shape:
/// it may only say "cannot touch" where the shape's own box does not touch the area.
/// </summary>
public sealed class ColliderReachTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each case has its own host and
    /// objects.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The area every case is tested against: a box around the origin, 1 × 2 × 1.</summary>
    private static readonly Bounds s_area = new() { Center = Vector3.Zero, Extents = new Vector3(0.5f, 1f, 0.5f) };

    /// <summary>
    /// The margins are worked by hand against an area ending at x = 0.5. Grazing: 1 - 0.5 = 0.5, so
    /// mere contact counts as touching. Scaled: half of 1.1 × 3 is 1.65, reaching in to 2 - 1.65 =
    /// 0.35. Scaled down: half of 20 × 0.1 is 1, which stops at x = 2. Rotated: 30 + 15 = 45
    /// degrees, so a half length of 2 spans about 1.41 on x and z and comes in to about 0.19.
    /// Mirrored: half of 2 × |-2| is 2, reaching x = 0.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "near: a sphere overlapping the area", true },
        { "far: a sphere ten metres off", false },
        { "grazing: a box whose face lies on the area's face", true },
        { "scaled: a small box under a parent scaled three times reaches in", true },
        { "scaled down: a large box under a parent scaled by a tenth stays out", false },
        { "rotated: a long thin box turned 45 degrees under a turned parent reaches in", true },
        { "mirrored: a capsule along x under a negative scale reaches in", true },
        { "limb: a capsule on a swung pivot under a moved root reaches in", true },
        { "limb: the same limb with its root walked away", false },
    };

    /// <summary>
    /// The names must match those in Cases letter for letter; one without an arm throws, so a
    /// misspelt case fails instead of testing nothing.
    /// </summary>
    private static Collider Build(string name) => name switch
    {
        "near: a sphere overlapping the area" => Sphere(null, new Vector3(0.9f, 0f, 0f), 0.5f),
        "far: a sphere ten metres off" => Sphere(null, new Vector3(10f, 0f, 0f), 0.5f),
        "grazing: a box whose face lies on the area's face" => Box(null, new Vector3(1f, 0f, 0f), Vector3.One, Quaternion.Identity),
        "scaled: a small box under a parent scaled three times reaches in" =>
            Box(Parent(new Vector3(2f, 0f, 0f), Quaternion.Identity, new Vector3(3f)), Vector3.Zero, new Vector3(1.1f), Quaternion.Identity),
        "scaled down: a large box under a parent scaled by a tenth stays out" =>
            Box(Parent(new Vector3(3f, 0f, 0f), Quaternion.Identity, new Vector3(0.1f)), Vector3.Zero, new Vector3(20f), Quaternion.Identity),
        "rotated: a long thin box turned 45 degrees under a turned parent reaches in" =>
            Box(Parent(new Vector3(1.6f, 0f, 1.6f), Rotation.Euler(0f, 30f, 0f), Vector3.One), Vector3.Zero,
                new Vector3(0.1f, 0.1f, 4f), Rotation.Euler(0f, 15f, 0f)),
        "mirrored: a capsule along x under a negative scale reaches in" =>
            Capsule(Parent(new Vector3(2f, 0f, 0f), Quaternion.Identity, new Vector3(-2f, 1f, 1f)), Vector3.Zero, 0.2f, 2f, 0),
        "limb: a capsule on a swung pivot under a moved root reaches in" => Limb(new Vector3(0.6f, -1f, 0f)),
        "limb: the same limb with its root walked away" => Limb(new Vector3(4f, -1f, 0f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bound_passes_over_a_collider_only_when_its_shape_cannot_touch(string name, bool touches)
    {
        Collider c = Build(name);
        // Taken before the bound is asked: an unchanged version afterwards shows that no shape was
        // built for the answer.
        int builtAt = c.ShapeTransformVersion;

        bool may = MayIntersect(c, s_area);

        Assert.Equal(builtAt, c.ShapeTransformVersion); // answered without building the shape
        // Reading Shape builds it, so this has to come after the version check. It also proves the
        // expected value in the table against the real geometry.
        Assert.Equal(touches, c.Shape.Bounds.Intersects(s_area)); // the case is what it says
        Assert.Equal(touches, may);
    }

    /// <summary>
    /// Random chains of one to four transforms (offsets, turns, scales from tiny to large, some
    /// negative) with every kind of shape, each tested against areas placed just inside, on and just
    /// outside its box: the bound never rejects a shape whose box touches, and it does reject far ones.
    /// </summary>
    [Fact]
    public void Over_random_chains_the_bound_never_rejects_a_shape_that_touches()
    {
        // The fixed seed repeats the same cases on each run, so the "case n.k" in a failure
        // message can be reproduced. Adding or reordering a random draw changes all later cases.
        var random = new System.Random(11);
        int rejected = 0, far = 0;
        for (int n = 0; n < 1500; n++)
        {
            Transform? parent = null;
            int depth = random.Next(0, 4);
            for (int d = 0; d < depth; d++)
                parent = Parent(RandomVector(random, 3f), RandomRotation(random), RandomScale(random));
            Vector3 center = RandomVector(random, 1f);
            // The remainder takes the four kinds of shape in turn, 375 of each. Box sizes go
            // through Abs because RandomVector also returns negative components.
            Collider c = (n % 4) switch
            {
                0 => Box(parent, RandomVector(random, 2f), Vector3.Abs(RandomVector(random, 2f)), RandomRotation(random), center),
                1 => Sphere(parent, RandomVector(random, 2f), (float)random.NextDouble() * 2f, center),
                2 => Capsule(parent, RandomVector(random, 2f), (float)random.NextDouble(), (float)random.NextDouble() * 4f, random.Next(0, 3), center),
                _ => Player(parent, RandomVector(random, 2f), center),
            };
            // The builders leave the shape's own scale alone, so it is set here, on top of
            // whatever the parent has.
            c.Transform.LocalScale = RandomScale(random);
            // This read builds the shape at the present pose, so that the nudge that follows
            // leaves an outdated one behind and the bound is tested in that state.
            Bounds shape = c.Shape.Bounds;
            c.Transform.LocalPosition += new Vector3(1e-3f, 0f, 0f); // stale again; the shape moves by a hair
            Bounds moved = ShapeAfterMove(c);

            for (int k = 0; k < 8; k++)
            {
                // An area whose nearest face sits on the shape's box, a little inside or outside it.
                Vector3 dir = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(1e-3f));
                float size = (float)random.NextDouble() * 2f;
                // Between -0.01 and +0.01, so areas fall on both sides of the limit.
                float gap = (float)(random.NextDouble() - 0.5) * 0.02f;
                var area = new Bounds
                {
                    Center = moved.Center + dir * (moved.Extents.Length() + size + gap),
                    Extents = new Vector3(size),
                };
                // The expected answer comes from the box after the nudge; the one held in shape is
                // a millimetre behind.
                bool touches = moved.Intersects(area);
                bool may = MayIntersect(c, area);
                // Only a rejected contact fails. The bound may say "may touch" for an area that
                // the box misses, since it is allowed to be looser than the box.
                Assert.False(touches && !may, $"case {n}.{k}: the shape's box touches but the bound rejected it");
            }
            // Ten thousand units away along x, a distance at which even a loose bound has to say
            // no. Shapes with a half diagonal of 1000 or more are left out, because their slack
            // could reach that far.
            var farArea = new Bounds { Center = moved.Center + new Vector3(1e4f, 0f, 0f), Extents = Vector3.One };
            if (!moved.Intersects(farArea) && shape.Extents.Length() < 1e3f)
            {
                far++;
                if (!MayIntersect(c, farArea)) rejected++;
            }
        }
        // Each far area must have been rejected. Without this count, a bound that answered true
        // every time would pass the loop above.
        Assert.Equal(far, rejected);
    }

    /// <summary>
    /// Only the transform, the local reach and the area go in; Shape is not read here, which is
    /// what lets the theory check that nothing was built.
    /// </summary>
    private static bool MayIntersect(Collider c, Bounds area) => Collider.ReachMayIntersect(c.Transform, c.LocalReach, area);

    /// <summary>The shape's box after a move, built on a twin so the collider itself stays stale.</summary>
    private static Bounds ShapeAfterMove(Collider c) => c.BuildShape(c.Transform).Bounds;

    /// <summary>
    /// The object has no parent of its own, so the local values given here are its world values
    /// too.
    /// </summary>
    private static Transform Parent(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = new GameObject("Parent");
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    /// <summary>
    /// A null parent puts the shape at the root of the scene. Scale stays untouched; the random
    /// test sets it afterwards.
    /// </summary>
    private static GameObject Child(Transform? parent, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Shape", parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    private static Collider Box(Transform? parent, Vector3 position, Vector3 size, Quaternion rotation, Vector3 center = default) =>
        Child(parent, position, rotation).AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = center;
        });

    private static Collider Sphere(Transform? parent, Vector3 position, float radius, Vector3 center = default) =>
        Child(parent, position, Quaternion.Identity).AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.Center = center;
        });

    /// <summary>
    /// Direction picks the local axis the capsule lies along: 0 is x, 1 is y, 2 is z. Height runs
    /// from tip to tip, round ends included.
    /// </summary>
    private static Collider Capsule(Transform? parent, Vector3 position, float radius, float height, int direction, Vector3 center = default) =>
        Child(parent, position, Quaternion.Identity).AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
            c.Center = center;
        });

    /// <summary>
    /// The character controller is itself a collider, so it goes through the same bound; only its
    /// centre is varied, its other dimensions keep their defaults.
    /// </summary>
    private static Collider Player(Transform? parent, Vector3 position, Vector3 center) =>
        Child(parent, position, Quaternion.Identity).AddComponent<CharacterController>(c => c.Center = center);

    /// <summary>An arm: root, shoulder pivot swung about z, capsule hanging from it (as the walking humanoid's).</summary>
    private static Collider Limb(Vector3 rootPosition)
    {
        Transform root = Parent(rootPosition, Quaternion.Identity, Vector3.One);
        var pivot = new GameObject("Pivot", root);
        pivot.Transform.LocalPosition = new Vector3(-0.3f, 1.4f, 0f);
        // The swing of -0.5 radians takes the capsule's centre from (0, -0.35) to about (-0.17,
        // -0.31) from the pivot. With the root at (0.6, -1) that is about (0.13, 0.09) in the
        // world, inside the area; with the root at x = 4 it is about 3.5 away.
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        return Capsule(pivot.Transform, new Vector3(0f, -0.35f, 0f), 0.09f, 0.7f, 1);
    }

    /// <summary>
    /// Each component is drawn on its own from -range to range, so the vector can be longer than
    /// range, up to its square root of three times.
    /// </summary>
    private static Vector3 RandomVector(System.Random r, float range) =>
        new((float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range);

    /// <summary>
    /// Four components around zero, normalised to a unit quaternion. The turns are not spread
    /// evenly, but they cover all axes and both senses.
    /// </summary>
    private static Quaternion RandomRotation(System.Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    private static Vector3 RandomScale(System.Random r)
    {
        // The exponent runs from -1 to 1, so sizes go from 0.1 to 10 with as many below 1 as
        // above; about one in five is mirrored by a minus sign.
        float Axis() => (r.Next(5) == 0 ? -1f : 1f) * MathF.Pow(10f, (float)(r.NextDouble() * 2 - 1));
        // About one scale in three is uniform: a single draw is used for all three axes. The
        // others stretch each axis separately.
        return r.Next(3) == 0 ? new Vector3(Axis()) : new Vector3(Axis(), Axis(), Axis());
    }
}
