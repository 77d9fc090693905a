using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Rotations in the engine's frame: X right, Y up, Z forward (left-handed). Euler angles are
/// degrees applied Z first, then X, then Y (so yaw about Y is outermost): positive X pitches
/// the forward axis down, positive Y turns it toward +X.
/// </summary>
public static class Rotation
{
    /// <summary>The rotation of Euler angles (degrees), applied Z, X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = DeterministicMath.AxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        Quaternion qy = DeterministicMath.AxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        Quaternion qz = DeterministicMath.AxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        DeterministicMath.AxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation; inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float m12 = 2f * (q.Y * q.Z - q.X * q.W);
        float x, y, z;
        if (MathF.Abs(m12) < 0.999999f)
        {
            x = DeterministicMath.Asin(-m12);
            float m02 = 2f * (q.X * q.Z + q.Y * q.W);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.Z * q.W);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = DeterministicMath.Atan2(m02, m22);
            z = DeterministicMath.Atan2(m10, m11);
        }
        else
        {
            x = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            float m20 = 2f * (q.X * q.Z - q.Y * q.W);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            y = DeterministicMath.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/> with its up axis toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = VectorMath.NormalizedOrZero(forward);
        if (forward == Vector3.Zero) return Quaternion.Identity;
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward).LengthSquared() > 1e-10f ? Vector3.UnitX : Vector3.UnitZ;
        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        // Rows of a row-vector matrix are the images of the basis axes.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            newUp.X, newUp.Y, newUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Spherical interpolation with t clamped to 0–1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => DeterministicMath.Slerp(a, b, Mathf.Clamp01(t));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.9999999f ? 0f : 2f * DeterministicMath.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.99997f) deg = 0f;
        return deg;
    }
}
