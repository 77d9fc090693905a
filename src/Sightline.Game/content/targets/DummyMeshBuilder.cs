using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// Merges the dummy's parts into one vertex-coloured mesh, so the whole body is one renderer and
/// the target's hit flash (a per-renderer colour that multiplies the vertex colours) turns all of
/// it red at once. A capsule is the shared cylinder between two shared spheres; the overlapping
/// insides are never seen.
/// </summary>
public static class DummyMeshBuilder
{
    public static Mesh Build(IReadOnlyList<DummyPart> parts, string name = "TrainingDummy")
    {
        var vertices = new List<Vector3>(8192);
        var normals = new List<Vector3>(8192);
        var colors = new List<Color>(8192);
        var triangles = new List<int>(24576);
        foreach (DummyPart part in parts)
        {
            Vector3 diameter = new(2f * part.Radius);
            Append(MeshFactory.Sphere, diameter, Quaternion.Identity, part.Start, part.Color, vertices, normals, colors, triangles);
            if (part.IsSphere) continue;
            Append(MeshFactory.Sphere, diameter, Quaternion.Identity, part.End, part.Color, vertices, normals, colors, triangles);
            // The shared cylinder is 2 high with radius 0.5: scaled to the distance between the
            // cap centres and the part's diameter, its wall meets both spheres at their equators.
            var wall = new Vector3(2f * part.Radius, part.Length * 0.5f, 2f * part.Radius);
            Append(MeshFactory.Cylinder, wall, part.Rotation, part.Center, part.Color, vertices, normals, colors, triangles);
        }
        return Mesh.FromArrays(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), colors: colors.ToArray(), name: name);
    }

    private static void Append(Mesh source, Vector3 scale, Quaternion rotation, Vector3 position, Color color,
        List<Vector3> vertices, List<Vector3> normals, List<Color> colors, List<int> triangles)
    {
        // Same composition as a transform's local matrix (scale, then rotation, then translation).
        Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        int first = vertices.Count;
        Vector3[] v = source.Vertices;
        Vector3[]? n = source.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], m));
            // Normals take the inverse scale before the rotation, so a stretched cylinder keeps them square to its wall.
            Vector3 normal = n is not null && n.Length == v.Length ? n[i] : Vector3.UnitY;
            Vector3 scaled = new(normal.X / scale.X, normal.Y / scale.Y, normal.Z / scale.Z);
            normals.Add(Vector3.Normalize(Vector3.Transform(scaled, rotation)));
            colors.Add(color);
        }
        int[] t = source.Triangles;
        for (int i = 0; i < t.Length; i++) triangles.Add(first + t[i]);
    }
}
