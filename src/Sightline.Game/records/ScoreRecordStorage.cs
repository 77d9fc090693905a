using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// The saving and loading side of the record store: one indented JSON text per mode in the
/// preference store, flushed at every save.
/// <list type="bullet">
/// <item>A text with damaged entries loads without them (<see cref="StoredModeReader"/>) and says so
/// in one warning; its key is rewritten only by the mode's next game.</item>
/// <item>A text that is not a JSON object at all is copied to a backup key
/// (<c>key + "_unreadable_" + UTC stamp</c>), flushed, reported as an error, and the mode starts
/// with new statistics. The same text is set aside once: when a backup of the mode already holds
/// it (as at every launch until the mode's next game), no new copy is made.</item>
/// </list>
/// </summary>
internal sealed class ScoreRecordStorage
{
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _now;

    /// <param name="log">Where load and save lines go.</param>
    /// <param name="now">The store's clock; it stamps backup keys.</param>
    public ScoreRecordStorage(Log log, Func<DateTimeOffset> now)
    {
        _log = log;
        _now = now;
    }

    /// <summary>The mode's statistics from <paramref name="key"/>; new ones when it is absent or unreadable.</summary>
    public ModeStatistics Load(GameModeType mode, string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            _log.Info($"[ScoreRecordSystem] 未找到存档 - 模式: {mode}");
            return new ModeStatistics(mode);
        }

        string text = PlayerPrefs.GetString(key);
        ModeStatistics? stats = StoredModeReader.Read(text, mode, out StoredModeReader.Damage damage);
        if (stats is not null)
        {
            if (damage.Any)
                _log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[ScoreRecordSystem] 存档有损坏的内容 - 模式: {0}，丢弃了 {1} 条无法使用的记录，修复了: {2}；保留 {3} 条记录",
                    mode, damage.DroppedEntries, damage.RepairedMembers.Count > 0 ? string.Join(", ", damage.RepairedMembers) : "无",
                    stats.history.Count));
            _log.Info(string.Format(CultureInfo.InvariantCulture, "[ScoreRecordSystem] 加载数据 - 模式: {0}, 记录数: {1}", mode, stats.history.Count));
            return stats;
        }

        // The text is kept under a backup key before the mode starts over, so a bad byte costs
        // no history; the mode's own key stays as it was until its next game rewrites it.
        string? existing = FindBackupHolding(key, text);
        if (existing is not null)
        {
            _log.Error($"[ScoreRecordSystem] 存档无法读取 - 模式: {mode}，原文已备份在 {existing}，该模式从新的统计开始");
            return new ModeStatistics(mode);
        }
        string backupKey = NewBackupKey(key);
        PlayerPrefs.SetString(backupKey, text);
        PlayerPrefs.Save();
        _log.Error($"[ScoreRecordSystem] 存档无法读取 - 模式: {mode}，原文已备份到 {backupKey}，该模式从新的统计开始");
        return new ModeStatistics(mode);
    }

    /// <summary>Writes the statistics as indented JSON under <paramref name="key"/> and flushes the preferences.</summary>
    public void Save(GameModeType mode, string key, ModeStatistics stats)
    {
        string json = Json.Serialize(stats, indented: true);
        PlayerPrefs.SetString(key, json);
        PlayerPrefs.Save();
        _log.Info(string.Format(CultureInfo.InvariantCulture, "[ScoreRecordSystem] 保存数据 - 模式: {0}, 记录数: {1}, JSON长度: {2}",
            mode, stats.history.Count, json.Length));
    }

    private static string? FindBackupHolding(string key, string text)
    {
        foreach (string candidate in PlayerPrefs.KeysStartingWith(key + ScoreRecordSystem.UnreadableSuffix))
            if (string.Equals(PlayerPrefs.GetString(candidate), text, StringComparison.Ordinal))
                return candidate;
        return null;
    }

    private string NewBackupKey(string key)
    {
        string stamp = _now().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string backupKey = key + ScoreRecordSystem.UnreadableSuffix + stamp;
        // Two damaged loads within one second must not overwrite the first backup.
        for (int n = 1; PlayerPrefs.HasKey(backupKey); n++)
            backupKey = key + ScoreRecordSystem.UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return backupKey;
    }
}
