using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// The generated primitives, with classic sizes: a unit cube centred on the origin; a UV sphere of
/// radius 0.5; a capsule 2 high with radius 0.5 along Y; a cylinder 2 high with radius 0.5 along Y;
/// a 10 × 10 plane on XZ facing +Y (10 × 10 cells); a unit quad on XY facing −Z (toward a camera
/// that looks along +Z). Every one is built once per process and shared read-only: geometry
/// holds no host state, so sharing it leaks nothing between hosts. The curved ones carry
/// lower-detail versions (<see cref="Mesh.LowerDetail"/>) for when they are small on screen.
/// </summary>
public static class MeshFactory
{
    public const int SphereSegments = 24;
    public const int SphereRings = 16;
    public const int CylinderSegments = 24;

    private static readonly Lazy<Mesh> s_cube = new(() => Freeze(BuildCube()));
    private static readonly Lazy<Mesh> s_sphere = new(() => WithLods(
        BuildSphere(SphereSegments, SphereRings), 56f, BuildSphere(14, 10), 20f, BuildSphere(8, 6)));
    private static readonly Lazy<Mesh> s_capsule = new(() => WithLods(
        BuildCapsule(SphereSegments, SphereRings / 2), 56f, BuildCapsule(14, 5), 20f, BuildCapsule(8, 3)));
    private static readonly Lazy<Mesh> s_cylinder = new(() => WithLods(
        BuildCylinder(CylinderSegments), 40f, BuildCylinder(12), 14f, BuildCylinder(8)));
    private static readonly Lazy<Mesh> s_plane = new(() => Freeze(BuildPlane()));
    private static readonly Lazy<Mesh> s_quad = new(() => Freeze(BuildQuad()));

    public static Mesh Cube => s_cube.Value;
    public static Mesh Sphere => s_sphere.Value;
    public static Mesh Capsule => s_capsule.Value;
    public static Mesh Cylinder => s_cylinder.Value;
    public static Mesh Plane => s_plane.Value;
    public static Mesh Quad => s_quad.Value;

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A fresh, editable cube of the given size centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        Mesh m = BuildCube(size * 0.5f);
        m.Name = "Box";
        return m;
    }

    private static Mesh Freeze(Mesh m)
    {
        m.MakeReadOnly();
        return m;
    }

    // Software GL pays for every triangle set up: curved primitives small on screen are drawn
    // with fewer facets (see Mesh.LowerDetail).
    private static Mesh WithLods(Mesh full, float belowPixels, Mesh mid, float midBelowPixels, Mesh low)
    {
        mid.SetLowerDetail(low, midBelowPixels);
        full.SetLowerDetail(mid, belowPixels);
        Freeze(low);
        Freeze(mid);
        return Freeze(full);
    }

    private static Mesh BuildCube() => BuildCube(new Vector3(0.5f));

    private static Mesh BuildCube(Vector3 h)
    {
        var b = new Builder();
        // Each face: (normal, right, up) as seen from outside; right × up follows the winding rule.
        b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        b.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY);
        b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), -Vector3.UnitY);
        return b.ToMesh("Cube");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    private static Mesh BuildPlane()
    {
        const int Cells = 10;
        var b = new Builder();
        for (int j = 0; j <= Cells; j++)
            for (int i = 0; i <= Cells; i++)
                b.Vertex(new Vector3(i - Cells / 2f, 0, j - Cells / 2f), Vector3.UnitY, new Vector2((float)i / Cells, (float)j / Cells));
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int v00 = j * (Cells + 1) + i;
                b.Quad(v00, v00 + Cells + 1, v00 + Cells + 2, v00 + 1);
            }
        return b.ToMesh("Plane");
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new Builder(segments);
        int previous = -1;
        for (int r = 0; r <= rings; r++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * r / rings;
            previous = b.Ring(lat, 0f, 0.5f, (float)r / rings, previous);
        }
        return b.ToMesh("Sphere");
    }

    private static Mesh BuildCapsule(int segments, int half)
    {
        // Two hemispheres 0.5 above and below the centre, joined by the cylinder wall between
        // the two equator rings (same normals, so the join is smooth).
        var b = new Builder(segments);
        int previous = -1;
        for (int r = 0; r <= half; r++)
        {
            float lat = -MathF.PI / 2f + MathF.PI / 2f * r / half;
            float y = -0.5f + 0.5f * MathF.Sin(lat);
            previous = b.Ring(lat, -0.5f, 0.5f, (y + 1f) / 2f, previous);
        }
        for (int r = 0; r <= half; r++)
        {
            float lat = MathF.PI / 2f * r / half;
            float y = 0.5f + 0.5f * MathF.Sin(lat);
            previous = b.Ring(lat, 0.5f, 0.5f, (y + 1f) / 2f, previous);
        }
        return b.ToMesh("Capsule");
    }

    private static Mesh BuildCylinder(int segments)
    {
        int N = segments;
        const float R = 0.5f;
        var b = new Builder(segments);
        int wall = b.Count;
        for (int i = 0; i <= N; i++)
        {
            float a = 2f * MathF.PI * i / N;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(n * R + new Vector3(0, -1f, 0), n, new Vector2((float)i / N, 0f));
            b.Vertex(n * R + new Vector3(0, 1f, 0), n, new Vector2((float)i / N, 1f));
        }
        for (int i = 0; i < N; i++)
        {
            int k = wall + i * 2;
            b.Quad(k, k + 1, k + 3, k + 2);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? 1f : -1f;
            var n = new Vector3(0, y, 0);
            int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= N; i++)
            {
                float a = 2f * MathF.PI * i / N;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                b.Vertex(new Vector3(s * R, y, c * R), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            }
            for (int i = 0; i < N; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>Collects vertices and orients every triangle by its vertices' normals, so generated faces follow the winding rule.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _normal = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _tris = new();
        private readonly int _segments;

        public Builder(int segments = 0) => _segments = segments;

        public int Count => _pos.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p);
            _normal.Add(n);
            _uv.Add(uv);
            return _pos.Count - 1;
        }

        /// <summary>A flat face centred at <paramref name="c"/> spanning ±right and ±up.</summary>
        public void Face(Vector3 c, Vector3 right, Vector3 up, Vector3 n)
        {
            int i = Vertex(c - right - up, n, new Vector2(0, 0));
            Vertex(c - right + up, n, new Vector2(0, 1));
            Vertex(c + right + up, n, new Vector2(1, 1));
            Vertex(c + right - up, n, new Vector2(1, 0));
            Quad(i, i + 1, i + 2, i + 3);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds the triangle, flipped when needed so its front faces along its normals; drops degenerate ones (at poles).</summary>
        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, _normal[a] + _normal[b] + _normal[c]) < 0f) (b, c) = (c, b);
            _tris.Add(a);
            _tris.Add(b);
            _tris.Add(c);
        }

        /// <summary>A ring of sphere vertices at latitude <paramref name="lat"/> around a centre at height <paramref name="centreY"/>, joined to the previous ring.</summary>
        public int Ring(float lat, float centreY, float radius, float v, int previous)
        {
            int start = Count;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int i = 0; i <= _segments; i++)
            {
                float lon = 2f * MathF.PI * i / _segments;
                var n = new Vector3(cl * MathF.Sin(lon), sl, cl * MathF.Cos(lon));
                if (MathF.Abs(cl) < 1e-6f) n = new Vector3(0, MathF.Sign(sl), 0);
                Vertex(n * radius + new Vector3(0, centreY, 0), n, new Vector2((float)i / _segments, v));
            }
            if (previous >= 0)
                for (int i = 0; i < _segments; i++)
                    Quad(previous + i, start + i, start + i + 1, previous + i + 1);
            return start;
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name) { Vertices = _pos.ToArray() };
            m.Normals = _normal.ToArray();
            m.Uv = _uv.ToArray();
            m.Triangles = _tris.ToArray();
            return m;
        }
    }
}
