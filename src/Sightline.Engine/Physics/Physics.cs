/*
 * Forwards static calls to the physics world of whichever host is current, so callers need no
 * reference to it. Nothing is stored here: the world holds the colliders, gravity and trigger
 * policy, and does the filtering and shape tests. The default arguments matter, because they are
 * passed on explicitly and so replace the world's own defaults.
 */
using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// The current host's physics world through static calls (see <see cref="PhysicsWorld"/> for the
/// rules of each query). Settings set here belong to the current host only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The "Ignore Raycast" layer (2) as a mask.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>The default mask of ray and sphere casts: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up again on each access, so after the current host changes, the next call reaches the
    /// new host's world.
    /// </summary>
    private static PhysicsWorld W => GameHost.Current.Physics;

    /// <summary>Gravity of the current host (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        // Sleeping bodies skip their sub-steps and are not woken here, so they ignore a new value
        // until something wakes them.
        set => W.Gravity = value;
    }

    /// <summary>Whether queries report triggers by default (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        // Affects only queries passing UseGlobal; Collide and Ignore override it.
        set => W.QueriesHitTriggers = value;
    }

    /// <summary>
    /// A zero direction, or a negative or NaN maxDistance, returns false and leaves hit at its
    /// default.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is normalised first, so its length does not scale the reach: (0, 0, 5) with
    /// maxDistance 10 still stops 10 units away.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs the same nearest-hit search and discards the hit, so it costs no less.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The length of end − start becomes the maximum distance; equal points give a zero direction
    /// and return false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Linecast(start, end, out hit, layerMask, queryTriggerInteraction);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(ray, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A negative radius is clamped to 0, which makes this a plain ray cast.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(ray, radius, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unlike the casts, the default mask includes "Ignore Raycast". Results are not sorted by
    /// distance.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Stops at the first match. With default masks it can return false where OverlapSphere finds
    /// an "Ignore Raycast" collider.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The points are the end centres, so the caps reach further: y 0.5 to 1.5 with radius 0.5
    /// covers 0 to 2.
    /// </summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.CheckCapsule(start, end, radius, layerMask, queryTriggerInteraction);
}
