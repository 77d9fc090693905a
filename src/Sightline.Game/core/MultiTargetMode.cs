using System.Collections;
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Core;

/// <summary>
/// The multi-target mode ("多目标"): <see cref="targetCount"/> targets stand at once at random,
/// well-separated spots in a box in front of the player. A hit scores like the static-target mode
/// (points falling linearly with the time since that very target appeared), counts as a kill
/// whatever the damage, and replaces the hit target at once, so the number of standing targets
/// stays constant. The mode counts its own <see cref="gameTime"/> down by the game's frame time and
/// ends the game on the first frame on which it has reached 0.
/// </summary>
public sealed class MultiTargetMode : GameModeBase
{
    /// <summary>The target; its root object must carry a <see cref="TargetDummy"/> to be scored.</summary>
    public ObjectTemplate? targetPrefab;

    /// <summary>Targets standing at the same time.</summary>
    public int targetCount = 3;

    /// <summary>Centre of the spawn box, world units.</summary>
    public Vector3 spawnCenter = new(0f, 1.5f, 5f);

    /// <summary>Half-width of the spawn box along x.</summary>
    public float xRange = 3f;

    /// <summary>Half-width of the spawn box along y.</summary>
    public float yRange = 2f;

    /// <summary>Half-width of the spawn box along z.</summary>
    public float zRange = 1f;

    /// <summary>Smallest allowed straight-line distance between a new target and every standing one; 0 or less turns the check off.</summary>
    public float minTargetDistance = 0.5f;

    /// <summary>Candidate positions tried per spawn before the first draw is taken anyway.</summary>
    public int maxPlacementAttempts = 15;

    /// <summary>Length of a game, seconds. A launch override (--game-duration) replaces it when the mode wakes.</summary>
    public float gameDuration = 60f;

    /// <summary>Points for an instant hit.</summary>
    public float maxScore = 100f;

    /// <summary>Points for a hit at or after <see cref="maxReactionTime"/>.</summary>
    public float minScore = 10f;

    /// <summary>Reaction time, seconds, at which the score reaches <see cref="minScore"/>.</summary>
    public float maxReactionTime = 3f;

    /// <summary>Standing targets, in spawn order.</summary>
    public readonly List<TargetDummy> activeTargets = new(8);

    /// <summary>Game clock at which each standing target appeared, seconds.</summary>
    public readonly Dictionary<TargetDummy, float> targetSpawnTimes = TargetSpawnTimes.NewPublishedMap(8);

    /// <summary>Time left in this mode's own countdown, seconds.</summary>
    public float gameTime;

    /// <summary>The mode is playing.</summary>
    public bool isModeActive;

    private readonly TargetSpawnTimes _spawnTimes;

    // Keyed by reference, as the spawn times: a destroyed target equals null under the engine's
    // own comparison. The handler bound to each standing target, kept so that it can be taken off again: a target
    // that was hit stays in the scene until the end of the frame, and a second pellet of the same
    // shot must neither score nor spawn again.
    private readonly Dictionary<TargetDummy, TargetDummy.TargetHitEvent> _handlers = new(8, ReferenceEqualityComparer.Instance);
    private Coroutine? _countdown;

    public MultiTargetMode() => _spawnTimes = new TargetSpawnTimes(8, targetSpawnTimes);

    /// <inheritdoc />
    public override float ConfiguredGameDuration => gameDuration;

    protected override void Awake()
    {
        if (LaunchOptions.Current.GameDuration is { } seconds) gameDuration = seconds;
    }

    /// <summary>Starts playing: the full time, an empty field filled with <see cref="targetCount"/> targets, then the countdown.</summary>
    public override void StartMode()
    {
        isModeActive = true;
        gameTime = gameDuration;
        ClearAllTargets();
        for (int i = 0; i < targetCount; i++) SpawnTarget();
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(GameCountdown());
    }

    /// <summary>Stops playing and removes every target.</summary>
    public override void EndMode()
    {
        isModeActive = false;
        ClearAllTargets();
    }

    /// <summary>Seconds left of the mode's countdown, never below 0.</summary>
    public float GetRemainingTime() => MathF.Max(0f, gameTime);

    protected override void Update()
    {
        if (isModeActive) gameTime -= Host.Time.DeltaTime;
    }

    private IEnumerator GameCountdown() => EndGameWhenTimeRunsOut(() => gameTime, () => isModeActive);

    private void ClearAllTargets()
    {
        for (int i = 0; i < activeTargets.Count; i++)
        {
            TargetDummy target = activeTargets[i];
            Unsubscribe(target);
            if (target) Destroy(target.GameObject);
        }
        activeTargets.Clear();
        _spawnTimes.Clear();
        _handlers.Clear();
    }

    private void SpawnTarget()
    {
        if (targetPrefab is null) return;
        Vector3 position = FindSpawnPosition();
        GameObject spawned = Instantiate(targetPrefab, position, Quaternion.Identity);
        TargetDummy? target = spawned.GetComponent<TargetDummy>();
        if (target is null) return;
        TargetDummy.TargetHitEvent handler = damage => OnTargetHit(target, damage);
        _handlers[target] = handler;
        target.OnTargetHit += handler;
        activeTargets.Add(target);
        _spawnTimes.Record(target, Host.Time.TimeAsDouble);
    }

    private Vector3 FindSpawnPosition()
    {
        // The first draw is made on every call; it is the fallback when no candidate fits.
        Vector3 first = RandomPosition();
        if (minTargetDistance <= 0f || activeTargets.Count == 0) return first;
        for (int attempt = 0; attempt < maxPlacementAttempts; attempt++)
        {
            Vector3 candidate = RandomPosition();
            if (IsSeparated(candidate)) return candidate;
        }
        return first;
    }

    private bool IsSeparated(Vector3 candidate)
    {
        for (int i = 0; i < activeTargets.Count; i++)
        {
            TargetDummy target = activeTargets[i];
            if (!target) continue;
            if (Vector3.Distance(candidate, target.Transform.Position) < minTargetDistance) return false;
        }
        return true;
    }

    private Vector3 RandomPosition()
    {
        DeterministicRandom random = Host.Random;
        float x = random.Range(spawnCenter.X - xRange, spawnCenter.X + xRange);
        float y = random.Range(spawnCenter.Y - yRange, spawnCenter.Y + yRange);
        float z = random.Range(spawnCenter.Z - zRange, spawnCenter.Z + zRange);
        return new Vector3(x, y, z);
    }

    private void OnTargetHit(TargetDummy hitTarget, float damage)
    {
        if (!isModeActive || !hitTarget) return;
        // A target that was never recorded reacts in no time (0).
        _spawnTimes.TryGetReactionTime(hitTarget, Host.Time.TimeAsDouble, out float reactionTime);
        GameController? controller = GameController.Instance;
        if (controller is not null)
        {
            controller.RecordReactionTime(reactionTime);
            controller.RegisterHit(CalculateScore(reactionTime));
            controller.RegisterKill();
        }
        Unsubscribe(hitTarget);
        activeTargets.Remove(hitTarget);
        _spawnTimes.Forget(hitTarget);
        Destroy(hitTarget.GameObject);
        SpawnTarget();
    }

    private void Unsubscribe(TargetDummy target)
    {
        if (!_handlers.Remove(target, out TargetDummy.TargetHitEvent? handler)) return;
        target.OnTargetHit -= handler;
    }

    private float CalculateScore(float reactionTime)
    {
        float t = Mathf.Clamp01(reactionTime / maxReactionTime);
        return maxScore + (minScore - maxScore) * t;
    }
}
