using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// Merges scenery that never moves into fewer meshes, so the window issues one draw call per
/// material instead of one per object (under software GL each draw call costs several microseconds
/// of state set-up before a pixel is touched).
/// <para>
/// <see cref="Combine"/> gathers the renderers under a root that are drawn now (enabled, on an
/// active object, with a mesh) and groups those that would draw alike: the same material object,
/// the same effective colour and emission, the same layer. Each group of two or more becomes one
/// mesh in the root's own space on a new child object of the root (named
/// <c>Static Batch (material)</c>); the source renderers are disabled, and everything else on their
/// objects (colliders above all) stays as it was. Moving the root moves the batches with it;
/// moving, recolouring or destroying a source object afterwards does not change what is drawn.
/// </para>
/// <para>
/// Left alone: transparent materials (they are drawn back to front, object by object), meshes with
/// a lower level of detail (chosen per object by its size on screen), and renderers that are
/// disabled or on inactive objects. A batch holds at most <see cref="MaxVerticesPerBatch"/>
/// vertices, so the window can still index it with 16 bits; a larger group is split.
/// </para>
/// <para>
/// Positions and normals are transformed on the CPU exactly as the shader would (normals by the
/// inverse transpose, then normalised); a mirroring transform has its triangles' order reversed, so
/// front faces stay front faces.
/// </para>
/// </summary>
public static class StaticBatching
{
    /// <summary>Largest vertex count of one batch mesh.</summary>
    public const int MaxVerticesPerBatch = ushort.MaxValue;

    /// <summary>
    /// Combines the renderers under <paramref name="root"/> (itself included) as described on the
    /// class; returns the batch renderers created, in the order their first source appears.
    /// </summary>
    public static List<MeshRenderer> Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var sources = new List<MeshRenderer>();
        root.GetComponentsInChildren(sources);
        var groups = new List<List<MeshRenderer>>();
        var keys = new List<BatchKey>();
        foreach (MeshRenderer r in sources)
        {
            if (!CanBatch(r)) continue;
            var key = new BatchKey(r.Material, r.EffectiveColor, r.EffectiveEmission, r.GameObject.Layer);
            int g = keys.IndexOf(key);
            if (g < 0)
            {
                keys.Add(key);
                groups.Add(new List<MeshRenderer>());
                g = groups.Count - 1;
            }
            groups[g].Add(r);
        }

        Matrix4x4 worldToRoot = root.Transform.WorldToLocalMatrix;
        var batches = new List<MeshRenderer>();
        var chunk = new List<MeshRenderer>();
        for (int g = 0; g < groups.Count; g++)
        {
            List<MeshRenderer> group = groups[g];
            if (group.Count < 2) continue;
            chunk.Clear();
            int vertices = 0;
            foreach (MeshRenderer r in group)
            {
                int n = r.Mesh!.VertexCount;
                if (chunk.Count > 0 && vertices + n > MaxVerticesPerBatch)
                {
                    Emit(root, chunk, keys[g], worldToRoot, batches);
                    chunk.Clear();
                    vertices = 0;
                }
                chunk.Add(r);
                vertices += n;
            }
            Emit(root, chunk, keys[g], worldToRoot, batches);
        }
        return batches;
    }

    private static bool CanBatch(MeshRenderer r)
    {
        // Enabled and active, not IsActiveAndEnabled: during a scene build OnEnable has not run yet.
        if (!r.Enabled || !r.GameObject.ActiveInHierarchy) return false;
        Mesh? mesh = r.Mesh;
        if (mesh is null || mesh.Triangles.Length == 0 || mesh.LowerDetail is not null) return false;
        if (mesh.VertexCount > MaxVerticesPerBatch) return false;
        return r.Material is not { Transparent: true };
    }

    private static void Emit(GameObject root, List<MeshRenderer> chunk, BatchKey key, in Matrix4x4 worldToRoot, List<MeshRenderer> batches)
    {
        if (chunk.Count < 2) return;
        Mesh mesh = Merge(chunk, worldToRoot, key.Material?.Name ?? "Default");
        MeshRenderer first = chunk[0];
        var go = new GameObject($"Static Batch ({key.Material?.Name ?? "Default"})", root.Transform) { Layer = key.Layer };
        MeshRenderer batch = go.AddComponent<MeshRenderer>(b =>
        {
            b.Mesh = mesh;
            b.Material = key.Material;
            if (first.ColorOverride is not null) b.ColorOverride = key.Color;
            if (first.EmissionOverride is not null) b.EmissionOverride = key.Emission;
            b.ShadowCasting = first.ShadowCasting;
            b.ReceiveShadows = first.ReceiveShadows;
        });
        foreach (MeshRenderer r in chunk) r.Enabled = false;
        batches.Add(batch);
    }

    private static Mesh Merge(List<MeshRenderer> chunk, in Matrix4x4 worldToRoot, string name)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        foreach (MeshRenderer r in chunk)
        {
            vertexCount += r.Mesh!.VertexCount;
            indexCount += r.Mesh.Triangles.Length;
            anyColors |= r.Mesh.HasColors;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        Color[]? colors = anyColors ? new Color[vertexCount] : null;
        var triangles = new int[indexCount];

        int vBase = 0, iBase = 0;
        foreach (MeshRenderer r in chunk)
        {
            Mesh src = r.Mesh!;
            Matrix4x4 toRoot = r.LocalToWorldMatrix * worldToRoot;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(toRoot, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            Vector3[] v = src.Vertices;
            Vector3[] n = src.HasNormals ? src.Normals! : Mesh.FromArrays(v, src.Triangles).Normals!;
            for (int i = 0; i < v.Length; i++)
            {
                positions[vBase + i] = Vector3.Transform(v[i], toRoot);
                Vector3 tn = Vector3.TransformNormal(n[i], normalMatrix);
                normals[vBase + i] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
            }
            if (src.HasUv) Array.Copy(src.Uv!, 0, uv, vBase, v.Length);
            if (colors is not null)
            {
                if (src.HasColors) Array.Copy(src.Colors!, 0, colors, vBase, v.Length);
                else Array.Fill(colors, Color.White, vBase, v.Length);
            }

            // A negative determinant mirrors the mesh: swapping two corners keeps its faces clockwise.
            bool mirrored = Determinant3(toRoot) < 0f;
            int[] t = src.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                triangles[iBase + i] = vBase + t[i];
                triangles[iBase + i + 1] = vBase + (mirrored ? t[i + 2] : t[i + 1]);
                triangles[iBase + i + 2] = vBase + (mirrored ? t[i + 1] : t[i + 2]);
            }
            vBase += v.Length;
            iBase += t.Length;
        }
        return Mesh.FromArrays(positions, triangles, normals, uv, colors, $"Static Batch ({name})");
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private readonly record struct BatchKey(Material? Material, Color Color, Color Emission, int Layer)
    {
        // Materials are shared objects: the same material means the same reference, not equal values.
        public bool Equals(BatchKey other) =>
            ReferenceEquals(Material, other.Material) && Color.Equals(other.Color) && Emission.Equals(other.Emission) && Layer == other.Layer;

        public override int GetHashCode() => HashCode.Combine(Material is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material), Color, Emission, Layer);
    }
}
