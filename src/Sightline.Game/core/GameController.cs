using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Hud;
using Sightline.Game.Records;

namespace Sightline.Game.Core;

/// <summary>
/// The one object per training scene that owns a game: whether it runs or is paused, its
/// counters, the per-event score history and the timer arithmetic. Modes and the weapon report
/// shots, hits, kills, headshots and reaction times to it; it raises the class-wide events the
/// HUD and the charts redraw on and hands the finished game to the record store.
/// <para>
/// The singleton and the six class-wide events belong to the current host (they sit in
/// <see cref="HostSingleton{T}"/> and <see cref="HostEvent{T}"/> slots), so a new host starts
/// with no instance and no subscribers. Subscribe while the host is current and unsubscribe when
/// the subscriber goes away.
/// </para>
/// All registration operations act only while a game runs; otherwise they change nothing and
/// raise nothing. The game clock is the host's scaled time, so a pause (time scale 0) stops it.
/// </summary>
public sealed class GameController : GameBehaviour
{
    /// <summary>Delay of the automatic debug start after the scene's first frame, in game seconds.</summary>
    public const float DebugStartDelay = 1f;

    public delegate void GameEvent();

    public delegate void GameEndEvent(GameRecord? lastRecord);

    public delegate void ScoreEvent(float score);

    public delegate void StatsUpdateEvent(int shots, int hits, int misses, float score, float accuracy, int kills);

    public delegate void ScoreHistoryEvent(ScoreHistorySnapshot timeData, ScoreHistorySnapshot scoreData);

    private static readonly HostSingleton<GameController> s_instance = new();
    private static readonly HostLocal<IGameResultSink> s_resultSink = new();
    private static readonly HostEvent<GameEvent> s_onGameStart = new();
    private static readonly HostEvent<GameEndEvent> s_onGameEnd = new();
    private static readonly HostEvent<ScoreEvent> s_onScoreAdded = new();
    private static readonly HostEvent<ScoreEvent> s_onScoreSubtracted = new();
    private static readonly HostEvent<StatsUpdateEvent> s_onStatsUpdated = new();
    private static readonly HostEvent<ScoreHistoryEvent> s_onScoreHistoryUpdated = new();

    /// <summary>The scene's mode object; may be empty (then no mode is started and the timers read 0).</summary>
    public GameModeBase? currentMode;

    /// <summary>A game is running.</summary>
    public bool isGameActive;

    /// <summary>The game clock is frozen by <see cref="PauseGame"/>.</summary>
    public bool isPaused;

    /// <summary>Score taken off for each missed shot.</summary>
    public float missPenalty = 5f;

    /// <summary>Effect moved to and played where a target is destroyed (scene configuration); may be empty.</summary>
    public ParticleSystem? killEffect;

    /// <summary>The scene's HUD; used only for the debug start, which hides its start panel.</summary>
    public GameHUD? gameHUD;

    /// <summary>World-space canvas on which the tracking mode places its targets' health bars (scene configuration); may be empty.</summary>
    public Canvas? gameOverCanvas;

    /// <summary>Start a game automatically, without countdown, 1 s after the first frame.</summary>
    public bool debugMode;

    /// <summary>The mode this scene plays; the key of its records. Must match <see cref="currentMode"/>.</summary>
    public GameModeType currentModeType;

    public int totalShots;

    /// <summary>Scored hits.</summary>
    public int totalHits;

    /// <summary>Shots that hit no target.</summary>
    public int totalMisses;

    /// <summary>Running score; a miss never takes it below 0.</summary>
    public float totalScore;

    /// <summary>Mean of <see cref="reactionTimes"/>, seconds.</summary>
    public float averageReactionTime;

    /// <summary>Smallest recorded reaction time, seconds; 0 means none yet.</summary>
    public float fastestReactionTime;

    /// <summary>Hits on a head zone.</summary>
    public int totalHeadshots;

    /// <summary>Percent of scored hits that were headshots; 0 with no hits.</summary>
    public float headshotRate;

    /// <summary>Targets cleared.</summary>
    public int totalKills;

    /// <summary>Game-clock seconds since the start of each scored event; same length as <see cref="singleShotScores"/>.</summary>
    public readonly List<float> timeHistory = new(256);

    /// <summary>Score change of each scored event: the points of a hit, minus the penalty of a miss.</summary>
    public readonly List<float> singleShotScores = new(256);

    // Frozen copies of the two histories for the event: each raise hands out views that never
    // change, without copying the whole history on every shot.
    private readonly FrozenSeries _frozenTimes = new();
    private readonly FrozenSeries _frozenScores = new();

    /// <summary>Game clock at <see cref="StartGame"/>, seconds.</summary>
    public float gameStartTime;

    /// <summary>Every reaction time recorded in this game, seconds.</summary>
    public readonly List<float> reactionTimes = new(128);

    // The clock runs in double; the public float start time would lose milliseconds after a
    // long session, so elapsed times are taken against this exact copy.
    private double _gameStartTimeExact;
    private bool _isDuplicate;

    /// <summary>The scene's controller in the current host, or null (also once it is destroyed).</summary>
    public static GameController? Instance => s_instance.Instance;

    /// <summary>
    /// The record store of the current host, which registers itself here; null when there is
    /// none. A sink that is a destroyed engine object counts as absent.
    /// </summary>
    public static IGameResultSink? ResultSink
    {
        get
        {
            IGameResultSink? sink = s_resultSink.Value;
            return sink is EngineObject { IsDestroyed: true } ? null : sink;
        }
        set => s_resultSink.Value = value;
    }

    /// <summary>A game has started (counters already cleared).</summary>
    public static event GameEvent? OnGameStart
    {
        add => s_onGameStart.Add(value);
        remove => s_onGameStart.Remove(value);
    }

    /// <summary>A game has ended; carries the previous stored game of the mode, or null.</summary>
    public static event GameEndEvent? OnGameEnd
    {
        add => s_onGameEnd.Add(value);
        remove => s_onGameEnd.Remove(value);
    }

    /// <summary>A hit scored the given points.</summary>
    public static event ScoreEvent? OnScoreAdded
    {
        add => s_onScoreAdded.Add(value);
        remove => s_onScoreAdded.Remove(value);
    }

    /// <summary>A miss cost the given penalty (the full penalty, even when the score was clamped at 0).</summary>
    public static event ScoreEvent? OnScoreSubtracted
    {
        add => s_onScoreSubtracted.Add(value);
        remove => s_onScoreSubtracted.Remove(value);
    }

    /// <summary>The counters changed: shots, hits, misses, score, accuracy (percent, 0 with no shots), kills.</summary>
    public static event StatsUpdateEvent? OnStatsUpdated
    {
        add => s_onStatsUpdated.Add(value);
        remove => s_onStatsUpdated.Remove(value);
    }

    /// <summary>The score history grew; the two lists are fresh copies the subscriber may keep.</summary>
    public static event ScoreHistoryEvent? OnScoreHistoryUpdated
    {
        add => s_onScoreHistoryUpdated.Add(value);
        remove => s_onScoreHistoryUpdated.Remove(value);
    }

    private double GameClock => Host.Time.TimeAsDouble;

    private float Elapsed => (float)(GameClock - _gameStartTimeExact);

    protected override void Awake()
    {
        // The first controller stays in charge; a second one takes its whole object with it. The
        // controller belongs to its scene, so it does not survive a scene load.
        if (!s_instance.ClaimOrDestroy(this, surviveSceneLoads: false)) _isDuplicate = true;
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        Invoke(StartGame1, DebugStartDelay);
    }

    protected override void OnDestroy()
    {
        if (!s_instance.IsHeldBy(this)) return;
        Host.Time.TimeScale = 1f;
        s_instance.Release(this);
    }

    /// <summary>
    /// The debug start, run 1 s after the first frame: in debug mode the HUD hides its start panel
    /// and starts the game at once, without countdown; otherwise nothing. A scene without a HUD
    /// starts the game directly, so a bare range still plays in debug mode.
    /// </summary>
    public void StartGame1()
    {
        if (!debugMode) return;
        if (gameHUD != null) gameHUD.StartGame1();
        else StartGame();
    }

    /// <summary>Starts a game: clears the game's counters and history, raises <see cref="OnGameStart"/>, starts the mode. Nothing while one runs.</summary>
    /// <remarks>Reaction times are left as they are: a new controller has none and <see cref="ResetGame"/> clears them before every further game.</remarks>
    public void StartGame()
    {
        if (isGameActive) return;
        totalHeadshots = 0;
        headshotRate = 0f;
        isGameActive = true;
        totalKills = 0;
        totalShots = 0;
        totalHits = 0;
        totalMisses = 0;
        totalScore = 0f;
        _gameStartTimeExact = GameClock;
        gameStartTime = (float)_gameStartTimeExact;
        timeHistory.Clear();
        singleShotScores.Clear();
        _frozenTimes.Clear();
        _frozenScores.Clear();
        s_onGameStart.Handlers?.Invoke();
        if (currentMode != null) currentMode.StartMode();
    }

    /// <summary>
    /// Ends the running game: takes the mode's previous stored game, stores this one, raises
    /// <see cref="OnGameEnd"/> with the previous one, stops the mode and logs the result.
    /// Nothing when no game runs.
    /// </summary>
    public void EndGame()
    {
        if (!isGameActive) return;
        isGameActive = false;
        // Taken before this game is stored, so it is the game before this one.
        GameRecord? lastRecord = ResultSink?.GetLastRecord(currentModeType);
        RecordGameResult();
        s_onGameEnd.Handlers?.Invoke(lastRecord);
        if (currentMode != null) currentMode.EndMode();
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "游戏结束！总分: {0:F0}, 命中率: {1:F1}%", totalScore, GetAccuracy()));
    }

    /// <summary>Ends a running game (storing it), then clears every counter and list and raises <see cref="OnStatsUpdated"/> with zeros.</summary>
    public void ResetGame()
    {
        EndGame();
        totalShots = 0;
        totalHits = 0;
        totalMisses = 0;
        totalScore = 0f;
        averageReactionTime = 0f;
        fastestReactionTime = 0f;
        totalHeadshots = 0;
        headshotRate = 0f;
        totalKills = 0;
        reactionTimes.Clear();
        timeHistory.Clear();
        singleShotScores.Clear();
        _frozenTimes.Clear();
        _frozenScores.Clear();
        UpdateStats();
    }

    /// <summary>Freezes the game clock (time scale 0), in any state of the game.</summary>
    public void PauseGame()
    {
        if (isPaused) return;
        isPaused = true;
        Host.Time.TimeScale = 0f;
    }

    /// <summary>Lets the game clock run again (time scale 1).</summary>
    public void ResumeGame()
    {
        if (!isPaused) return;
        isPaused = false;
        Host.Time.TimeScale = 1f;
    }

    /// <summary>
    /// Counts one shot. A hit is scored separately by the mode through <see cref="RegisterHit"/>
    /// (before this call); a miss counts as a miss, costs <see cref="missPenalty"/> (the score
    /// stays at 0 or above) and adds an event to the history. Raises <see cref="OnStatsUpdated"/> last.
    /// </summary>
    public void RegisterShot(bool isHit)
    {
        if (!isGameActive) return;
        totalShots++;
        float now = Elapsed;
        if (!isHit)
        {
            totalMisses++;
            float entry = 0f;
            if (missPenalty > 0f)
            {
                totalScore = MathF.Max(0f, totalScore - missPenalty);
                s_onScoreSubtracted.Handlers?.Invoke(missPenalty);
                // The history keeps the full penalty even when the score was clamped.
                entry = -missPenalty;
            }
            singleShotScores.Add(entry);
            timeHistory.Add(now);
            _frozenScores.Add(entry);
            _frozenTimes.Add(now);
            RaiseScoreHistoryUpdated();
        }
        UpdateStats();
    }

    /// <summary>
    /// Counts one scored hit worth <paramref name="score"/> (computed by the mode; no multiplier
    /// here), adds it to the history and raises <see cref="OnScoreHistoryUpdated"/>,
    /// <see cref="OnScoreAdded"/> and <see cref="OnStatsUpdated"/> in that order.
    /// </summary>
    public void RegisterHit(float score)
    {
        if (!isGameActive) return;
        totalHits++;
        RefreshHeadshotRate();
        totalScore += score;
        singleShotScores.Add(score);
        timeHistory.Add(Elapsed);
        _frozenScores.Add(score);
        _frozenTimes.Add(timeHistory[^1]);
        RaiseScoreHistoryUpdated();
        s_onScoreAdded.Handlers?.Invoke(score);
        UpdateStats();
    }

    /// <summary>Counts one cleared target, then raises <see cref="OnStatsUpdated"/>.</summary>
    public void RegisterKill()
    {
        if (!isGameActive) return;
        totalKills++;
        UpdateStats();
    }

    /// <summary>Counts one headshot (called after the hit itself was registered) and recomputes <see cref="headshotRate"/>. No event.</summary>
    public void RegisterHeadshot()
    {
        if (!isGameActive) return;
        totalHeadshots++;
        RefreshHeadshotRate();
    }

    /// <summary>Adds one reaction time (seconds) and updates the fastest and the mean. No event.</summary>
    public void RecordReactionTime(float reactionTime)
    {
        if (!isGameActive) return;
        reactionTimes.Add(reactionTime);
        if (fastestReactionTime == 0f || reactionTime < fastestReactionTime) fastestReactionTime = reactionTime;
        float sum = 0f;
        for (int i = 0; i < reactionTimes.Count; i++) sum += reactionTimes[i];
        averageReactionTime = sum / reactionTimes.Count;
    }

    /// <summary>Hits / shots × 100; 0 with no shots.</summary>
    public float GetAccuracy() => totalShots > 0 ? (float)totalHits / totalShots * 100f : 0f;

    /// <summary>Game-clock seconds since the last <see cref="StartGame"/>.</summary>
    public float GetGameDuration() => Elapsed;

    /// <summary>The configured length of a game: the mode's <see cref="GameModeBase.ConfiguredGameDuration"/>, 0 with no mode.</summary>
    public float GetTotalGameDuration() => currentMode != null ? currentMode.ConfiguredGameDuration : 0f;

    /// <summary>
    /// Seconds left of the running game, never below 0; 0 when idle or with no mode. Paused time
    /// does not count, since the game clock stands still. The mode, not this, ends the game.
    /// </summary>
    public float GetRemainingTime()
    {
        if (!isGameActive || currentMode == null) return 0f;
        return MathF.Max(0f, GetTotalGameDuration() - Elapsed);
    }

    /// <summary>
    /// Moves <see cref="killEffect"/> to <paramref name="position"/> and plays it. A burst still
    /// running from an earlier kill is restarted, so every kill shows its own burst (the effect
    /// should simulate in world space, so the earlier sparks stay where they were).
    /// </summary>
    public void ShowKillEffect(Vector3 position)
    {
        if (killEffect == null) return;
        killEffect.Transform.Position = position;
        if (!killEffect.GameObject.ActiveSelf) killEffect.GameObject.SetActive(true);
        if (killEffect.IsEmitting) killEffect.Stop();
        killEffect.Play();
    }

    private void RefreshHeadshotRate()
    {
        // Recomputed on every scored hit as well as on every headshot: a rate refreshed only at
        // headshots would keep reading 100 % after one head hit followed by body hits.
        headshotRate = totalHits > 0 ? (float)totalHeadshots / totalHits * 100f : 0f;
    }

    private void UpdateStats() =>
        s_onStatsUpdated.Handlers?.Invoke(totalShots, totalHits, totalMisses, totalScore, GetAccuracy(), totalKills);

    private void RaiseScoreHistoryUpdated()
    {
        ScoreHistoryEvent? handler = s_onScoreHistoryUpdated.Handlers;
        // Views only when someone listens: a game without a chart allocates nothing per event.
        if (handler is null) return;
        handler(_frozenTimes.Snapshot(), _frozenScores.Snapshot());
    }

    private void RecordGameResult()
    {
        IGameResultSink? sink = ResultSink;
        if (sink is null)
        {
            Host.Log.Warning("[GameController] ScoreRecordSystem 未找到，无法记录分数");
            return;
        }
        string? recordType = sink.RecordGameResult(
            currentModeType,
            totalScore,
            totalShots,
            totalHits,
            totalMisses,
            Elapsed,
            averageReactionTime,
            fastestReactionTime,
            totalHeadshots,
            headshotRate,
            totalKills);
        if (recordType is not null) Host.Log.Info("🎉 恭喜！创造了新纪录: " + recordType);
    }
}
