using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A shape that queries can hit and bodies rest on. A collider is part of the world while it is
/// enabled on an object active in the hierarchy (it joins in OnEnable and leaves in OnDisable),
/// follows its transform's world pose and lossy scale, and belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor. A collider without a body (or under a
/// kinematic one) is static: bodies and character controllers collide with it.
/// </summary>
public abstract class Collider : Behaviour
{
    private WorldShape _shape;
    private int _shapeTransformVersion = -1;
    private int _shapeParamVersion = -1;
    private int _paramVersion;
    private Rigidbody? _body;
    private int _bodyVersion = -1;

    /// <summary>A trigger is reported by queries (per <see cref="QueryTriggerInteraction"/>) but never collides.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Friction coefficient used against rigid bodies (averaged with the other surface).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution 0–1 used against rigid bodies (averaged with the other surface).</summary>
    public float Bounciness { get; set; }

    /// <summary>The enabled rigid body on this object or its nearest ancestor with one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            PhysicsWorld world = Host.Physics;
            if (_bodyVersion != world.BodiesVersion)
            {
                _body = FindBody();
                _bodyVersion = world.BodiesVersion;
            }
            return _body;
        }
    }

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>True when no non-kinematic rigid body moves this collider.</summary>
    internal bool IsStatic
    {
        get
        {
            Rigidbody? rb = AttachedRigidbody;
            return rb is null || rb.IsKinematic;
        }
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            Transform t = Transform;
            if (t.Version != _shapeTransformVersion || _paramVersion != _shapeParamVersion)
            {
                _shape = BuildShape(t);
                _shapeTransformVersion = t.Version;
                _shapeParamVersion = _paramVersion;
            }
            return ref _shape;
        }
    }

    /// <summary>The transform version the cached <see cref="Shape"/> was built at.</summary>
    internal int ShapeTransformVersion => _shapeTransformVersion;

    /// <summary>The parameter version the cached <see cref="Shape"/> was built at.</summary>
    internal int ShapeParamVersion => _shapeParamVersion;

    /// <summary>Casts a ray against this collider alone (a ray starting inside it reports no hit).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        if (!ShapeQueries.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit { Point = ray.Origin + ray.Direction * t, Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        float d = ShapeQueries.PointDistance(Shape, position, out _, out Vector3 surface);
        return d <= 0f ? position : surface;
    }

    /// <summary>Shape parameters changed: the cached world shape is stale.</summary>
    protected void MarkShapeChanged() => _paramVersion++;

    internal abstract WorldShape BuildShape(Transform t);

    protected internal override void OnEnable() => Host.Physics.AddCollider(this);

    protected internal override void OnDisable() => Host.Physics.RemoveCollider(this);

    private Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Largest absolute component (sphere radius and capsule cross-section scale).</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
