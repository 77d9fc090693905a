using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Weapons;

/// <summary>
/// The visible flight of one shot. The shot itself was resolved at once by the weapon's ray; this
/// object only flies from the muzzle to the point the ray met at <see cref="bulletSpeed"/>, then
/// hides its visible part and, once its trail has had time to fade, goes back to its pool.
/// <para>
/// The flight ends when the target point has been passed or is nearer than
/// <see cref="ArrivalDistance"/>. The projectile then stands on the target point, so the tracer
/// never pokes through the surface that was hit, and its trail records that last point in the
/// next frame before it stops emitting. The return waits the trail's lifetime plus
/// <see cref="TrailFadeMargin"/> (<see cref="ReturnDelayWithoutTrail"/> without a trail) of game
/// time; the wait is a time this component checks each frame, so a pooled flight allocates nothing.
/// </para>
/// </summary>
public sealed class BulletProjectile : GameBehaviour
{
    public const float ArrivalDistance = 0.5f;
    public const float TrailFadeMargin = 0.05f;
    public const float ReturnDelayWithoutTrail = 0.55f;

    /// <summary>Flight speed, world units per second.</summary>
    public float bulletSpeed = 50f;

    /// <summary>The visible part, shown during the flight only.</summary>
    public GameObject? bulletObjs;

    /// <summary>Where the flight ends (the point the shot ray met).</summary>
    public Vector3 targetPosition;

    /// <summary>Unit direction of the flight (zero for a flight that starts at its target).</summary>
    public Vector3 flyDirection;

    public bool isFlying;

    /// <summary>The pool the projectile returns to; without one it destroys itself at the end of its fade.</summary>
    public BulletPool? bulletPool;

    /// <summary>Optional trail; taken from the projectile's own object when not set.</summary>
    public TrailRenderer? trailRenderer;

    private bool _returnPending;
    private double _returnAt;
    private bool _stopTrailNextFrame;

    /// <summary>A return to the pool is scheduled (the flight is over, the trail is fading).</summary>
    public bool IsFading => _returnPending;

    protected override void Awake()
    {
        if (trailRenderer == null) trailRenderer = GetComponent<TrailRenderer>();
    }

    /// <summary>Starts a flight from <paramref name="spawnPos"/> to <paramref name="targetPos"/>, owned by <paramref name="pool"/>.</summary>
    public void Initialize(Vector3 spawnPos, Vector3 targetPos, BulletPool? pool)
    {
        Transform.Position = spawnPos;
        targetPosition = targetPos;
        bulletPool = pool;
        isFlying = true;
        _returnPending = false;
        _stopTrailNextFrame = false;
        if (bulletObjs != null) bulletObjs.SetActive(true);
        // Flying free of the pool's holder, so moving or hiding the holder leaves the flight alone.
        Transform.SetParent(null, true);

        Vector3 delta = targetPos - spawnPos;
        float distance = delta.Length();
        flyDirection = distance > 0.00001f ? delta / distance : Vector3.Zero;
        if (flyDirection != Vector3.Zero) Transform.Rotation = Rotation.LookRotation(flyDirection);

        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = true;
            trailRenderer.Enabled = true;
        }
    }

    protected override void Update()
    {
        if (isFlying)
        {
            Fly(Host.Time.DeltaTime);
            return;
        }
        if (_stopTrailNextFrame)
        {
            _stopTrailNextFrame = false;
            if (trailRenderer != null) trailRenderer.Emitting = false;
        }
        if (_returnPending && Host.Time.TimeAsDouble >= _returnAt)
        {
            _returnPending = false;
            ReturnToPool();
        }
    }

    /// <summary>Gives the projectile back to its pool, or destroys it when the pool is gone.</summary>
    public void ReturnToPool()
    {
        _returnPending = false;
        isFlying = false;
        if (bulletPool != null) bulletPool.ReturnBullet(this);
        else Destroy(GameObject);
    }

    private void Fly(float dt)
    {
        Vector3 position = Transform.Position + flyDirection * (bulletSpeed * dt);
        Transform.Position = position;
        Vector3 to = targetPosition - position;
        if (Vector3.Dot(to, flyDirection) > 0f && to.Length() >= ArrivalDistance) return;

        isFlying = false;
        Transform.Position = targetPosition;
        if (bulletObjs != null) bulletObjs.SetActive(false);
        _stopTrailNextFrame = trailRenderer != null;
        float delay = trailRenderer != null ? trailRenderer.Time + TrailFadeMargin : ReturnDelayWithoutTrail;
        _returnAt = Host.Time.TimeAsDouble + delay;
        _returnPending = true;
    }
}
