/*
 * Checks StaticBatching.Combine, which merges renderers under a root into combined meshes and
 * switches the merged sources off. Each test builds its blocks with Block, calls Combine inside
 * the same TestHost.Build callback and inspects the batches it returns. Tests that count or name
 * what the host draws step it once before looking. The static material and tetrahedron are shared
 * between tests, so a case that needs a variation makes a copy instead of changing them.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    /// <summary>
    /// Renderers are grouped by material instance, so blocks must use this very object to merge.
    /// Its name also appears in the batch's name.
    /// </summary>
    private static readonly Material s_stone = new(new Color(0.5f, 0.5f, 0.5f), "Stone");

    private static readonly Mesh s_tetrahedron = Mesh.FromArrays(
        [new Vector3(0, 1, 0), new Vector3(1, -1, 1), new Vector3(-1, -1, 1), new Vector3(0, -1, -1)],
        [0, 1, 2, 0, 3, 1, 0, 2, 3, 1, 3, 2]);

    /// <summary>
    /// Position and rotation are set in world space but the scale is local, so the coordinates
    /// passed in hold even when the parent has been moved or turned.
    /// </summary>
    private static MeshRenderer Block(GameObject parent, string name, Vector3 at, Material? material, Quaternion? rotation = null, Vector3? scale = null, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh ?? MeshFactory.Cube;
            r.Material = material;
        });
    }

    private static List<string> DrawnNames(TestHost t)
    {
        var names = new List<string>();
        foreach (MeshRenderer r in t.Host.Render.Renderers) names.Add(r.GameObject.Name);
        // Sorted so that expected names do not depend on the order in which renderers were
        // registered.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Renderers_sharing_a_material_become_one_mesh_in_world_space_and_keep_their_colliders()
    {
        using var t = new TestHost();
        MeshRenderer a = null!, b = null!;
        List<MeshRenderer> batches = t.Build(() =>
        {
            var root = new GameObject("Room");
            // Slanted normals under a squashing scale tell the inverse transpose from the matrix itself.
            a = Block(root, "A", new Vector3(1, 2, 3), s_stone, Rotation.Euler(0f, 30f, 0f), new Vector3(2f, 1f, 0.5f), s_tetrahedron);
            b = Block(root, "B", new Vector3(-4, 0, 8), s_stone);
            // Merging replaces only the drawing, so this collider must stay enabled on its source
            // object.
            a.GameObject.AddComponent<BoxCollider>();
            return StaticBatching.Combine(root);
        });
        t.Step();

        MeshRenderer batch = Assert.Single(batches);
        Assert.Equal(["Static Batch (Stone)"], DrawnNames(t));
        Assert.Same(s_stone, batch.Material);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(a.GameObject.GetComponent<BoxCollider>()!.Enabled);

        Mesh tet = s_tetrahedron, cube = MeshFactory.Cube, merged = batch.Mesh!;
        // The sources are appended in hierarchy order: A fills the first k vertices and B starts
        // at index k.
        int k = tet.VertexCount;
        Assert.Equal(k + cube.VertexCount, merged.VertexCount);
        Assert.Equal(tet.Triangles.Length + cube.Triangles.Length, merged.Triangles.Length);
        // The root sits at the origin unrotated, so the batch's own space equals world space here
        // and A's matrix gives the expected vertices directly.
        Matrix4x4 m = a.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out Matrix4x4 inv);
        for (int i = 0; i < k; i++)
        {
            AssertNear(Vector3.Transform(tet.Vertices[i], m), merged.Vertices[i]);
            // Under a scale of (2, 1), a face along (1, -1) turns to (2, -1). Its normal (1, 1)
            // must become (0.5, 1), which is still perpendicular; the matrix itself would give (2,
            // 1), which is not. The result is normalised because the scale changes its length.
            AssertNear(Vector3.Normalize(Vector3.TransformNormal(tet.Normals![i], Matrix4x4.Transpose(inv))), merged.Normals![i]);
        }
        for (int i = 0; i < cube.VertexCount; i++)
        {
            AssertNear(cube.Vertices[i] + new Vector3(-4, 0, 8), merged.Vertices[k + i]);
            Assert.Equal(cube.Uv![i], merged.Uv![k + i]);
        }
        // Each index of the second source moves up by the vertices before it: with k at 4, index 0
        // becomes 4.
        for (int i = 0; i < cube.Triangles.Length; i++) Assert.Equal(cube.Triangles[i] + k, merged.Triangles[tet.Triangles.Length + i]);
        // The batch is culled and sorted by its own bounds: both blocks inside them.
        Assert.True(batch.Bounds.Contains(a.Bounds.Center) && batch.Bounds.Contains(b.Bounds.Center));
    }

    /// <summary>
    /// Each value names one way in which two otherwise matching blocks are set up; the theory below
    /// states whether they still merge.
    /// </summary>
    public enum Pairing
    {
        SameMaterial,
        EqualButSeparateMaterials,
        SameColorOverride,
        DifferentColorOverride,
        DifferentEmissionOverride,
        DifferentLayer,
        NoMaterial,
        Transparent,
        LowerDetail,
        OneDisabled,
        OneInactive,
    }

    [Theory]
    [InlineData(Pairing.SameMaterial, true)]
    [InlineData(Pairing.EqualButSeparateMaterials, false)]
    [InlineData(Pairing.SameColorOverride, true)]
    [InlineData(Pairing.DifferentColorOverride, false)]
    [InlineData(Pairing.DifferentEmissionOverride, false)]
    [InlineData(Pairing.DifferentLayer, false)]
    [InlineData(Pairing.NoMaterial, true)]
    [InlineData(Pairing.Transparent, false)]
    [InlineData(Pairing.LowerDetail, false)]
    [InlineData(Pairing.OneDisabled, false)]
    [InlineData(Pairing.OneInactive, false)]
    public void Only_renderers_that_would_draw_alike_are_merged(Pairing pairing, bool merged)
    {
        using var t = new TestHost();
        MeshRenderer a = null!, b = null!;
        List<MeshRenderer> batches = t.Build(() =>
        {
            var root = new GameObject("Room");
            Material matA = s_stone, matB = s_stone;
            Mesh mesh = MeshFactory.Cube;
            // Materials and meshes are chosen before the blocks exist. The second switch sets what
            // belongs to the renderer or its object, so it has to come after them. Cases missing
            // from a switch keep the defaults.
            switch (pairing)
            {
                // The copy has equal values but is another object, which is enough to keep the
                // blocks apart.
                case Pairing.EqualButSeparateMaterials: matB = new Material(s_stone); break;
                case Pairing.NoMaterial: matA = matB = null!; break;
                case Pairing.Transparent: matA = matB = new Material(s_stone) { Transparent = true }; break;
                case Pairing.LowerDetail:
                    // A box of its own, so that the lower detail is not attached to the factory
                    // cube other tests use.
                    mesh = MeshFactory.CreateBox(Vector3.One);
                    mesh.SetLowerDetail(MeshFactory.CreateBox(Vector3.One), 10f);
                    break;
            }
            a = Block(root, "A", new Vector3(0, 0, 5), matA, mesh: mesh);
            b = Block(root, "B", new Vector3(3, 0, 5), matB, mesh: mesh);
            switch (pairing)
            {
                case Pairing.SameColorOverride: a.SetColor(Color.White); b.SetColor(Color.White); break;
                case Pairing.DifferentColorOverride: b.SetColor(Color.White); break;
                case Pairing.DifferentEmissionOverride: b.EmissionOverride = Color.White; break;
                case Pairing.DifferentLayer: b.GameObject.Layer = 3; break;
                case Pairing.OneDisabled: b.Enabled = false; break;
                case Pairing.OneInactive: b.GameObject.SetActive(false); break;
            }
            return StaticBatching.Combine(root);
        });
        t.Step();

        if (merged)
        {
            MeshRenderer batch = Assert.Single(batches);
            Assert.Single(t.Host.Render.Renderers);
            Assert.Equal(a.EffectiveColor, batch.EffectiveColor);
            // The batch takes over an override as an override, and gets none when its sources had
            // none, so it keeps following the material's colour.
            Assert.Equal(a.ColorOverride is not null, batch.ColorOverride is not null);
            Assert.False(a.Enabled || b.Enabled);
        }
        else
        {
            Assert.Empty(batches);
            Assert.True(a.Enabled);
            // A source that was not drawn before must not appear through a batch, and the one left
            // over has no partner to merge with.
            Assert.Equal(pairing is Pairing.OneDisabled or Pairing.OneInactive ? ["A"] : ["A", "B"], DrawnNames(t));
        }
    }

    [Fact]
    public void A_mirrored_source_keeps_its_faces_turned_outward()
    {
        using var t = new TestHost();
        List<MeshRenderer> batches = t.Build(() =>
        {
            var root = new GameObject("Room");
            // A negative scale on one axis reverses the winding. The corners (0,0), (0,1), (1,0)
            // have a cross product of -1 along z, and +1 once x is negated. Combine must therefore
            // swap the order of such triangles, or they would face inward.
            Block(root, "Mirrored", new Vector3(0, 0, 5), s_stone, scale: new Vector3(-1f, 2f, 1f));
            Block(root, "Plain", new Vector3(4, 0, 5), s_stone);
            return StaticBatching.Combine(root);
        });

        Mesh merged = Assert.Single(batches).Mesh!;
        Vector3[] v = merged.Vertices;
        int[] tri = merged.Triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            // Clockwise front faces: the winding's normal points the same way as the vertex normals.
            Vector3 face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            Assert.True(Vector3.Dot(face, merged.Normals![tri[i]]) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void The_batch_lives_in_the_roots_space_and_moves_with_it()
    {
        using var t = new TestHost();
        GameObject root = null!;
        MeshRenderer a = null!;
        List<MeshRenderer> batches = t.Build(() =>
        {
            root = new GameObject("Room");
            root.Transform.Position = new Vector3(10, 0, 0);
            root.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
            // This is a world position, four units from the moved and turned root. If the batch
            // stored world coordinates, the root's transform would be applied to them a second
            // time and its box would miss A.
            a = Block(root, "A", new Vector3(10, 1, 4), s_stone);
            Block(root, "B", new Vector3(12, 1, 4), s_stone);
            return StaticBatching.Combine(root);
        });
        MeshRenderer batch = Assert.Single(batches);
        Assert.Same(root.Transform, batch.Transform.Parent);
        Vector3 before = batch.Bounds.Min;
        Assert.True(batch.Bounds.Contains(a.Bounds.Center));

        // Only the root moves, after the merge. The batch follows as its child, without being
        // combined again.
        root.Transform.Position += new Vector3(0, 5, 0);
        AssertNear(before + new Vector3(0, 5, 0), batch.Bounds.Min);
    }

    [Fact]
    public void A_group_past_the_vertex_limit_is_split_and_a_lone_remainder_draws_by_itself()
    {
        using var t = new TestHost();
        // Two such meshes stay about 20 vertices under the limit and a third would pass it, so
        // five blocks split into two, two and one.
        int n = StaticBatching.MaxVerticesPerBatch / 2 - 10;
        // Only the vertex count matters here, so all the vertices may lie at the origin under a
        // single triangle.
        var big = Mesh.FromArrays(new Vector3[n], new int[] { 0, 1, 2 });
        var renderers = new List<MeshRenderer>();
        List<MeshRenderer> batches = t.Build(() =>
        {
            var root = new GameObject("Room");
            for (int i = 0; i < 5; i++) renderers.Add(Block(root, $"Big{i}", new Vector3(i, 0, 5), s_stone, mesh: big));
            return StaticBatching.Combine(root);
        });
        t.Step();

        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.Equal(2 * n, b.Mesh!.VertexCount));
        Assert.True(renderers[4].Enabled);
        // Two batches and the fifth block, which is left enabled because a batch of one would save
        // nothing.
        Assert.Equal(3, t.Host.Render.Renderers.Count);
    }

    /// <summary>
    /// Allows for rounding, since the merged values may be reached through a different chain of
    /// matrix products than the expected ones.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
