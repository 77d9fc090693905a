using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// A capsule mover for walking characters. The capsule stands upright in world space around
/// <see cref="Center"/> (local space); its height follows the transform's Y scale and its radius
/// the larger of the X and Z scales. <see cref="Move"/> moves the transform, stopping at and
/// sliding along static colliders (boxes, spheres, capsules; not triggers, not colliders on this
/// object or below it, not colliders moved by a non-kinematic rigid body). The capsule keeps a gap
/// of <see cref="SkinWidth"/> from what it touches, so a character standing on a floor is that
/// far above it. The controller is itself a collider: queries and rigid bodies see its capsule.
/// <see cref="Height"/>, <see cref="Radius"/> and <see cref="Center"/> may change at any time
/// (crouching); the next move starts from the new shape.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float ContactTolerance = 1e-4f;
    private const float ApproachEpsilon = 1e-5f;
    private const int NewtonIterations = 24;
    private const int DepenetrationPasses = 4;

    private readonly List<Collider> _candidates = new(16);
    private readonly List<int> _candidateVersions = new(16);
    private readonly List<CandidateStamp> _lastCandidates = new(16);
    private int _lastSettingsVersion = -1;
    private ScanSlot[] _slots = [];
    private int _slotCount;
    private int _slotsCollidersVersion = -1;
    private int _slotsBodiesVersion = -1;
    private int _slotsSettingsVersion = -1;
    private MoveInputs _lastInputs;
    private Vector3 _lastEnd;
    private CollisionFlags _lastFlags;
    private bool _lastMoveValid;
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _fallSpeed;
    private Vector3 _offset0;
    private Vector3 _offset1;
    private float _capsuleRadius;
    private float _stepBaseFeet = float.NaN;

    /// <summary>Full height of the capsule, caps included (local, before scale).</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); MarkShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); MarkShapeChanged(); }
    }

    /// <summary>Capsule centre relative to the transform (local space).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    /// <summary>Steepest walkable ground in degrees (default 45).</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Tallest step climbed while walking on ground (default 0.3).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches (default 0.08).</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>True when the last move touched walkable ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance actually moved by the last move divided by the frame's game time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second) in three passes: the upward
    /// part, then the horizontal part with up to three slides along what it meets, then the
    /// downward part. Contacts steeper than <see cref="SlopeLimit"/> act as vertical walls (slid
    /// along, never climbed); walkable ones are slid up, so ramps can be walked. When a grounded
    /// walk is blocked, it is tried again lifted by <see cref="StepOffset"/> and set down after; that
    /// try is kept only if it lands on walkable ground higher up and further on, so steps up to
    /// about StepOffset + SkinWidth are climbed and taller obstacles stop the character.
    /// A capsule found overlapping a collider (spawned inside, or grown) is first pushed out.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Transform t = Transform;
        Vector3 start = t.Position;
        ref readonly WorldShape shape = ref Shape;
        _offset0 = shape.P0 - start;
        _offset1 = shape.P1 - start;
        _capsuleRadius = shape.Radius;
        GatherCandidates(shape.Bounds, motion);

        var inputs = new MoveInputs(start, motion, _offset0, _offset1, _capsuleRadius, SkinWidth, StepOffset, SlopeLimit, IsGrounded);
        Vector3 pos;
        CollisionFlags flags;
        if (_lastMoveValid && inputs.SameBits(_lastInputs) && SameCandidatesAsLastMove())
        {
            // The same move from the same place among the same, unchanged shapes (a character
            // standing still): the sweep would find exactly what it found last time.
            pos = _lastEnd;
            flags = _lastFlags;
        }
        else
        {
            pos = MoveFrom(start, motion, out flags);
            RememberMove(inputs, pos, flags);
        }

        t.Position = pos;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Host.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        _candidates.Clear();
        _candidateVersions.Clear();
        return flags;
    }

    /// <summary>The move itself: pushed out of overlaps, then the passes, then the lifted try if a walk was blocked.</summary>
    private Vector3 MoveFrom(Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        Vector3 pos = start;
        Depenetrate(ref pos);
        float cosSlope = DeterministicMath.Cos(SlopeLimit * Mathf.Deg2Rad);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool walking = horizontal.LengthSquared() > 1e-12f;

        Vector3 basePos = pos;
        flags = RunPasses(ref pos, motion, 0f, cosSlope, out _);
        float stepUp = MathF.Max(0f, StepOffset);
        if (walking && IsGrounded && stepUp > 0f && (flags & CollisionFlags.Sides) != 0)
        {
            // Blocked while walking: try again lifted by the step offset. The lifted try counts
            // only if it lands on walkable ground higher up and gets further.
            Vector3 stepped = basePos;
            CollisionFlags steppedFlags = RunPasses(ref stepped, motion, stepUp, cosSlope, out bool landed);
            Vector3 dir = Vector3.Normalize(horizontal);
            if (landed && stepped.Y > pos.Y + 1e-4f && Vector3.Dot(stepped - pos, dir) > 1e-4f)
            {
                pos = stepped;
                flags = steppedFlags;
            }
        }
        return pos;
    }

    /// <summary>
    /// The candidates of this move are those of the last one, in the same order, each with the
    /// shape it had then (nothing moved, turned, grew or was reconfigured). Who is a candidate
    /// (enabled, static, not a trigger, near) was decided afresh by the gathering, so a collider
    /// that came, went or changed kind shows here.
    /// <para>
    /// A candidate's shape is that of its transform version, which the gathering has just read
    /// (its box, and so its shape, is built at that version), and of its shape parameters, which
    /// cannot change without moving the world's collider settings version: comparing those two
    /// reads nothing of the colliders themselves. A settings change anywhere in the world only
    /// makes the move run again, which finds what it found before when nothing it touches changed.
    /// </para>
    /// </summary>
    private bool SameCandidatesAsLastMove()
    {
        if (_lastCandidates.Count != _candidates.Count || _lastSettingsVersion != _slotsSettingsVersion) return false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            CandidateStamp kept = _lastCandidates[i];
            if ((object)kept.Collider != _candidates[i] || kept.TransformVersion != _candidateVersions[i]) return false;
        }
        return true;
    }

    private void RememberMove(in MoveInputs inputs, Vector3 end, CollisionFlags flags)
    {
        _lastCandidates.Clear();
        for (int i = 0; i < _candidates.Count; i++) _lastCandidates.Add(new CandidateStamp(_candidates[i], _candidateVersions[i]));
        _lastSettingsVersion = _slotsSettingsVersion;
        _lastInputs = inputs;
        _lastEnd = end;
        _lastFlags = flags;
        _lastMoveValid = true;
    }

    /// <summary>Everything a move's result depends on besides its candidates' shapes, compared bit for bit.</summary>
    private readonly record struct MoveInputs(Vector3 Start, Vector3 Motion, Vector3 Offset0, Vector3 Offset1, float Radius,
        float SkinWidth, float StepOffset, float SlopeLimit, bool WasGrounded)
    {
        public bool SameBits(in MoveInputs o) =>
            BitEquality.Same(Start, o.Start) && BitEquality.Same(Motion, o.Motion) && BitEquality.Same(Offset0, o.Offset0) && BitEquality.Same(Offset1, o.Offset1)
            && BitEquality.Same(Radius, o.Radius) && BitEquality.Same(SkinWidth, o.SkinWidth) && BitEquality.Same(StepOffset, o.StepOffset)
            && BitEquality.Same(SlopeLimit, o.SlopeLimit) && WasGrounded == o.WasGrounded;
    }

    private readonly record struct CandidateStamp(Collider Collider, int TransformVersion);

    /// <summary>
    /// Moves at <paramref name="speed"/> (m/s, vertical part ignored) for this frame with gravity
    /// accumulated while airborne; returns whether it is grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Host.Time.DeltaTime;
        if (IsGrounded) _fallSpeed = 0f;
        _fallSpeed += Host.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        return IsGrounded;
    }

    internal override float LocalReach => _center.Length() + MathF.Max(_height * 0.5f, _radius);

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.LossyScale;
        float radius = _radius * MaxAbs(s.X, s.Z);
        float height = MathF.Max(_height * MathF.Abs(s.Y), 2f * radius);
        return WorldShape.Capsule(t.TransformPoint(_center), Quaternion.Identity, Vector3.UnitY, radius, height);
    }

    // ---- Sweeping -----------------------------------------------------------------------------

    /// <summary>The three passes of a move: up (jump part and step lift), horizontal slide, down (fall part and step drop).</summary>
    private CollisionFlags RunPasses(ref Vector3 pos, Vector3 motion, float stepUp, float cosSlope, out bool landed)
    {
        var flags = CollisionFlags.None;
        landed = false;
        _stepBaseFeet = stepUp > 0f ? Feet(pos) : float.NaN;
        float up = stepUp + MathF.Max(0f, motion.Y);
        float lifted = 0f;
        if (up > 0f)
        {
            if (Sweep(pos, Vector3.UnitY, up, out Contact hit))
            {
                lifted = hit.Time;
                Classify(hit, pos + Vector3.UnitY * lifted, cosSlope, false, ref flags);
            }
            else lifted = up;
            pos += Vector3.UnitY * lifted;
        }
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref pos, horizontal, 3, true, cosSlope, ref flags);
        float down = MathF.Min(stepUp, lifted) + MathF.Max(0f, -motion.Y);
        if (down > 0f) landed = Slide(ref pos, new Vector3(0f, -down, 0f), 2, false, cosSlope, ref flags);
        return flags;
    }

    /// <summary>Moves with up to <paramref name="iterations"/> slides; true when a downward slide landed on walkable ground.</summary>
    private bool Slide(ref Vector3 pos, Vector3 motion, int iterations, bool sidePass, float cosSlope, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        Vector3 previousPlane = Vector3.Zero;
        for (int i = 0; i < iterations; i++)
        {
            float len = remaining.Length();
            if (len < 1e-7f) return false;
            Vector3 dir = remaining / len;
            if (!Sweep(pos, dir, len, out Contact hit))
            {
                pos += remaining;
                return false;
            }
            pos += dir * hit.Time;
            bool walkable = Classify(hit, pos, cosSlope, sidePass, ref flags);
            if (!sidePass && walkable) return true; // landed
            Vector3 n = hit.Normal;
            Vector3 plane = n;
            if (!walkable && sidePass)
            {
                // Too steep to climb: slide as along a vertical wall, never up it.
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) plane = Vector3.Normalize(flat);
            }
            Vector3 rest = dir * (len - hit.Time);
            float into = Vector3.Dot(rest, plane);
            if (sidePass && walkable && into < 0f)
            {
                // Walking up walkable ground keeps the horizontal pace: rise along the surface
                // instead of losing the part of the step that pointed into it.
                rest.Y -= into / plane.Y;
            }
            else if (into < 0f) rest -= plane * into;
            if (previousPlane != Vector3.Zero && Vector3.Dot(rest, previousPlane) < -1e-6f)
            {
                // Wedged between two surfaces: only the crease between them is free.
                Vector3 crease = Vector3.Cross(previousPlane, plane);
                float creaseLen = crease.Length();
                if (creaseLen < 1e-5f || (sidePass && MathF.Abs(crease.Y / creaseLen) > 0.7f)) return false;
                crease /= creaseLen;
                rest = crease * Vector3.Dot(rest, crease);
            }
            if (sidePass && !walkable && rest.Y > 0f) rest.Y = 0f;
            previousPlane = plane;
            remaining = rest;
        }
        return false;
    }

    /// <summary>
    /// Sorts a contact into <see cref="CollisionFlags"/> and says whether it can be walked on. Ground
    /// has its normal within the slope limit. The edge of a walkable top (a step) no higher than
    /// <see cref="StepOffset"/> above the feet is ground when coming down onto it, but blocks a
    /// horizontal slide like a wall, which makes the move try the lifted step.
    /// </summary>
    private bool Classify(in Contact hit, Vector3 pos, float cosSlope, bool sidePass, ref CollisionFlags flags)
    {
        Vector3 n = hit.Normal;
        if (n.Y > cosSlope)
        {
            flags |= CollisionFlags.Below;
            return true;
        }
        if (n.Y > 0f && hit.SurfaceUp > cosSlope)
        {
            float feet = float.IsNaN(_stepBaseFeet) ? Feet(pos) : _stepBaseFeet;
            if (hit.Point.Y - feet <= MathF.Max(0f, StepOffset) + ContactTolerance)
            {
                flags |= sidePass ? CollisionFlags.Sides : CollisionFlags.Below;
                return !sidePass;
            }
        }
        flags |= n.Y < -0.01f ? CollisionFlags.Above : CollisionFlags.Sides;
        return false;
    }

    /// <summary>Height of the ground the capsule would stand on at pos (its lowest point less the skin).</summary>
    private float Feet(Vector3 pos) =>
        MathF.Min(pos.Y + _offset0.Y, pos.Y + _offset1.Y) - _capsuleRadius - MathF.Max(0f, SkinWidth);

    /// <summary>The earliest contact among the candidates when the capsule moves from pos along dir up to dist.</summary>
    private bool Sweep(Vector3 pos, Vector3 dir, float dist, out Contact hit)
    {
        hit = default;
        hit.Time = dist;
        bool found = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!TimeOfImpact(_candidates[i].Shape, pos, dir, hit.Time, out Contact c)) continue;
            if (found && c.Time >= hit.Time) continue;
            found = true;
            hit = c;
        }
        return found;
    }

    /// <summary>
    /// First time the capsule's gap to the shape shrinks to the skin width. The gap between convex
    /// shapes is convex in the distance moved, so Newton steps from the start (each using the
    /// contact normal as the slope) approach the first contact from below without passing it.
    /// A capsule already in contact hits at once only if it moves into the shape.
    /// </summary>
    private bool TimeOfImpact(in WorldShape s, Vector3 pos, Vector3 dir, float dist, out Contact hit)
    {
        float t = 0f;
        float skin = MathF.Max(0f, SkinWidth);
        for (int it = 0; it < NewtonIterations; it++)
        {
            Vector3 p = pos + dir * t;
            float sd = ShapeQueries.SegmentDistance(s, p + _offset0, p + _offset1, out Vector3 n, out Vector3 segmentPoint);
            float gap = sd - _capsuleRadius - skin;
            float slope = Vector3.Dot(dir, n);
            if (gap <= ContactTolerance)
            {
                Vector3 point = segmentPoint - n * sd;
                hit = new Contact { Time = t, Normal = n, Point = point, SurfaceUp = ShapeQueries.SurfaceUp(s, point, n) };
                return it > 0 || slope < -ApproachEpsilon;
            }
            if (slope >= -ApproachEpsilon) break;
            t += gap / -slope;
            if (t > dist) break;
        }
        hit = default;
        return false;
    }

    /// <summary>A sweep's first contact: when, the normal toward the capsule, the point on the obstacle and how level the surface there is.</summary>
    private struct Contact
    {
        public float Time;
        public Vector3 Normal;
        public Vector3 Point;
        public float SurfaceUp;
    }

    /// <summary>Pushes the capsule out of shapes it overlaps (spawned inside, or grown by a shape change).</summary>
    private void Depenetrate(ref Vector3 pos)
    {
        float skin = MathF.Max(0f, SkinWidth);
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                float d = ShapeQueries.SegmentDistance(_candidates[i].Shape, pos + _offset0, pos + _offset1, out Vector3 n, out _) - _capsuleRadius;
                if (d >= -ContactTolerance) continue;
                pos += n * (skin - d);
                moved = true;
            }
            if (!moved) return;
        }
    }

    private void GatherCandidates(Bounds capsule, Vector3 motion)
    {
        _candidates.Clear();
        _candidateVersions.Clear();
        Bounds moved = capsule;
        moved.Center += motion;
        Bounds area = capsule;
        area.Encapsulate(moved);
        area.Expand(2f * (MathF.Max(0f, StepOffset) + MathF.Max(0f, SkinWidth) + 0.05f));
        PhysicsWorld world = Host.Physics;
        RefreshSlots(world);
        ScanSlot[] slots = _slots;
        for (int i = 0; i < _slotCount; i++)
        {
            ref ScanSlot slot = ref slots[i];
            if (!slot.Eligible) continue;
            if (slot.Transform.Version != slot.TransformVersion)
            {
                // Moved since its box was kept: the cheap bound first, so a moved collider far away
                // is passed over without building its shape. One never seen moving that the bound
                // passes over twice at the same transform version is taken for still (a far object
                // that was never near), so its box is built once, and later moves read the kept box
                // instead of walking its transform chain every frame. A transform that nothing else
                // reads keeps its version while its holder moves, so a kept box that goes stale
                // marks its collider as moving, and a moving one is bounded every time, as before.
                // The box is always built from where the collider is now, so the decision below is
                // the bound's: a box the bound keeps away cannot touch the area.
                int version = slot.Transform.Version;
                if (slot.TransformVersion != -1) slot.Moves = true;
                if ((slot.Moves || version != slot.PassedOverVersion) && !ReachMayIntersect(slot.Transform, slot.Reach, area))
                {
                    slot.PassedOverVersion = version;
                    continue;
                }
                Collider c = slot.Collider;
                slot.Bounds = c.Shape.Bounds;
                slot.TransformVersion = c.ShapeTransformVersion;
            }
            if (!slot.Bounds.Intersects(area)) continue;
            _candidates.Add(slot.Collider);
            _candidateVersions.Add(slot.TransformVersion);
        }
    }

    /// <summary>
    /// Keeps one slot per collider of the world, in the world's order: whether it can block this
    /// character (<see cref="CanBlock"/>), how far its shape reaches from its transform
    /// (<see cref="Collider.LocalReach"/>) and its world box with the transform version that box was
    /// built at. The slots are read again from the colliders when colliders come or go, or any
    /// collider's trigger flag or shape parameters change; when only the bodies changed (a body
    /// came, went or turned kinematic, or a tree holding a collider changed parent) only whether
    /// each collider can block is read again, since its shape, its reach and a box kept at its
    /// transform version depend on neither.
    /// Otherwise a move reads the slots and each collider's transform version, not the colliders
    /// themselves, whose memory is cold between frames.
    /// </summary>
    private void RefreshSlots(PhysicsWorld world)
    {
        bool membership = world.CollidersVersion != _slotsCollidersVersion;
        bool settings = world.ColliderSettingsVersion != _slotsSettingsVersion;
        if (!membership && !settings && world.BodiesVersion == _slotsBodiesVersion) return;
        IReadOnlyList<Collider> all = world.Colliders;
        if (!membership && !settings)
        {
            int version = world.BodiesVersion;
            for (int i = 0; i < _slotCount; i++)
            {
                Collider c = _slots[i].Collider;
                _slots[i].Eligible = CanBlock(c, version);
            }
            _slotsBodiesVersion = version;
            return;
        }
        if (membership)
        {
            // As many slots as the world's list holds room for: they grow only when that list does,
            // so colliders coming and going in play (respawned targets, effects) allocate nothing.
            if (_slots.Length < all.Count) _slots = new ScanSlot[Math.Max(all.Count, world.ColliderCapacity)];
            else Array.Clear(_slots, all.Count, _slotCount > all.Count ? _slotCount - all.Count : 0);
            _slotCount = all.Count;
        }
        int bodiesVersion = world.BodiesVersion;
        for (int i = 0; i < all.Count; i++)
        {
            Collider c = all[i];
            _slots[i] = new ScanSlot
            {
                Collider = c,
                Transform = c.Transform,
                Eligible = CanBlock(c, bodiesVersion),
                Reach = c.LocalReach,
                TransformVersion = -1,
                PassedOverVersion = -1,
            };
        }
        _slotsCollidersVersion = world.CollidersVersion;
        _slotsBodiesVersion = bodiesVersion;
        _slotsSettingsVersion = world.ColliderSettingsVersion;
    }

    /// <summary>
    /// Whether a collider can block this character at all: not itself or anything on its own
    /// object or below it, not a trigger, static. Where a collider sits in the hierarchy changes
    /// only when a tree holding it changes parent, which moves the world's bodies version, so the
    /// answer is kept in the slot until that version moves.
    /// </summary>
    private bool CanBlock(Collider c, int bodiesVersion) =>
        (object)c != this && !c.IsTrigger && c.IsStaticAt(bodiesVersion) && !c.Transform.IsChildOf(Transform);

    private struct ScanSlot
    {
        public Collider Collider;
        public Transform Transform;
        public int TransformVersion;

        /// <summary>The transform version at which the bound last passed this collider over (−1: none).</summary>
        public int PassedOverVersion;

        /// <summary>A box kept for this collider went stale: it moves, and the bound is asked each time.</summary>
        public bool Moves;
        public bool Eligible;
        public float Reach;
        public Bounds Bounds;
    }
}
