using System.Collections;
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Core;

/// <summary>
/// The tracking mode ("跟枪练习"): humanoid targets walk left and right in front of the player.
/// Every hit scores by the body part it met (head: torso score × <see cref="headshotBonusMultiplier"/>,
/// arm or leg: torso score × <see cref="limbScoreMultiplier"/>, anything else the torso score),
/// times the zone's own score factor; head hits count as headshots. A target dies only when its
/// health is used up; after the frame's updates the mode sweeps the dead ones away, counts each as
/// a kill with the time from its appearance to its death as the reaction time, and puts a new one
/// in its place. The mode counts its own <see cref="gameTime"/> down by the game's frame time.
/// </summary>
public sealed class TrackingPracticeMode : GameModeBase
{
    /// <summary>The humanoid target: carries a <see cref="TargetDummy"/>, hit zones and a <see cref="HumanoidTargetController"/>.</summary>
    public ObjectTemplate? humanoidTargetPrefab;

    /// <summary>The scene's controller; its <see cref="GameController.gameOverCanvas"/> hosts the targets' health bars.</summary>
    public GameController? gameController;

    /// <summary>Targets walking at the same time.</summary>
    public int targetCount = 1;

    /// <summary>Centre of the spawn area; its y is the height targets stand at (their feet).</summary>
    public Vector3 spawnCenter = new(0f, 0f, 8f);

    /// <summary>Half-width of the spawn area along x; the walk tracks stay inside it.</summary>
    public float xRange = 4f;

    /// <summary>Half-width of the spawn area along z.</summary>
    public float zRange = 2f;

    /// <summary>Length of a game, seconds. A launch override (--game-duration) replaces it when the mode wakes.</summary>
    public float gameDuration = 60f;

    /// <summary>Points of a torso hit.</summary>
    public float torsoBaseScore = 50f;

    /// <summary>A head hit scores the torso score times this.</summary>
    public float headshotBonusMultiplier = 2f;

    /// <summary>An arm or leg hit scores the torso score times this.</summary>
    public float limbScoreMultiplier = 0.6f;

    /// <summary>Walking targets, in spawn order.</summary>
    public readonly List<TargetDummy> activeTargets = new(4);

    /// <summary>Game clock at which each walking target appeared, seconds.</summary>
    public readonly Dictionary<TargetDummy, float> targetSpawnTimes = TargetSpawnTimes.NewPublishedMap(4);

    /// <summary>Time left in this mode's own countdown, seconds.</summary>
    public float gameTime;

    /// <summary>The mode is playing.</summary>
    public bool isModeActive;

    private readonly TargetSpawnTimes _spawnTimes;
    private readonly TargetDummy.TargetHitDetailedEvent _onTargetHit;
    private Coroutine? _countdown;

    public TrackingPracticeMode()
    {
        _onTargetHit = OnTargetHitEventHandler;
        _spawnTimes = new TargetSpawnTimes(4, targetSpawnTimes);
    }

    /// <inheritdoc />
    public override float ConfiguredGameDuration => gameDuration;

    protected override void Awake()
    {
        if (LaunchOptions.Current.GameDuration is { } seconds) gameDuration = seconds;
    }

    /// <summary>Starts playing: the full time, an empty field filled with <see cref="targetCount"/> walkers, then the countdown.</summary>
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

    // The kill sweep: after every update of the frame, so a target killed by this frame's shot is
    // counted and replaced within the same frame.
    protected override void LateUpdate()
    {
        if (!isModeActive) return;
        // The controller is looked up once a sweep, at its first kill: most frames have none.
        GameController? controller = null;
        bool controllerLooked = false;
        // Backwards: replacements are appended and are not visited in this sweep.
        for (int i = activeTargets.Count - 1; i >= 0; i--)
        {
            TargetDummy target = activeTargets[i];
            if (target && target.GameObject.ActiveSelf) continue;
            if (!controllerLooked)
            {
                controller = GameController.Instance;
                controllerLooked = true;
            }
            if (controller is not null)
            {
                controller.RegisterKill();
                if (_spawnTimes.TryGetReactionTime(target, Host.Time.TimeAsDouble, out float reactionTime))
                    controller.RecordReactionTime(reactionTime);
            }
            target.OnTargetHitDetailed -= _onTargetHit;
            activeTargets.RemoveAt(i);
            _spawnTimes.Forget(target);
            if (target) Destroy(target.GameObject);
            SpawnTarget();
        }
    }

    private IEnumerator GameCountdown() => EndGameWhenTimeRunsOut(() => gameTime, () => isModeActive);

    private void ClearAllTargets()
    {
        for (int i = 0; i < activeTargets.Count; i++)
        {
            TargetDummy target = activeTargets[i];
            target.OnTargetHitDetailed -= _onTargetHit;
            if (target) Destroy(target.GameObject);
        }
        activeTargets.Clear();
        _spawnTimes.Clear();
    }

    private void SpawnTarget()
    {
        if (humanoidTargetPrefab is null) return;
        GameObject spawned = Instantiate(humanoidTargetPrefab, GetRandomSpawnPosition(), Quaternion.Identity);
        TargetDummy? target = spawned.GetComponent<TargetDummy>();
        if (target is null)
        {
            Host.Log.Error("[TrackingPracticeMode] 预制体 " + humanoidTargetPrefab.Name + " 缺少 TargetDummy 组件！");
            Destroy(spawned);
            return;
        }
        if (gameController != null) target.healthBarCanvas = gameController.gameOverCanvas;
        ClampTargetWalkRange(spawned);
        target.OnTargetHitDetailed += _onTargetHit;
        activeTargets.Add(target);
        _spawnTimes.Record(target, Host.Time.TimeAsDouble);
    }

    private Vector3 GetRandomSpawnPosition()
    {
        DeterministicRandom random = Host.Random;
        float x = random.Range(spawnCenter.X - xRange, spawnCenter.X + xRange);
        float z = random.Range(spawnCenter.Z - zRange, spawnCenter.Z + zRange);
        return new Vector3(x, spawnCenter.Y, z);
    }

    // Keeps the walk track inside the spawn area in x, then measures it from the corrected position.
    private void ClampTargetWalkRange(GameObject targetObj)
    {
        HumanoidTargetController? walker = targetObj.GetComponent<HumanoidTargetController>();
        if (walker is null) return;
        float minX = spawnCenter.X - xRange;
        float maxX = spawnCenter.X + xRange;
        float width = maxX - minX;
        float total = walker.leftRange + walker.rightRange;
        Vector3 p = targetObj.Transform.Position;
        if (total > width)
        {
            float scale = width / total;
            walker.leftRange *= scale;
            walker.rightRange *= scale;
            targetObj.Transform.Position = new Vector3(spawnCenter.X, p.Y, p.Z);
        }
        else
        {
            targetObj.Transform.Position = new Vector3(Math.Clamp(p.X, minX + walker.leftRange, maxX - walker.rightRange), p.Y, p.Z);
        }
        walker.ForceRefreshInitialPosition();
    }

    private void OnTargetHitEventHandler(float finalDamage, TargetHitbox.BodyPart bodyPart, float scoreMul)
    {
        if (!isModeActive) return;
        GameController? controller = GameController.Instance;
        if (controller is null) return;
        controller.RegisterHit(CalculateScoreByPart(bodyPart, scoreMul));
        if (bodyPart == TargetHitbox.BodyPart.Head) controller.RegisterHeadshot();
    }

    private float CalculateScoreByPart(TargetHitbox.BodyPart bodyPart, float hitboxScoreMul)
    {
        float score = bodyPart switch
        {
            TargetHitbox.BodyPart.Head => torsoBaseScore * headshotBonusMultiplier,
            TargetHitbox.BodyPart.Arm or TargetHitbox.BodyPart.Leg => torsoBaseScore * limbScoreMultiplier,
            _ => torsoBaseScore,
        };
        return score * (hitboxScoreMul > 0f ? hitboxScoreMul : 1f);
    }
}
