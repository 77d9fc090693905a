using System.Numerics;

namespace Sightline.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape resolved into world space: an oriented box, a sphere, or a capsule (segment
/// <see cref="P0"/>–<see cref="P1"/> swept by <see cref="Radius"/>). Colliders cache it per
/// transform version so queries do not rebuild it every time.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Quaternion InverseRotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
            HalfExtents = halfExtents,
        };
        // The world extents of a rotated box are |R| · h (absolute rotation matrix).
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        s.Bounds = new Bounds { Center = center, Extents = e };
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        InverseRotation = Quaternion.Identity,
        Radius = radius,
        P0 = center,
        P1 = center,
        Bounds = new Bounds { Center = center, Extents = new Vector3(radius) },
    };

    /// <summary>A capsule of total length <paramref name="height"/> (at least 2·radius) along the unit <paramref name="axis"/>.</summary>
    public static WorldShape Capsule(Vector3 center, Quaternion rotation, Vector3 axis, float radius, float height)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        Vector3 p0 = center - axis * half, p1 = center + axis * half;
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
            Radius = radius,
            P0 = p0,
            P1 = p1,
            Bounds = Bounds.FromMinMax(Vector3.Min(p0, p1) - new Vector3(radius), Vector3.Max(p0, p1) + new Vector3(radius)),
        };
    }
}
