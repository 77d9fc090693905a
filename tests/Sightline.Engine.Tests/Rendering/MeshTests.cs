/*
 * Checks the built-in primitive meshes, their chain of coarser versions, and the rules a mesh
 * keeps for normals, versions, indices and bounds. Primitives come from MeshFactory as shared
 * read-only instances, while the tests that edit a mesh build their own. One test goes through a
 * whole host and its Cull call, to show that the coarser versions reach the render queue. Expected
 * values are worked out from geometry, such as cross products for facing and transformed corners
 * for bounds.
 */
using System.Numerics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The products show the grids. A sphere has 24 segments by 16 rings: 25 * 17 = 425 vertices,
    /// since the seam column is doubled, and 768 - 48 = 720 triangles, since each pole row has one
    /// per segment instead of two. A cube has 24 vertices because its 6 faces share no corners. The
    /// plane is 10 x 10 cells. Plane and quad are marked false because they pass through the
    /// origin, which leaves them no inside.
    /// </summary>
    public static TheoryData<PrimitiveType, int, int, float, float, float, bool> Primitives => new()
    {
        // type, vertices, triangles, size x, y, z, closed and convex around the origin
        { PrimitiveType.Cube, 24, 12, 1f, 1f, 1f, true },
        { PrimitiveType.Sphere, 25 * 17, 24 * 16 * 2 - 2 * 24, 1f, 1f, 1f, true },
        { PrimitiveType.Capsule, 25 * 18, 24 * 17 * 2 - 2 * 24, 1f, 2f, 1f, true },
        { PrimitiveType.Cylinder, 50 + 2 * 26, 24 * 2 + 2 * 24, 1f, 2f, 1f, true },
        { PrimitiveType.Plane, 121, 200, 10f, 0f, 10f, false },
        { PrimitiveType.Quad, 4, 2, 1f, 1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_has_classic_size_counts_and_outward_clockwise_faces(PrimitiveType type, int vertices, int triangles, float sx, float sy, float sz, bool convex)
    {
        Mesh m = MeshFactory.Get(type);

        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.Triangles.Length / 3);
        AssertClose(new Vector3(sx, sy, sz), m.Bounds.Size);
        AssertClose(Vector3.Zero, m.Bounds.Center);
        Assert.True(m.HasNormals && m.HasUv);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
            // With this winding the cross product points out of the visible side: (0,0,1) x
            // (1,0,0) = +Y, clockwise seen from above.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A zero-area triangle, such as a collapsed one at a pole, would have no direction for
            // the checks below.
            Assert.True(face.Length() > 0f, "degenerate triangle");
            // The sum is not normalised, because only the sign of the dot product is used.
            Vector3 n = m.Normals![m.Triangles[t]] + m.Normals[m.Triangles[t + 1]] + m.Normals[m.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {t / 3} of {type} faces against its normals");
            // For a convex body around the origin, the triangle's centre is itself an outward
            // direction.
            if (convex) Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t / 3} of {type} faces inward");
        }
        foreach (Vector3 n in m.Normals!) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Curved_primitives_get_coarser_as_they_shrink_on_screen_keeping_their_shape(PrimitiveType type)
    {
        Mesh full = MeshFactory.Get(type);
        // One pixel under the threshold moves one level down; a radius exactly on it keeps the
        // full mesh, as asserted below.
        Mesh mid = full.ForPixelRadius(full.LowerDetailBelowPixels - 1f);
        Mesh low = full.ForPixelRadius(1f);

        Assert.Same(full, full.ForPixelRadius(full.LowerDetailBelowPixels));
        Assert.Same(full.LowerDetail, mid);
        Assert.Same(mid.LowerDetail, low);
        // A null LowerDetail ends the chain, so a radius of 1 stops at the third level.
        Assert.Null(low.LowerDetail);
        Assert.True(full.Triangles.Length > mid.Triangles.Length && mid.Triangles.Length > low.Triangles.Length);
        // Equal bounds mean that changing level does not change the space the mesh is taken to
        // fill.
        Assert.Equal(full.Bounds, low.Bounds);
        Assert.True(low.IsReadOnly);
    }

    [Fact]
    public void Cull_picks_the_level_of_detail_from_the_projected_radius()
    {
        using var t = new Sightline.TestSupport.TestHost();
        t.Host.Screen.SetSize(1280, 720);
        var (near, far, cam) = t.Build(() =>
        {
            // By plain perspective at a 60° view and 720 pixels, a ball of radius 0.5 covers about
            // 156 pixels of radius at depth 2 and about 1.6 at depth 200, so the two fall at
            // opposite ends of the chain.
            MeshRenderer Ball(float z)
            {
                var go = new GameObject("Ball" + z);
                go.Transform.Position = new Vector3(0, 0, z);
                return go.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Sphere);
            }
            return (Ball(2f), Ball(200f), new GameObject("Cam").AddComponent<Camera>());
        });
        var queue = new RenderQueue();
        t.Host.Render.Cull(cam, queue);
        Assert.Same(MeshFactory.Sphere, queue.Opaque[0].Mesh);
        Assert.Same(MeshFactory.Sphere.LowerDetail!.LowerDetail, queue.Opaque[1].Mesh);
        // Ties each slot to its ball, so the mesh checks above cannot pass with the two swapped.
        Assert.Same(near, queue.Opaque[0].Renderer);
        Assert.Same(far, queue.Opaque[1].Renderer);
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_along_forward()
    {
        Assert.All(MeshFactory.Plane.Normals!, n => AssertClose(Vector3.UnitY, n));
        // The normal is -Z because a camera looking along +Z sees the side that points back at it.
        Assert.All(MeshFactory.Quad.Normals!, n => AssertClose(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Shared_primitives_are_cached_and_read_only()
    {
        Assert.Same(MeshFactory.Cube, MeshFactory.Get(PrimitiveType.Cube));
        Assert.True(MeshFactory.Sphere.IsReadOnly);
        // The instance is shared by everyone who asks for a cube, so both replacing an array and
        // recomputing in place must throw.
        Assert.Throws<InvalidOperationException>(() => MeshFactory.Cube.Vertices = []);
        Assert.Throws<InvalidOperationException>(() => MeshFactory.Cube.RecalculateNormals());
    }

    [Fact]
    public void RecalculateNormals_follows_the_winding_and_weights_by_area()
    {
        // Two triangles on XZ sharing vertex 0: clockwise from above, so both face +Y.
        var up = Mesh.FromArrays([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(-4, 0, 0)], [0, 1, 2, 0, 3, 1]);
        Assert.All(up.Normals!, n => AssertClose(Vector3.UnitY, n));

        // The same corners with the last two indices swapped: (1,0,0) x (0,0,1) = -Y.
        var down = Mesh.FromArrays([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 2, 1]);
        Assert.All(down.Normals!, n => AssertClose(-Vector3.UnitY, n));

        // Vertex 0 joins a small +Y triangle and a large +X one: the normal leans to the large one.
        var bent = Mesh.FromArrays([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(0, 0, 4), new(0, 4, 0)], [0, 1, 2, 0, 4, 3]);
        // The raw cross products are (0,1,0) and (16,0,0). Their sum (16,1,0) normalises to X =
        // 0.998; equal weights would give about 0.707.
        Vector3 n0 = bent.Normals![0];
        Assert.True(n0.X > n0.Y && n0.Y > 0f, $"{n0}");
        Assert.Equal(Vector3.Normalize(new Vector3(16, 1, 0)).X, n0.X, 4);
    }

    [Fact]
    public void Changes_bump_the_version_and_in_place_edits_need_mark_changed()
    {
        var m = Mesh.FromArrays([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
        int v = m.Version;
        // Writing into the array bypasses the setter, so neither the version nor the kept bounds
        // notice until MarkChanged.
        m.Vertices[2] = new Vector3(3, 2, 0);
        Assert.Equal(v, m.Version);
        AssertClose(new Vector3(1, 0, 1), m.Bounds.Size);

        m.MarkChanged();
        Assert.True(m.Version > v);
        // X now spans 0..3, Y 0..2 and Z 0..1.
        AssertClose(new Vector3(3, 2, 1), m.Bounds.Size);
    }

    [Fact]
    public void Triangles_are_checked_against_the_vertices()
    {
        // Vertices go in first, because indices are checked against their count when Triangles is
        // set: two indices are no whole triangle, and 3 is out of range for three vertices.
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Triangles = [0, 1, 3]);
        m.Triangles = [0, 1, 2];
        Assert.False(m.HasColors);
        m.Colors = [Color.Red];
        Assert.False(m.HasColors); // wrong length: ignored by the window
    }

    [Fact]
    public void Bounds_transform_to_the_box_around_the_moved_corners()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        // System.Numerics multiplies row vectors, so this scales first, then turns, then moves.
        Matrix4x4 m = Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5, 0);
        Bounds t = b.Transformed(m);
        var expected = new Bounds(Vector3.Transform(b.Center, m), Vector3.Zero);
        bool first = true;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose min or max on X, Y and Z: i = 5 is max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            Vector3 moved = Vector3.Transform(corner, m);
            // The first corner replaces the starting box instead of growing it, so the result
            // covers the eight corners and nothing else.
            if (first) { expected = new Bounds(moved, Vector3.Zero); first = false; }
            else expected.Encapsulate(moved);
        }
        // Comparing both ends requires a tight box; one that merely contains the corners would
        // fail.
        AssertClose(expected.Min, t.Min);
        AssertClose(expected.Max, t.Max);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
