using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space). It stays a sphere
/// under any scale: the radius is multiplied by the largest absolute axis of the lossy scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    internal override float LocalReach => _center.Length() + MathF.Abs(_radius);

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.LossyScale;
        float scale = MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        return WorldShape.Sphere(t.TransformPoint(_center), MathF.Abs(_radius) * scale);
    }
}
