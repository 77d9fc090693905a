using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// An oriented box: <see cref="Size"/> around <see cref="Center"/> in the object's local space.
/// In the world it is turned by the transform's rotation and scaled per axis by its lossy scale
/// (a skewed parent chain is not represented).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Box centre in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    /// <summary>Full size of the box in local space (before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeChanged(); }
    }

    internal override float LocalReach => _center.Length() + (Vector3.Abs(_size) * 0.5f).Length();

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, half);
    }
}
