using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A simulated body moving its transform. Each step (once per frame, split into sub-steps of at
/// most <see cref="PhysicsWorld.MaxSubStep"/>) integrates by semi-implicit Euler: velocity from
/// gravity, forces and drag first, then position from the new velocity. Its colliders (on its
/// object and children) rest on, slide on and bounce off static colliders; bodies do not collide
/// with each other. A body at rest for half a second falls asleep until something wakes it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private const float SleepDelay = 0.5f;
    private const float PenetrationSlop = 0.005f;
    private const float ContactMargin = 0.02f;
    private const int SolverIterations = 8;
    private const int MaxContacts = 64;

    private readonly List<Collider> _own = new(2);
    private readonly BodyContact[] _contacts = new BodyContact[MaxContacts];
    private int _contactCount;
    private int _ownCollidersVersion = -1;
    private int _ownBodiesVersion = -1;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _linearAcceleration;
    private Vector3 _angularAcceleration;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _inertia = Vector3.One;
    private bool _inertiaSet;
    private bool _sleeping;
    private float _restTime;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    private bool _isKinematic;

    /// <summary>Mass in kilograms (kept above zero).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-7f, value);
    }

    /// <summary>Linear damping: each sub-step of h seconds multiplies the velocity by 1 / (1 + Drag·h).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/> / <see cref="MoveRotation"/> or its transform; its colliders count as static.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (IsActiveAndEnabled) Host.Physics.BodyStateChanged();
        }
    }

    /// <summary>No rotation from contacts or torque.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Angular speed limit in radians per second (classic default 7).</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Mass-normalised kinetic energy below which the body counts as resting.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    /// <summary>World velocity of the centre of mass (m/s). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>World angular velocity (radians per second about each axis). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; WakeUp(); }
    }

    /// <summary>Centre of mass in local space; until set, the mean centre of the body's colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : Transform.InverseTransformPoint(WorldCenterOfMass);
        set { _centerOfMass = value; _centerOfMassSet = true; }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (_centerOfMassSet) return Transform.TransformPoint(_centerOfMass);
            RefreshOwnColliders();
            Vector3 sum = Vector3.Zero;
            int n = 0;
            for (int i = 0; i < _own.Count; i++)
            {
                if (_own[i].IsTrigger) continue;
                sum += _own[i].Shape.Center;
                n++;
            }
            return n > 0 ? sum / n : Transform.Position;
        }
    }

    /// <summary>Principal moments of inertia in local axes; until set, derived from the first collider and the mass.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaSet ? _inertia : ComputeInertia();
        set { _inertia = Vector3.Max(value, new Vector3(1e-9f)); _inertiaSet = true; }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping() => _sleeping;

    /// <summary>Stops the body until a force, a velocity or <see cref="WakeUp"/> starts it again.</summary>
    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _restTime = 0f;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _restTime = 0f;
    }

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/> for the units). Wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _linearAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _linearAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a torque (world axes); Force and Impulse go through the inertia, the other modes do not. Wakes the body.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || FreezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: _angularAcceleration += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The direction runs from the explosion point, moved
    /// down by <paramref name="upwardsModifier"/> (so the push lifts), to the centre of mass; the
    /// magnitude falls linearly from <paramref name="explosionForce"/> at the centre to zero at
    /// <paramref name="explosionRadius"/> (measured from the unmoved point). Beyond the radius
    /// nothing happens; a radius of 0 applies the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = com - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next step (the way to drive a kinematic body).</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next step.</summary>
    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    protected internal override void OnEnable() => Host.Physics.AddBody(this);

    protected internal override void OnDisable() => Host.Physics.RemoveBody(this);

    // ---- Stepping (called by the world) -------------------------------------------------------

    internal void BeginStep()
    {
        RefreshOwnColliders();
        if (_movePosition is Vector3 p) Transform.Position = p;
        if (_moveRotation is Quaternion q) Transform.Rotation = q;
        _movePosition = null;
        _moveRotation = null;
    }

    internal void EndStep()
    {
        _linearAcceleration = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
    }

    internal void SubStep(float h)
    {
        if (_isKinematic || _sleeping || IsDestroyed) return;
        PhysicsWorld world = Host.Physics;
        if (UseGravity) _velocity += world.Gravity * h;
        _velocity += _linearAcceleration * h;
        _angularVelocity += _angularAcceleration * h;
        if (Drag > 0f) _velocity *= 1f / (1f + Drag * h);
        if (AngularDrag > 0f) _angularVelocity *= 1f / (1f + AngularDrag * h);
        if (FreezeRotation) _angularVelocity = Vector3.Zero;
        float w = _angularVelocity.Length();
        if (w > MaxAngularVelocity && w > 0f) _angularVelocity *= MaxAngularVelocity / w;

        Transform t = Transform;
        Vector3 com = WorldCenterOfMass;
        Vector3 push = SolveContacts(world, com, h);

        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 offset = com - pos;
        com += push + _velocity * h;
        Quaternion newRot = rot;
        if (_angularVelocity != Vector3.Zero)
        {
            var spin = new Quaternion(_angularVelocity, 0f);
            newRot = Quaternion.Normalize(rot + spin * rot * (0.5f * h));
            offset = Vector3.Transform(offset, newRot * Quaternion.Conjugate(rot));
        }
        t.SetPositionAndRotation(com - offset, newRot);

        float energy = 0.5f * (_velocity.LengthSquared() + _angularVelocity.LengthSquared());
        if (energy < SleepThreshold)
        {
            _restTime += h;
            if (_restTime >= SleepDelay) Sleep();
        }
        else _restTime = 0f;
    }

    // ---- Contacts -----------------------------------------------------------------------------

    /// <summary>
    /// Finds contacts with static colliders, pushes the body out of penetration deeper than the
    /// slop (returned as a position correction) and solves the contact impulses so the body does
    /// not close a gap faster than it can within this sub-step (speculative contacts: no sinking).
    /// </summary>
    private Vector3 SolveContacts(PhysicsWorld world, Vector3 com, float h)
    {
        _contactCount = 0;
        if (_own.Count == 0) return Vector3.Zero;
        float reach = 0f;
        Bounds box = default;
        bool any = false;
        for (int i = 0; i < _own.Count; i++)
        {
            Collider oc = _own[i];
            if (oc.IsTrigger || !oc.IsActiveAndEnabled) continue;
            Bounds b = oc.Shape.Bounds;
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        if (!any) return Vector3.Zero;
        reach = box.Extents.Length();
        float margin = (_velocity.Length() + _angularVelocity.Length() * reach) * h + ContactMargin;
        Bounds grown = box;
        grown.Expand(2f * margin);

        IReadOnlyList<Collider> all = world.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            Collider sc = all[i];
            if (sc.IsTrigger || !sc.IsStatic) continue;
            ref readonly WorldShape ss = ref sc.Shape;
            if (!ss.Bounds.Intersects(grown)) continue;
            for (int j = 0; j < _own.Count; j++)
            {
                Collider oc = _own[j];
                if (oc.IsTrigger || !oc.IsActiveAndEnabled) continue;
                ref readonly WorldShape bs = ref oc.Shape;
                Bounds ob = bs.Bounds;
                ob.Expand(2f * margin);
                if (!ob.Intersects(ss.Bounds)) continue;
                float friction = 0.5f * (oc.Friction + sc.Friction);
                float bounce = 0.5f * (oc.Bounciness + sc.Bounciness);
                Generate(bs, ss, margin, friction, bounce);
            }
        }
        if (_contactCount == 0) return Vector3.Zero;

        // Position: per static collider, lift the body out of its deepest penetration.
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < _contactCount; i++)
        {
            ref BodyContact c = ref _contacts[i];
            float gap = c.Gap + Vector3.Dot(push, c.Normal);
            if (gap >= -PenetrationSlop) continue;
            float depth = -gap - PenetrationSlop;
            push += c.Normal * depth;
        }
        float invMass = 1f / _mass;
        for (int i = 0; i < _contactCount; i++)
        {
            ref BodyContact c = ref _contacts[i];
            c.Gap += Vector3.Dot(push, c.Normal);
            Vector3 r = c.Point - com;
            c.NormalMass = 1f / (invMass + Vector3.Dot(c.Normal, Vector3.Cross(ApplyInverseInertia(Vector3.Cross(r, c.Normal)), r)));
            float vn = Vector3.Dot(_velocity + Vector3.Cross(_angularVelocity, r), c.Normal);
            float allowed = c.Gap > 0f ? -c.Gap / h : 0f;
            bool closesThisStep = vn * h < -MathF.Max(c.Gap, 0f);
            c.TargetSpeed = closesThisStep && vn < -world.BounceThreshold && c.Bounce > 0f
                ? MathF.Max(-c.Bounce * vn, allowed)
                : allowed;
            c.NormalImpulse = 0f;
            c.TangentImpulse = Vector3.Zero;
        }
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref BodyContact c = ref _contacts[i];
                Vector3 r = c.Point - com;
                float vn = Vector3.Dot(_velocity + Vector3.Cross(_angularVelocity, r), c.Normal);
                float lambda = (c.TargetSpeed - vn) * c.NormalMass;
                float total = MathF.Max(0f, c.NormalImpulse + lambda);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                ApplyImpulse(c.Normal * lambda, r, invMass);

                if (c.NormalImpulse <= 0f || c.Gap > PenetrationSlop) continue;
                Vector3 vp = _velocity + Vector3.Cross(_angularVelocity, r);
                Vector3 vt = vp - c.Normal * Vector3.Dot(vp, c.Normal);
                float speed = vt.Length();
                if (speed < 1e-7f) continue;
                Vector3 tdir = vt / speed;
                float tangentMass = 1f / (invMass + Vector3.Dot(tdir, Vector3.Cross(ApplyInverseInertia(Vector3.Cross(r, tdir)), r)));
                Vector3 newTotal = c.TangentImpulse - vt * tangentMass;
                float maxFriction = c.Friction * c.NormalImpulse;
                float len = newTotal.Length();
                if (len > maxFriction) newTotal *= maxFriction / len;
                ApplyImpulse(newTotal - c.TangentImpulse, r, invMass);
                c.TangentImpulse = newTotal;
            }
        }
        return push;
    }

    private void ApplyImpulse(Vector3 impulse, Vector3 r, float invMass)
    {
        _velocity += impulse * invMass;
        if (!FreezeRotation) _angularVelocity += ApplyInverseInertia(Vector3.Cross(r, impulse));
    }

    /// <summary>Contacts between one of the body's shapes and a static shape, with normals from the static shape toward the body.</summary>
    private void Generate(in WorldShape body, in WorldShape stat, float margin, float friction, float bounce)
    {
        switch (body.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float d = ShapeQueries.PointDistance(stat, body.Center, out Vector3 n, out _) - body.Radius;
                    AddContact(body.Center - n * body.Radius, n, d, margin, friction, bounce);
                    break;
                }
            case ShapeKind.Capsule:
                {
                    float d0 = ShapeQueries.PointDistance(stat, body.P0, out Vector3 n0, out _) - body.Radius;
                    AddContact(body.P0 - n0 * body.Radius, n0, d0, margin, friction, bounce);
                    float d1 = ShapeQueries.PointDistance(stat, body.P1, out Vector3 n1, out _) - body.Radius;
                    AddContact(body.P1 - n1 * body.Radius, n1, d1, margin, friction, bounce);
                    float dm = ShapeQueries.SegmentDistance(stat, body.P0, body.P1, out Vector3 nm, out Vector3 sp) - body.Radius;
                    if (Vector3.DistanceSquared(sp, body.P0) > 1e-6f && Vector3.DistanceSquared(sp, body.P1) > 1e-6f)
                        AddContact(sp - nm * body.Radius, nm, dm, margin, friction, bounce);
                    break;
                }
            default:
                {
                    for (int k = 0; k < 8; k++)
                    {
                        Vector3 corner = Corner(body, k);
                        float d = ShapeQueries.PointDistance(stat, corner, out Vector3 n, out _);
                        AddContact(corner, n, d, margin, friction, bounce);
                    }
                    switch (stat.Kind)
                    {
                        case ShapeKind.Sphere:
                            {
                                float d = ShapeQueries.PointDistance(body, stat.Center, out Vector3 n, out _) - stat.Radius;
                                AddContact(stat.Center - n * stat.Radius, -n, d, margin, friction, bounce);
                                break;
                            }
                        case ShapeKind.Capsule:
                            {
                                float d = ShapeQueries.SegmentDistance(body, stat.P0, stat.P1, out Vector3 n, out Vector3 sp) - stat.Radius;
                                AddContact(sp - n * stat.Radius, -n, d, margin, friction, bounce);
                                break;
                            }
                        default:
                            for (int k = 0; k < 8; k++)
                            {
                                Vector3 corner = Corner(stat, k);
                                float d = ShapeQueries.PointDistance(body, corner, out Vector3 n, out _);
                                AddContact(corner, -n, d, margin, friction, bounce);
                            }
                            break;
                    }
                    break;
                }
        }
    }

    private void AddContact(Vector3 point, Vector3 normal, float gap, float margin, float friction, float bounce)
    {
        if (gap > margin || _contactCount >= MaxContacts) return;
        _contacts[_contactCount++] = new BodyContact
        {
            Point = point,
            Normal = normal,
            Gap = gap,
            Friction = friction,
            Bounce = bounce,
        };
    }

    private static Vector3 Corner(in WorldShape box, int k)
    {
        Vector3 h = box.HalfExtents;
        var local = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    // ---- Mass properties ----------------------------------------------------------------------

    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (FreezeRotation) return Vector3.Zero;
        Quaternion rot = Transform.Rotation;
        Vector3 local = Vector3.Transform(v, Quaternion.Conjugate(rot));
        Vector3 inertia = _inertiaSet ? _inertia : ComputeInertia();
        return Vector3.Transform(local / inertia, rot);
    }

    private Vector3 ComputeInertia()
    {
        RefreshOwnColliders();
        for (int i = 0; i < _own.Count; i++)
        {
            Collider c = _own[i];
            if (c.IsTrigger) continue;
            ref readonly WorldShape s = ref c.Shape;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                    {
                        Vector3 q = s.HalfExtents * s.HalfExtents;
                        return Floor(new Vector3(q.Y + q.Z, q.X + q.Z, q.X + q.Y) * (_mass / 3f));
                    }
                case ShapeKind.Sphere:
                    return Floor(new Vector3(0.4f * _mass * s.Radius * s.Radius));
                default:
                    {
                        // A capsule as a box of its length and width, axis taken in the body's frame.
                        float half = Vector3.Distance(s.P0, s.P1) * 0.5f + s.Radius;
                        Vector3 axis = Vector3.Transform(s.P1 - s.P0, Quaternion.Conjugate(Transform.Rotation));
                        Vector3 a = Vector3.Abs(axis);
                        var extents = new Vector3(s.Radius);
                        if (a.X >= a.Y && a.X >= a.Z) extents.X = half;
                        else if (a.Y >= a.Z) extents.Y = half;
                        else extents.Z = half;
                        Vector3 q = extents * extents;
                        return Floor(new Vector3(q.Y + q.Z, q.X + q.Z, q.X + q.Y) * (_mass / 3f));
                    }
            }
        }
        return new Vector3(0.1f * _mass);
    }

    private Vector3 Floor(Vector3 inertia) => Vector3.Max(inertia, new Vector3(1e-6f * _mass));

    private void RefreshOwnColliders()
    {
        PhysicsWorld world = Host.Physics;
        if (_ownCollidersVersion == world.CollidersVersion && _ownBodiesVersion == world.BodiesVersion) return;
        _own.Clear();
        IReadOnlyList<Collider> all = world.Colliders;
        for (int i = 0; i < all.Count; i++)
            if ((object?)all[i].AttachedRigidbody == this) _own.Add(all[i]);
        _ownCollidersVersion = world.CollidersVersion;
        _ownBodiesVersion = world.BodiesVersion;
    }
}
