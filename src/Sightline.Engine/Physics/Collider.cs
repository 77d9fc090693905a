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
    private Transform? _transform;
    private int _bodyVersion = -1;
    private bool _isTrigger;

    /// <summary>A trigger is reported by queries (per <see cref="QueryTriggerInteraction"/>) but never collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Host.Physics.ColliderSettingsChanged();
        }
    }

    /// <summary>Friction coefficient used against rigid bodies (averaged with the other surface).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution 0–1 used against rigid bodies (averaged with the other surface).</summary>
    public float Bounciness { get; set; }

    /// <summary>The enabled rigid body on this object or its nearest ancestor with one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => BodyAt(Host.Physics.BodiesVersion);

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>True when no non-kinematic rigid body moves this collider.</summary>
    internal bool IsStatic => IsStaticAt(Host.Physics.BodiesVersion);

    /// <summary>
    /// <see cref="IsStatic"/> for a caller that holds the world's <see cref="PhysicsWorld.BodiesVersion"/>
    /// already: a scan over many colliders then reads only each collider's own kept body.
    /// </summary>
    internal bool IsStaticAt(int bodiesVersion)
    {
        Rigidbody? rb = BodyAt(bodiesVersion);
        return rb is null || rb.IsKinematic;
    }

    private Rigidbody? BodyAt(int bodiesVersion)
    {
        if (_bodyVersion != bodiesVersion)
        {
            _body = FindBody();
            _bodyVersion = bodiesVersion;
        }
        return _body;
    }

    // A component never changes object, nor an object its transform: kept so that a scan over
    // colliders reads the transform without going through the object.
    private Transform OwnTransform => _transform ??= Transform;

    internal ref readonly WorldShape Shape
    {
        get
        {
            Transform t = OwnTransform;
            if (t.Version != _shapeTransformVersion || _paramVersion != _shapeParamVersion)
            {
                _shape = BuildShape(t);
                _shapeTransformVersion = t.Version;
                _shapeParamVersion = _paramVersion;
            }
            return ref _shape;
        }
    }

    /// <summary>
    /// False only when the world box of a shape lying within <paramref name="localReach"/> of
    /// <paramref name="t"/>'s origin (in its local space, before its scale; see <see cref="LocalReach"/>)
    /// certainly does not touch <paramref name="area"/>, so a scan can pass over a moved collider
    /// without building its shape. It reads only the local values of the chain: each step up scales
    /// the reach by at most the step's largest absolute scale and moves it by the step's local
    /// position, which ends in a cube around the root's position (the root's world position is its
    /// local one). The shape's own box lies in that cube: a box's world extents are at most the
    /// length of its half size, a sphere's and a capsule's at most their reach, and the lossy scale
    /// is at most the product of the largest scales. The cube is grown by a margin far above the
    /// rounding of the shape's own sums and of the box test, and any value that is not finite
    /// leaves the decision to the shape itself.
    /// </summary>
    internal static bool ReachMayIntersect(Transform t, float localReach, in Bounds area)
    {
        float reach = localReach;
        int depth = 1;
        while (true)
        {
            Vector3 s = t.LocalScale;
            reach *= MaxAbs(MaxAbs(s.X, s.Y), s.Z);
            Transform? parent = t.Parent;
            if (parent is null) break;
            reach += t.LocalPosition.Length();
            t = parent;
            depth++;
        }
        Vector3 origin = t.LocalPosition;
        float magnitude = reach + MaxAbs(MaxAbs(origin.X, origin.Y), origin.Z)
            + MaxAbs(MaxAbs(area.Center.X, area.Center.Y), area.Center.Z)
            + MaxAbs(MaxAbs(area.Extents.X, area.Extents.Y), area.Extents.Z);
        if (!float.IsFinite(magnitude)) return true;
        float margin = magnitude * 1e-4f * depth + 1e-5f;
        var cube = new Bounds { Center = origin, Extents = new Vector3(reach + margin) };
        return cube.Intersects(area);
    }

    /// <summary>
    /// How far from its transform's origin the shape reaches, in the transform's local space before
    /// its scale: the distance to the shape's centre plus its farthest extent (non-negative, or
    /// not finite when its values are not).
    /// </summary>
    internal abstract float LocalReach { get; }

    /// <summary>The transform version the cached <see cref="Shape"/> was built at.</summary>
    internal int ShapeTransformVersion => _shapeTransformVersion;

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
    protected void MarkShapeChanged()
    {
        _paramVersion++;
        Host.Physics.ColliderSettingsChanged();
    }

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
