using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// The six planes of a view volume (left, right, bottom, top, near, far), normals pointing inward,
/// taken from a world → clip matrix in the row-vector convention with OpenGL clip depth (−w…w).
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 worldToClip)
    {
        Matrix4x4 m = worldToClip;
        // With clip = v · M, clip.x is v · (column 1); the planes are w ± x, w ± y, w ± z.
        _left = Make(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _right = Make(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _bottom = Make(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _top = Make(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        _near = Make(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        _far = Make(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    public Plane GetPlane(int index) => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        5 => _far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a box near a corner).</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) =>
        Dist(_left, p) >= 0 && Dist(_right, p) >= 0 && Dist(_bottom, p) >= 0 && Dist(_top, p) >= 0 && Dist(_near, p) >= 0 && Dist(_far, p) >= 0;

    private static bool Inside(in Plane p, in Bounds b)
    {
        Vector3 c = b.Center, e = b.Extents;
        // Distance of the box corner furthest along the plane normal.
        float r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Dist(p, c) + r >= 0f;
    }

    private static float Dist(in Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    private static Plane Make(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
}
