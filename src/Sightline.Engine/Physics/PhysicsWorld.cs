using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// The host's physics: the enabled colliders and rigid bodies, the queries (ray, sphere, overlap)
/// and the per-frame body step. Settings (gravity, trigger policy, layer names) belong to this
/// world, so a new host starts from the defaults.
/// <para>
/// Queries read colliders as they are now (transforms are read live, nothing waits for a step).
/// They test every enabled collider in the order colliders were enabled, reject by bounding box
/// first, and allocate nothing. Ties in distance go to the collider enabled first.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Longest body sub-step; a longer frame is split into equal sub-steps.</summary>
    public const float MaxSubStep = 1f / 50f;

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new(128);
    private readonly List<Rigidbody> _bodies = new(32);
    private readonly string[] _layerNames = new string[32];

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        for (int i = 0; i < _layerNames.Length; i++) _layerNames[i] = "";
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    /// <summary>Acceleration applied every step to bodies with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Contacts closing slower than this (m/s) do not bounce.</summary>
    public float BounceThreshold { get; set; } = 2f;

    /// <summary>The enabled colliders, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>How many colliders the list of <see cref="Colliders"/> holds before it grows.</summary>
    internal int ColliderCapacity => _colliders.Capacity;

    /// <summary>The enabled rigid bodies, in the order they were enabled.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>
    /// Bumped whenever the body a collider belongs to may have changed: a body enabled or disabled
    /// (added, destroyed, its object activated or deactivated), a body's kinematic flag, or any
    /// transform given a new parent. Colliders keep their body, and bodies their colliders, until it moves.
    /// </summary>
    internal int BodiesVersion { get; private set; }

    /// <summary>Bumped when colliders come or go, so bodies re-collect their own colliders.</summary>
    internal int CollidersVersion { get; private set; }

    /// <summary>
    /// Bumped whenever any collider's trigger flag or shape parameters change, so a scan that keeps
    /// what it read of every collider knows when to read them again.
    /// </summary>
    internal int ColliderSettingsVersion { get; private set; }

    internal GameHost Host => _host;

    internal void ColliderSettingsChanged() => ColliderSettingsVersion++;

    // ---- Registration -------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
        CollidersVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        CollidersVersion++;
        // A body may have been resting on it: let every sleeper find out on the next step.
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsSleeping()) _bodies[i].WakeUp();
    }

    internal void AddBody(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
        BodiesVersion++;
    }

    /// <summary>A body's kinematic flag changed: colliders re-read whether they are static.</summary>
    internal void BodyStateChanged() => BodiesVersion++;

    /// <summary>A transform changed parent: the nearest body above a collider may be another one.</summary>
    internal void HierarchyChanged() => BodiesVersion++;

    /// <summary>Whether <paramref name="go"/> or an object below it has a collider (enabled or not).</summary>
    internal static bool TreeHoldsCollider(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider) return true;
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (TreeHoldsCollider(children[i].GameObject)) return true;
        return false;
    }

    internal void RemoveBody(Rigidbody b)
    {
        _bodies.Remove(b);
        BodiesVersion++;
    }

    // ---- Layers -------------------------------------------------------------------------------

    /// <summary>The layer with this name, or −1.</summary>
    public int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < _layerNames.Length; i++)
            if (_layerNames[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer ("" when unnamed or out of range).</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _layerNames[layer] : "";

    /// <summary>Names layer 0–31 (an empty name clears it).</summary>
    public void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0–31.");
        _layerNames[layer] = name ?? "";
    }

    // ---- Ray casts ----------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/> (by default every layer but "Ignore Raycast"). A collider the ray
    /// starts inside is not hit. Triggers are reported per <paramref name="queryTriggerInteraction"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(ray.Origin, ray.Direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(ray.Origin, ray.Direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(origin, VectorMath.NormalizedOrZero(direction), 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(origin, VectorMath.NormalizedOrZero(direction), 0f, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray cast from <paramref name="start"/> to <paramref name="end"/> (the segment, end included).</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float len = d.Length();
        return Cast(start, VectorMath.NormalizedOrZero(d), 0f, out hit, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Every collider the ray enters within <paramref name="maxDistance"/>, written to
    /// <paramref name="results"/> (cleared first) sorted by distance, ties in collider order.
    /// Returns the count.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Vector3 o = ray.Origin, d = ray.Direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly WorldShape s = ref c.Shape;
            if (!Grown(s.Bounds, 1e-4f).SlabTest(o, d, maxDistance, out _)) continue;
            if (!ShapeQueries.Raycast(s, o, d, maxDistance, out float t, out Vector3 n)) continue;
            var hit = new RaycastHit { Point = o + d * t, Normal = n, Distance = t, Collider = c };
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > t) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    // ---- Sphere casts -------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along the ray and reports the first collider it
    /// touches: <see cref="RaycastHit.Distance"/> is how far the centre travelled, the point and
    /// normal are on the collider's surface. Colliders the sphere starts overlapping are not hit.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(ray.Origin, ray.Direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="SphereCast(Ray, float, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Cast(origin, VectorMath.NormalizedOrZero(direction), MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Overlaps -----------------------------------------------------------------------------

    /// <summary>
    /// Colliders touching or inside the sphere, written to <paramref name="results"/> (cleared first)
    /// in collider order. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        bool triggers = HitsTriggers(queryTriggerInteraction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (Accepts(c, layerMask, triggers) && SphereTouches(c, position, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>True when any collider touches or lies inside the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = HitsTriggers(queryTriggerInteraction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (Accepts(c, layerMask, triggers) && SphereTouches(c, position, radius)) return true;
        }
        return false;
    }

    /// <summary>True when any collider touches or lies inside the capsule with end centres <paramref name="start"/>, <paramref name="end"/>.</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = HitsTriggers(queryTriggerInteraction);
        Bounds box = Bounds.FromMinMax(Vector3.Min(start, end) - new Vector3(radius), Vector3.Max(start, end) + new Vector3(radius));
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly WorldShape s = ref c.Shape;
            if (!s.Bounds.Intersects(box)) continue;
            if (ShapeQueries.SegmentDistance(s, start, end, out _, out _) <= radius) return true;
        }
        return false;
    }

    // ---- Step ---------------------------------------------------------------------------------

    /// <summary>
    /// Advances rigid bodies by one frame of game time (nothing happens while it is zero): pending
    /// MovePosition / MoveRotation are applied, then the frame is split into equal sub-steps of at
    /// most <see cref="MaxSubStep"/>, each integrated by semi-implicit Euler with contacts against
    /// static colliders. Forces added since the last step act over the whole frame, then clear.
    /// </summary>
    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        int count = _bodies.Count;
        for (int i = 0; i < count; i++) _bodies[i].BeginStep();
        int subSteps = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxSubStep - 1e-4f));
        float h = deltaTime / subSteps;
        for (int k = 0; k < subSteps; k++)
            for (int i = 0; i < count && i < _bodies.Count; i++) _bodies[i].SubStep(h);
        for (int i = 0; i < count && i < _bodies.Count; i++) _bodies[i].EndStep();
    }

    // ---- Helpers ------------------------------------------------------------------------------

    private bool Cast(Vector3 o, Vector3 d, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool triggers = HitsTriggers(q);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly WorldShape s = ref c.Shape;
            if (!Grown(s.Bounds, radius + 1e-4f).SlabTest(o, d, best, out _)) continue;
            bool ok = radius > 0f
                ? ShapeQueries.SphereCast(s, o, d, radius, best, out float t, out Vector3 n)
                : ShapeQueries.Raycast(s, o, d, best, out t, out n);
            if (!ok || (found && t >= best)) continue;
            found = true;
            best = t;
            Vector3 center = o + d * t;
            hit = new RaycastHit { Point = center - n * radius, Normal = n, Distance = t, Collider = c };
        }
        return found;
    }

    private static bool SphereTouches(Collider c, Vector3 position, float radius)
    {
        ref readonly WorldShape s = ref c.Shape;
        if (s.Bounds.SqrDistance(position) > radius * radius) return false;
        return ShapeQueries.PointDistance(s, position, out _, out _) <= radius;
    }

    internal bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    private static Bounds Grown(Bounds b, float amount) => new() { Center = b.Center, Extents = b.Extents + new Vector3(amount) };
}
