using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// The run-long record store: for each training mode the history of finished games (capped at
/// <see cref="maxHistoryPerMode"/>) and the mode's aggregates. It loads every mode from the
/// preference store when it is created, records each game <see cref="GameController"/> hands it
/// (it is the controller's <see cref="GameController.ResultSink"/>), decides whether the game set
/// a record, rewrites that mode's stored text and flushes the preferences at once, then raises
/// <see cref="OnNewRecord"/> (after every game, also when no record was set).
/// <para>
/// Each mode is stored as one indented JSON text under <see cref="saveKeyPrefix"/> + the mode's
/// value name. Saving and loading are <see cref="ScoreRecordStorage"/>'s job (damaged entries are
/// dropped at load, an unreadable text is set aside once under a backup key), the verdict and the
/// aggregates <see cref="RecordStatistics"/>'; this class is the front the game talks to.
/// </para>
/// <para>
/// The date that stamps a finished game comes from <see cref="Clock"/>; it is the only place the
/// game reads the date. The instance and the event live in <see cref="HostLocal{T}"/> slots, so a
/// new host starts without them. A second store (met when the lobby loads again) destroys its
/// object at once.
/// </para>
/// </summary>
public sealed class ScoreRecordSystem : GameBehaviour, IGameResultSink
{
    /// <summary>The new-record verdict: bit 0 a new best score, bit 1 a new best accuracy.</summary>
    public enum RecordType
    {
        None = 0,
        NewHighScore = 1,
        NewHighAccuracy = 2,
        Both = 3,
    }

    public delegate void NewRecordEvent(GameModeType modeType, GameRecord record, RecordType recordType);

    /// <summary>Below this many shots a game's accuracy cannot set a record (a lucky 1 of 1 is no feat).</summary>
    public const int MinShotsForAccuracyRecord = 10;

    /// <summary>Inserted between the mode's key and the UTC stamp of a backup of an unreadable text.</summary>
    public const string UnreadableSuffix = "_unreadable_";

    private static readonly HostSingleton<ScoreRecordSystem> s_instance = new();
    private static readonly HostLocal<NewRecordEvent> s_onNewRecord = new();
    private static readonly GameModeType[] s_modes = Enum.GetValues<GameModeType>();

    /// <summary>History cap per mode; older games are dropped from the front.</summary>
    public int maxHistoryPerMode = 100;

    /// <summary>Prefix of the storage keys.</summary>
    public string saveKeyPrefix = "ScoreRecord_";

    /// <summary>One entry per mode, filled when the store is created.</summary>
    public readonly Dictionary<GameModeType, ModeStatistics> modeStatistics = new();

    private bool _isDuplicate;
    private ScoreRecordStorage? _storage;

    /// <summary>
    /// "Now" in local time with its offset: stamps finished games and backup keys. By default the
    /// host's calendar; set it before the store wakes (in the configure step of <c>AddComponent</c>)
    /// to give this store a date of its own.
    /// </summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => GameHost.Current.Calendar.Now;

    /// <summary>The run's store in the current host, or null (also once it is destroyed).</summary>
    public static ScoreRecordSystem? Instance => s_instance.Instance;

    /// <summary>Raised after every recorded game, once its mode is saved; also with <see cref="RecordType.None"/>.</summary>
    public static event NewRecordEvent? OnNewRecord
    {
        add => s_onNewRecord.Value = (NewRecordEvent?)Delegate.Combine(s_onNewRecord.Value, value);
        remove => s_onNewRecord.Value = (NewRecordEvent?)Delegate.Remove(s_onNewRecord.Value, value);
    }

    /// <summary>The store's clock when a store exists in the current host, otherwise the host's calendar.</summary>
    internal static DateTimeOffset CurrentTime() => Instance is { } store ? store.Clock() : GameHost.Current.Calendar.Now;

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this))
        {
            _isDuplicate = true;
            return;
        }
        GameController.ResultSink = this;
        LoadAllModes();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        s_instance.Release(this);
        // The sink reads as empty once this object is destroyed; clear it unless another store took it.
        IGameResultSink? sink = GameController.ResultSink;
        if (sink is null || ReferenceEquals(sink, this)) GameController.ResultSink = null;
    }

    /// <summary>Records a game stamped with <see cref="Clock"/>'s now; see <see cref="RecordGameResultWithTime"/>.</summary>
    public RecordType RecordGameResult(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
        float avgReactionTime, float fastestReactionTime, int headshots, float headshotRateParam, int kills) =>
        RecordGameResultWithTime(modeType, score, shots, hits, misses, duration, avgReactionTime, fastestReactionTime,
            Clock(), headshots, headshotRateParam, kills);

    /// <summary>
    /// Appends one game played at <paramref name="customTime"/> to its mode: decides the verdict
    /// against the statistics before this game, updates them, saves the mode (flushing the
    /// preferences), raises <see cref="OnNewRecord"/> and returns the verdict. A mode without
    /// statistics logs an error, stores nothing and returns <see cref="RecordType.None"/>.
    /// </summary>
    public RecordType RecordGameResultWithTime(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
        float avgReactionTime, float fastestReactionTime, DateTimeOffset customTime, int headshots, float headshotRateParam, int kills)
    {
        if (!modeStatistics.TryGetValue(modeType, out ModeStatistics? stats))
        {
            Host.Log.Error($"[ScoreRecordSystem] 未找到模式 {modeType} 的统计数据");
            return RecordType.None;
        }

        var record = new GameRecord
        {
            modeType = modeType,
            score = score,
            shots = shots,
            hits = hits,
            misses = misses,
            accuracy = shots > 0 ? (float)hits / shots * 100f : 0f,
            duration = duration,
            averageReactionTime = avgReactionTime,
            fastestReactionTime = fastestReactionTime,
            headshots = headshots,
            headshotRate = headshotRateParam,
            kills = kills,
        };
        record.SetPlayTime(customTime);

        RecordType type = RecordStatistics.Decide(stats, record);
        RecordStatistics.Apply(stats, record, maxHistoryPerMode, Host.Log);
        SaveMode(modeType, stats);
        s_onNewRecord.Value?.Invoke(modeType, record, type);
        if (type != RecordType.None) Host.Log.Info($"🎉 [ScoreRecordSystem] 新纪录！模式: {modeType}, 类型: {type}");
        return type;
    }

    /// <summary>The live statistics of the mode (read them; only the store changes them), or null.</summary>
    public ModeStatistics? GetStatistics(GameModeType modeType) =>
        modeStatistics.TryGetValue(modeType, out ModeStatistics? stats) ? stats : null;

    /// <summary>The newest game of the mode, or null for a mode without statistics or games.</summary>
    public GameRecord? GetLastRecord(GameModeType modeType)
    {
        ModeStatistics? stats = GetStatistics(modeType);
        return stats is { history.Count: > 0 } ? stats.history[^1] : null;
    }

    /// <summary>The mode's best score; 0 for a mode without statistics.</summary>
    public float GetHighestScore(GameModeType modeType) => GetStatistics(modeType)?.highestScore ?? 0f;

    /// <summary>The mode's best accuracy in percent; 0 for a mode without statistics.</summary>
    public float GetHighestAccuracy(GameModeType modeType) => GetStatistics(modeType)?.highestAccuracy ?? 0f;

    /// <summary>
    /// Whether a score and an accuracy would beat the mode's bests (strictly), with no shot-count
    /// rule; <see cref="RecordType.None"/> for a mode without statistics.
    /// </summary>
    public RecordType IsNewRecord(GameModeType modeType, float score, float accuracy)
    {
        ModeStatistics? stats = GetStatistics(modeType);
        if (stats is null) return RecordType.None;
        RecordType type = RecordType.None;
        if (score > stats.highestScore) type |= RecordType.NewHighScore;
        if (accuracy > stats.highestAccuracy) type |= RecordType.NewHighAccuracy;
        return type;
    }

    /// <summary>Replaces the mode's statistics by new ones and saves them; nothing for a mode without statistics.</summary>
    public void ClearModeData(GameModeType modeType)
    {
        if (!modeStatistics.ContainsKey(modeType)) return;
        var fresh = new ModeStatistics(modeType);
        modeStatistics[modeType] = fresh;
        SaveMode(modeType, fresh);
    }

    /// <summary>
    /// Empties every mode's history and zeroes its game count, bests and score and accuracy
    /// averages, then saves it. The fastest and average reaction times are kept.
    /// </summary>
    public void ClearAllData()
    {
        for (int i = 0; i < s_modes.Length; i++)
        {
            if (!modeStatistics.TryGetValue(s_modes[i], out ModeStatistics? stats)) continue;
            stats.history.Clear();
            stats.totalGamesPlayed = 0;
            stats.highestScore = 0f;
            stats.highestAccuracy = 0f;
            stats.averageScore = 0f;
            stats.averageAccuracy = 0f;
            SaveMode(s_modes[i], stats);
        }
    }

    /// <summary>The storage key of a mode: <see cref="saveKeyPrefix"/> + its value name.</summary>
    public string KeyOf(GameModeType modeType) => saveKeyPrefix + modeType.ToString();

    string? IGameResultSink.RecordGameResult(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
        float avgReactionTime, float fastestReactionTime, int headshots, float headshotRate, int kills)
    {
        RecordType type = RecordGameResult(modeType, score, shots, hits, misses, duration, avgReactionTime,
            fastestReactionTime, headshots, headshotRate, kills);
        return type == RecordType.None ? null : type.ToString();
    }

    private ScoreRecordStorage Storage => _storage ??= new ScoreRecordStorage(Host.Log, () => Clock());

    private void LoadAllModes()
    {
        for (int i = 0; i < s_modes.Length; i++)
        {
            GameModeType mode = s_modes[i];
            modeStatistics[mode] = Storage.Load(mode, KeyOf(mode));
        }
    }

    private void SaveMode(GameModeType modeType, ModeStatistics stats) => Storage.Save(modeType, KeyOf(modeType), stats);
}
