using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> (local space) along the local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is the full length including both caps; a height
/// below twice the radius makes a sphere. Under scale, the height follows the scale of its axis
/// and the radius the larger of the two cross axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeChanged(); }
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            MarkShapeChanged();
        }
    }

    // The segment's half length plus the radius: half the height, or the radius when that is more.
    internal override float LocalReach => _center.Length() + MathF.Max(MathF.Abs(_height) * 0.5f, MathF.Abs(_radius));

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.LossyScale;
        Vector3 localAxis;
        float axisScale, crossScale;
        switch (_direction)
        {
            case 0: localAxis = Vector3.UnitX; axisScale = MathF.Abs(s.X); crossScale = MaxAbs(s.Y, s.Z); break;
            case 2: localAxis = Vector3.UnitZ; axisScale = MathF.Abs(s.Z); crossScale = MaxAbs(s.X, s.Y); break;
            default: localAxis = Vector3.UnitY; axisScale = MathF.Abs(s.Y); crossScale = MaxAbs(s.X, s.Z); break;
        }
        Quaternion rot = t.Rotation;
        return WorldShape.Capsule(t.TransformPoint(_center), rot, Vector3.Transform(localAxis, rot),
            MathF.Abs(_radius) * crossScale, MathF.Abs(_height) * axisScale);
    }
}
