using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// Merges the dummy's parts into one vertex-coloured mesh, so the whole body is one renderer and
/// the target's hit flash (a per-renderer colour that multiplies the vertex colours) turns all of
/// it red at once. A sphere part is a UV sphere; a capsule part is two hemispheres joined by their
/// equators (one closed surface, no hidden insides).
/// <para>
/// The facet counts follow what a dummy covers on screen (a few percent of it): software GL sets up
/// every triangle on the calling thread, so a body of separate full-detail spheres and cylinders
/// (about 8 400 triangles) cost about a millisecond per dummy. Wide parts (head, torso) get
/// <see cref="WideSegments"/> around, thin limbs <see cref="ThinSegments"/>: the outline keeps the
/// same roundness in pixels, about a thousand triangles in all.
/// </para>
/// </summary>
public static class DummyMeshBuilder
{
    /// <summary>Facets around a part at least <see cref="WideRadius"/> in radius.</summary>
    public const int WideSegments = 16;

    /// <summary>Facets around a thinner part (a multiple of four, like the wide count, so the outline reaches the part's full width on both axes).</summary>
    public const int ThinSegments = 12;

    public const float WideRadius = 0.14f;

    public static Mesh Build(IReadOnlyList<DummyPart> parts, string name = "TrainingDummy")
    {
        var b = new Builder();
        foreach (DummyPart part in parts)
        {
            bool wide = part.Radius >= WideRadius;
            int segments = wide ? WideSegments : ThinSegments;
            // Latitude steps per hemisphere (the equator is always one of them).
            int halfRings = wide ? 4 : 3;
            b.Capsule(part, segments, halfRings);
        }
        return b.ToMesh(name);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new(1024);
        private readonly List<Vector3> _normals = new(1024);
        private readonly List<Color> _colors = new(1024);
        private readonly List<int> _triangles = new(3072);

        /// <summary>
        /// The part along its own axis: rings of the lower hemisphere around <c>Start</c>, then of
        /// the upper one around <c>End</c> (the two equators coincide for a sphere part, where they
        /// are the same ring drawn once).
        /// </summary>
        public void Capsule(DummyPart part, int segments, int halfRings)
        {
            Quaternion rotation = part.Rotation;
            float half = part.Length * 0.5f;
            int previous = -1;
            for (int r = 0; r <= halfRings; r++)
            {
                float lat = -MathF.PI / 2f + MathF.PI / 2f * r / halfRings;
                previous = Ring(part, rotation, lat, -half, segments, previous);
            }
            for (int r = part.IsSphere ? 1 : 0; r <= halfRings; r++)
            {
                float lat = MathF.PI / 2f * r / halfRings;
                previous = Ring(part, rotation, lat, half, segments, previous);
            }
        }

        private int Ring(DummyPart part, Quaternion rotation, float lat, float centreY, int segments, int previous)
        {
            int start = _vertices.Count;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            bool pole = MathF.Abs(cl) < 1e-6f;
            // A pole is one vertex; a ring has one vertex per facet (no texture, so no seam copy).
            int count = pole ? 1 : segments;
            for (int i = 0; i < count; i++)
            {
                float lon = 2f * MathF.PI * i / segments;
                Vector3 n = pole ? new Vector3(0f, MathF.Sign(sl), 0f) : new Vector3(cl * MathF.Sin(lon), sl, cl * MathF.Cos(lon));
                Vector3 local = n * part.Radius + new Vector3(0f, centreY, 0f);
                _vertices.Add(Vector3.Transform(local, rotation) + part.Center);
                _normals.Add(Vector3.Normalize(Vector3.Transform(n, rotation)));
                _colors.Add(part.Color);
            }
            if (previous < 0) return start;
            int previousCount = start - previous;
            for (int i = 0; i < segments; i++)
            {
                int a = previous + (previousCount == 1 ? 0 : i), d = previous + (previousCount == 1 ? 0 : (i + 1) % segments);
                int b = start + (count == 1 ? 0 : i), c = start + (count == 1 ? 0 : (i + 1) % segments);
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
            return start;
        }

        /// <summary>Adds the triangle facing along its vertices' normals (the winding rule); drops the degenerate ones at the poles.</summary>
        private void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public Mesh ToMesh(string name) =>
            Mesh.FromArrays(_vertices.ToArray(), _triangles.ToArray(), _normals.ToArray(), colors: _colors.ToArray(), name: name);
    }
}
