/*
 * Checks the geometry of two generated body meshes, the training dummy's and the humanoid's,
 * against the parts they are built from. Each part is treated as a sphere or a capsule: Closest
 * finds the nearest point on its core, and OffSurface tells how far a position is from its skin.
 * The facing test uses both to match triangles and vertices to a part, then compares winding and
 * normals with the direction away from that core.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Humanoid;
using Sightline.Game.Content.Targets;

namespace Sightline.Game.Tests.Content.Targets;

public sealed class DummyMeshBuilderTests
{
    public static TheoryData<string> Bodies => new() { "dummy", "humanoid" };

    /// <summary>
    /// Any name other than "dummy" selects the humanoid, whose mesh is built anew on each call.
    /// Mesh and parts must come from the same body, or the matching by surface distance means
    /// nothing.
    /// </summary>
    private static (Mesh Mesh, IReadOnlyList<DummyPart> Parts) Body(string which) => which == "dummy"
        ? (TrainingDummyTemplate.BodyMesh, TrainingDummyTemplate.Parts)
        : (DummyMeshBuilder.Build(HumanoidTargetTemplate.Body), HumanoidTargetTemplate.Body);

    [Fact]
    public void The_dummy_body_is_about_a_thousand_triangles()
    {
        // Software GL sets up every triangle on the frame's thread: a dummy covering a few percent
        // of the screen must not cost thousands of them.
        int triangles = TrainingDummyTemplate.BodyMesh.Triangles.Length / 3;
        Assert.InRange(triangles, 600, 1200);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_triangle_faces_out_of_its_part_with_normals_square_to_the_surface(string which)
    {
        (Mesh mesh, IReadOnlyList<DummyPart> parts) = Body(which);
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals!;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 centre = (a + b + c) / 3f;
            // Every corner lies on its own part's surface, so the part all three lie on is the triangle's.
            DummyPart part = parts.MinBy(p => MathF.Max(OffSurface(p, a), MathF.Max(OffSurface(p, b), OffSurface(p, c))));
            Vector3 outward = centre - Closest(part, centre);
            // The winding decides the sign. On a unit sphere at the origin, the corners (1,0,0),
            // (0,1,0), (0,0,1) give the cross product (1,1,1) and a dot of 1; swapping two corners
            // gives -1. A triangle with no area gives 0 and fails as well.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"triangle {i / 3} of {part.Name} faces inward");
        }
        for (int i = 0; i < v.Length; i++)
        {
            DummyPart part = parts.MinBy(p => OffSurface(p, v[i]));
            Vector3 expected = Vector3.Normalize(v[i] - Closest(part, v[i]));
            // A dot of 0.999 allows about 2.6° between unit vectors. The mesh normal is not
            // normalised here, so one that is too short fails too.
            Assert.True(Vector3.Dot(expected, n[i]) > 0.999f, $"vertex {i} of {part.Name}: normal {n[i]}, surface {expected}");
        }
    }

    /// <summary>
    /// Zero on the skin, and the same value for equal distances inside and outside: with radius
    /// 0.5, a position 0.7 or 0.3 from the core gives 0.2.
    /// </summary>
    private static float OffSurface(DummyPart p, Vector3 x) => MathF.Abs(Vector3.Distance(Closest(p, x), x) - p.Radius);

    private static Vector3 Closest(DummyPart p, Vector3 x)
    {
        // A sphere's core is its Start alone. Returning here also keeps spheres out of the
        // division by the axis length below, which needs Start and End to differ.
        if (p.IsSphere) return p.Start;
        Vector3 axis = p.End - p.Start;
        // Clamping makes the ends round. With Start (0,0,0), End (0,2,0) and x (1,3,0), the ratio
        // 6 / 4 = 1.5 becomes 1 and the nearest point is End.
        float s = Math.Clamp(Vector3.Dot(x - p.Start, axis) / axis.LengthSquared(), 0f, 1f);
        return p.Start + axis * s;
    }
}
