using Sightline.Engine;

namespace Sightline.Game.Weapons;

/// <summary>
/// Keeps the projectile visuals of the shots: <see cref="initialPoolSize"/> projectiles are made
/// from <see cref="bulletPrefab"/> at the first frame and handed out and taken back again, so
/// rapid fire makes no new objects until more projectiles are in flight at once than were made.
/// The pool grows on demand and never shrinks; idle projectiles wait, inactive, under
/// <see cref="poolParent"/>.
/// </summary>
public sealed class BulletPool : GameBehaviour
{
    public const string DefaultParentName = "BulletPool";

    /// <summary>Template of one projectile; a template without a <see cref="BulletProjectile"/> gets one added.</summary>
    public ObjectTemplate? bulletPrefab;

    /// <summary>Projectiles made up front.</summary>
    public int initialPoolSize = 20;

    /// <summary>Holder of the idle projectiles; a child "BulletPool" is made at the first frame when not set.</summary>
    public Transform? poolParent;

    /// <summary>Idle projectiles, next one first. Only the pool changes it: it keeps a set of what the queue holds beside it.</summary>
    public readonly Queue<BulletProjectile> pool = new();

    /// <summary>Every projectile this pool has made.</summary>
    public readonly List<BulletProjectile> allBullets = new();

    // The projectiles in the queue, so a hand-back asks one set instead of comparing itself with
    // every idle projectile (each a cold object by the time a tracer comes back). A live projectile
    // equals only itself, so the set's reference test answers as the queue's own search would.
    private readonly HashSet<BulletProjectile> _queued = new(ReferenceEqualityComparer.Instance);

    private bool _started;

    protected override void Start() => WarmUp();

    /// <summary>Hands out an active projectile: the next idle one, or a new one when none is idle. None without a template.</summary>
    public BulletProjectile? GetBullet()
    {
        // A weapon may fire in the frame the pool was made, before its first frame has run.
        if (!_started) WarmUp();
        BulletProjectile? bullet = null;
        while (pool.Count > 0 && bullet == null)
        {
            BulletProjectile next = pool.Dequeue();
            _queued.Remove(next);
            bullet = next;
        }
        if (bullet == null) bullet = CreateBullet();
        if (bullet == null) return null;
        bullet.GameObject.SetActive(true);
        return bullet;
    }

    /// <summary>Takes a projectile back: deactivated, under <see cref="poolParent"/>, queued.</summary>
    public void ReturnBullet(BulletProjectile? bullet)
    {
        if (bullet == null) return;
        bullet.GameObject.SetActive(false);
        if (poolParent != null) bullet.Transform.SetParent(poolParent, false);
        // A projectile handed back twice would later be handed out twice at once.
        if (_queued.Add(bullet)) pool.Enqueue(bullet);
    }

    private void WarmUp()
    {
        if (_started) return;
        _started = true;
        if (poolParent == null) poolParent = new GameObject(DefaultParentName, Transform).Transform;
        for (int i = 0; i < initialPoolSize; i++)
        {
            BulletProjectile? bullet = CreateBullet();
            if (bullet == null) break;
            pool.Enqueue(bullet);
            _queued.Add(bullet);
        }
    }

    private BulletProjectile? CreateBullet()
    {
        if (bulletPrefab is null || poolParent == null) return null;
        GameObject go = bulletPrefab.Instantiate(poolParent);
        go.SetActive(false);
        BulletProjectile bullet = go.GetComponent<BulletProjectile>() ?? go.AddComponent<BulletProjectile>();
        bullet.bulletPool = this;
        allBullets.Add(bullet);
        return bullet;
    }
}
