using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Weapons;

/// <summary>
/// Keeps the impact effects of the shots, one queue per template of <see cref="hitEffectPrefabs"/>
/// (the weapon uses index 0 for a hit on a target and 1 for any other surface).
/// <see cref="initialPoolSizePerPrefab"/> instances of each are made at the first frame; a
/// played effect goes back to its queue once its particle effect's duration has passed in game
/// time. When effects are asked for faster than they come back, the queue grows by new instances,
/// which are then reused like the first ones; the pool never shrinks.
/// <para>
/// The pending returns are a list this component walks each frame (not one timed task per
/// effect), so playing a pooled effect allocates nothing. Like timed tasks owned by the pool,
/// they wait while the pool's object is inactive.
/// </para>
/// </summary>
public sealed class HitEffectPool : GameBehaviour
{
    public const string DefaultParentName = "HitEffectPool";

    /// <summary>Wait before an effect without a particle effect goes back, game seconds.</summary>
    public const float DefaultEffectDuration = 0.5f;

    /// <summary>Templates of the effects; the index of a template is the index of its queue.</summary>
    public ObjectTemplate?[]? hitEffectPrefabs;

    /// <summary>Instances made up front for each template.</summary>
    public int initialPoolSizePerPrefab = 10;

    /// <summary>Holder of every effect; a child "HitEffectPool" is made at the first frame when not set.</summary>
    public Transform? poolParent;

    /// <summary>Idle effects, one queue per template, same index.</summary>
    public readonly List<Queue<GameObject>> pools = new();

    private readonly List<PendingReturn> _pending = new(32);
    private int _instanceCount;
    private bool _started;

    /// <summary>Effects made so far, over every template.</summary>
    public int InstanceCount => _instanceCount;

    /// <summary>Effects playing and not yet back in their queue.</summary>
    public int PendingReturnCount => _pending.Count;

    protected override void Start() => WarmUp();

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        double now = Host.Time.TimeAsDouble;
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingReturn p = _pending[i];
            if (now >= p.At) Requeue(p.Effect, p.PoolIndex);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    /// <summary>Plays an effect of queue <paramref name="poolIndex"/> at a world pose, then schedules its return.</summary>
    public void PlayEffectAt(Vector3 position, Quaternion rotation, int poolIndex)
    {
        GameObject? effect = GetEffect(poolIndex);
        if (effect == null) return;
        effect.Transform.SetPositionAndRotation(position, rotation);
        ParticleSystem? particles = effect.GetComponent<ParticleSystem>();
        if (particles != null) particles.Play();
        // Playing adds and removes no component, so the system found above is the one the return waits for.
        ScheduleReturn(effect, poolIndex, particles);
    }

    /// <summary>An active effect of queue <paramref name="poolIndex"/>: the next idle one, or a new one when none is idle. None for an unknown index.</summary>
    public GameObject? GetEffect(int poolIndex)
    {
        if (!_started) WarmUp();
        if (poolIndex < 0 || poolIndex >= pools.Count)
        {
            Host.Log.Warning(string.Format(CultureInfo.InvariantCulture, "[HitEffectPool] 无效的池索引: {0}", poolIndex));
            return null;
        }
        Queue<GameObject> queue = pools[poolIndex];
        GameObject? effect = null;
        while (queue.Count > 0 && effect == null) effect = queue.Dequeue();
        if (effect == null) effect = CreateEffect(poolIndex);
        if (effect == null) return null;
        effect.SetActive(true);
        return effect;
    }

    /// <summary>Schedules <paramref name="effect"/> to go back to queue <paramref name="poolIndex"/> after its particle effect's duration (0.5 s without one).</summary>
    public void ReturnEffect(GameObject? effect, int poolIndex)
    {
        if (effect == null) return;
        ScheduleReturn(effect, poolIndex, effect.GetComponent<ParticleSystem>());
    }

    private void ScheduleReturn(GameObject effect, int poolIndex, ParticleSystem? particles)
    {
        float wait = particles != null ? particles.Duration : DefaultEffectDuration;
        _pending.Add(new PendingReturn(effect, poolIndex, Host.Time.TimeAsDouble + wait));
    }

    private void WarmUp()
    {
        if (_started) return;
        _started = true;
        if (poolParent == null) poolParent = new GameObject(DefaultParentName, Transform).Transform;
        int templates = hitEffectPrefabs?.Length ?? 0;
        for (int t = 0; t < templates; t++)
        {
            var queue = new Queue<GameObject>(Math.Max(initialPoolSizePerPrefab, 0));
            pools.Add(queue);
            for (int i = 0; i < initialPoolSizePerPrefab; i++)
            {
                GameObject? effect = CreateEffect(t);
                if (effect == null) break;
                queue.Enqueue(effect);
            }
        }
    }

    private readonly List<ParticleSystem> _particleScratch = new();

    private GameObject? CreateEffect(int poolIndex)
    {
        ObjectTemplate? template = hitEffectPrefabs is not null && poolIndex < hitEffectPrefabs.Length ? hitEffectPrefabs[poolIndex] : null;
        if (template is null || poolParent == null) return null;
        GameObject effect = template.Instantiate(poolParent);
        effect.SetActive(false);
        // Made at load, so the first hit that plays it does not allocate its particles in play.
        effect.GetComponentsInChildren(_particleScratch, includeInactive: true);
        foreach (ParticleSystem ps in _particleScratch) ps.AllocateBuffer();
        _particleScratch.Clear();
        _instanceCount++;
        return effect;
    }

    private void Requeue(GameObject effect, int poolIndex)
    {
        if (effect == null) return;
        effect.SetActive(false);
        if (poolParent != null && effect.Transform.Parent != poolParent) effect.Transform.SetParent(poolParent, true);
        if (poolIndex >= 0 && poolIndex < pools.Count) pools[poolIndex].Enqueue(effect);
    }

    private readonly record struct PendingReturn(GameObject Effect, int PoolIndex, double At);
}
