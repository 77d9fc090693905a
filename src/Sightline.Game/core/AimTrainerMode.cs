using System.Collections;
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Core;

/// <summary>
/// The static-target mode ("定位练习"): exactly one target stands at a random spot in a box in
/// front of the player; a hit scores points that fall linearly with the time the player needed
/// (<see cref="maxScore"/> at once, <see cref="minScore"/> at <see cref="maxReactionTime"/> or
/// later), counts as a kill whatever the damage, and puts the next target in its place at once.
/// The mode counts its own <see cref="gameTime"/> down by the game's frame time and ends the game
/// on the first frame on which it has reached 0. All times are game time, so a pause (time
/// scale 0) freezes the countdown and the reaction time alike.
/// </summary>
public sealed class AimTrainerMode : GameModeBase
{
    /// <summary>The target; its root object must carry a <see cref="TargetDummy"/> to be scored.</summary>
    public ObjectTemplate? targetPrefab;

    /// <summary>Centre of the spawn box, world units.</summary>
    public Vector3 spawnCenter = new(0f, 1.5f, 5f);

    /// <summary>Half-width of the spawn box along x.</summary>
    public float xRange = 3f;

    /// <summary>Half-width of the spawn box along y.</summary>
    public float yRange = 2f;

    /// <summary>Half-width of the spawn box along z.</summary>
    public float zRange = 1f;

    /// <summary>Length of a game, seconds. A launch override (--game-duration) replaces it when the mode wakes.</summary>
    public float gameDuration = 60f;

    /// <summary>Points for an instant hit.</summary>
    public float maxScore = 100f;

    /// <summary>Points for a hit at or after <see cref="maxReactionTime"/>.</summary>
    public float minScore = 10f;

    /// <summary>Reaction time, seconds, at which the score reaches <see cref="minScore"/>.</summary>
    public float maxReactionTime = 3f;

    /// <summary>The one live target (null before the first spawn and after the mode ends).</summary>
    public TargetDummy? currentTarget;

    /// <summary>Time left in this mode's own countdown, seconds.</summary>
    public float gameTime;

    /// <summary>Game clock when <see cref="currentTarget"/> appeared, seconds.</summary>
    public float targetSpawnTime;

    /// <summary>The mode is playing.</summary>
    public bool isModeActive;

    private readonly TargetSpawnTimes _spawnTimes = new(1);
    private Coroutine? _countdown;
    private readonly TargetDummy.TargetHitEvent _onTargetHit;

    public AimTrainerMode() => _onTargetHit = OnTargetHit;

    /// <inheritdoc />
    public override float ConfiguredGameDuration => gameDuration;

    protected override void Awake()
    {
        if (LaunchOptions.Current.GameDuration is { } seconds) gameDuration = seconds;
    }

    /// <summary>Starts playing: the full time, the first target, then the countdown.</summary>
    public override void StartMode()
    {
        isModeActive = true;
        gameTime = gameDuration;
        SpawnTarget();
        // A restart within one frame would otherwise leave the earlier routine running beside the new one.
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(GameCountdown());
    }

    /// <summary>Stops playing and removes the live target.</summary>
    public override void EndMode()
    {
        isModeActive = false;
        if (currentTarget is not null)
        {
            currentTarget.OnTargetHit -= _onTargetHit;
            if (currentTarget) Destroy(currentTarget.GameObject);
            currentTarget = null;
        }
    }

    /// <summary>Seconds left of the mode's countdown, never below 0.</summary>
    public float GetRemainingTime() => MathF.Max(0f, gameTime);

    protected override void Update()
    {
        if (isModeActive) gameTime -= Host.Time.DeltaTime;
    }

    private IEnumerator GameCountdown() => EndGameWhenTimeRunsOut(() => gameTime, () => isModeActive);

    private void SpawnTarget()
    {
        if (currentTarget is not null)
        {
            // The old target stays in the scene until the end of the frame; a further hit on it
            // in that time (a second pellet of the same shot) must not score or spawn again.
            currentTarget.OnTargetHit -= _onTargetHit;
            if (currentTarget) Destroy(currentTarget.GameObject);
            currentTarget = null;
        }
        _spawnTimes.Clear();
        if (targetPrefab is null) return;

        DeterministicRandom random = Host.Random;
        float x = random.Range(spawnCenter.X - xRange, spawnCenter.X + xRange);
        float y = random.Range(spawnCenter.Y - yRange, spawnCenter.Y + yRange);
        float z = random.Range(spawnCenter.Z - zRange, spawnCenter.Z + zRange);
        GameObject spawned = Instantiate(targetPrefab, new Vector3(x, y, z), Quaternion.Identity);
        currentTarget = spawned.GetComponent<TargetDummy>();
        if (currentTarget is null) return;
        currentTarget.OnTargetHit += _onTargetHit;
        targetSpawnTime = _spawnTimes.Record(currentTarget, Host.Time.TimeAsDouble);
    }

    private void OnTargetHit(float damage)
    {
        if (!isModeActive) return;
        float reactionTime = ReactionTimeOfCurrentTarget();
        GameController? controller = GameController.Instance;
        if (controller is not null)
        {
            controller.RecordReactionTime(reactionTime);
            controller.RegisterHit(CalculateScore(reactionTime));
            controller.RegisterKill();
        }
        SpawnTarget();
    }

    private float ReactionTimeOfCurrentTarget()
    {
        double now = Host.Time.TimeAsDouble;
        if (currentTarget is not null && _spawnTimes.TryGetReactionTime(currentTarget, now, out float reactionTime)) return reactionTime;
        return 0f;
    }

    private float CalculateScore(float reactionTime)
    {
        float t = Mathf.Clamp01(reactionTime / maxReactionTime);
        return maxScore + (minScore - maxScore) * t;
    }
}
