using System.Globalization;
using System.Text.RegularExpressions;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// The replay files in <c>&lt;data&gt;/replays/</c>: the best game of each mode and the last
/// <see cref="KeepLast"/> games; older files are removed when a game is stored. A file is named by
/// the time it was stored, its mode and its score (all the game's own values, never outside text),
/// so keeping and choosing need no file to be opened. Writes are atomic (see <see cref="DataFiles.WriteAtomic"/>),
/// so a crash leaves either the whole file or none.
/// </summary>
public sealed partial class ReplayStore
{
    public const string FolderName = "replays";
    public const string Extension = ".slrp";
    public const int KeepLast = 20;

    private readonly object _gate = new();

    public ReplayStore(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    /// <summary>The folder the replays are kept in.</summary>
    public string Folder { get; }

    /// <summary>The store of <paramref name="host"/>'s data folder, or null when the host keeps no files.</summary>
    public static ReplayStore? For(GameHost host) =>
        string.IsNullOrEmpty(host.Options.DataDirectory) ? null : new ReplayStore(host.Options.DataDirectory);

    /// <summary>
    /// Stores one replay and removes what is no longer kept. Returns the warnings to log (none when
    /// all went well). Safe to call from a background task; calls are serialised.
    /// </summary>
    public IReadOnlyList<string> Save(GameModeType mode, float score, byte[] file, DateTimeOffset when)
    {
        lock (_gate)
        {
            string stamp = when.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            long milli = ScoreKey(score);
            string path = Path.Combine(Folder, $"{stamp}_{mode}_{milli.ToString(CultureInfo.InvariantCulture)}{Extension}");
            for (int n = 1; DataFiles.Exists(path); n++)
                path = Path.Combine(Folder, $"{stamp}-{n.ToString(CultureInfo.InvariantCulture)}_{mode}_{milli.ToString(CultureInfo.InvariantCulture)}{Extension}");
            DataFiles.WriteAtomic(path, file);
            return Prune();
        }
    }

    /// <summary>Every stored replay, newest first.</summary>
    public IReadOnlyList<ReplayStoreEntry> List()
    {
        var entries = new List<ReplayStoreEntry>();
        foreach (string path in DataFiles.List(Folder, "*" + Extension))
            if (TryParse(path) is { } entry) entries.Add(entry);
        entries.Sort(static (a, b) =>
        {
            int byTime = b.StoredUtc.CompareTo(a.StoredUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Path, a.Path);
        });
        return entries;
    }

    /// <summary>
    /// The bytes of the best stored game of <paramref name="mode"/> (highest score, the earlier of
    /// equal ones), or null when there is none. A file that cannot be read or is not a sound
    /// replay is passed over for the next best, and <paramref name="warnings"/> says which and why.
    /// </summary>
    public byte[]? BestReplay(GameModeType mode, List<string>? warnings = null)
    {
        var candidates = new List<ReplayStoreEntry>();
        foreach (ReplayStoreEntry e in List()) if (e.Mode == mode) candidates.Add(e);
        candidates.Sort(static (a, b) =>
        {
            int byScore = b.Score.CompareTo(a.Score);
            return byScore != 0 ? byScore : a.StoredUtc.CompareTo(b.StoredUtc);
        });
        foreach (ReplayStoreEntry candidate in candidates)
        {
            try
            {
                byte[] bytes = ReadFile(candidate.Path);
                ReplayFile.Read(bytes);
                return bytes;
            }
            catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                warnings?.Add($"[Replay] 回放文件无法读取: {Path.GetFileName(candidate.Path)} ({ex.Message})");
            }
        }
        return null;
    }

    /// <summary>
    /// Reads a replay file of any path, refusing one over <see cref="ReplayFile.MaxFileBytes"/>
    /// before reading it (a file that is not a sound replay is left for <see cref="ReplayFile.Read"/> to refuse).
    /// </summary>
    public static byte[] ReadFile(string path)
    {
        return DataFiles.ReadAll(path, ReplayFile.MaxFileBytes, out long length)
            ?? throw new ReplayFormatException(ReplayFormatError.Oversized, $"回放文件过大（{length} 字节，上限 {ReplayFile.MaxFileBytes}）");
    }

    private List<string> Prune()
    {
        var warnings = new List<string>();
        IReadOnlyList<ReplayStoreEntry> all = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < all.Count && i < KeepLast; i++) keep.Add(all[i].Path);
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
        {
            ReplayStoreEntry? best = null;
            foreach (ReplayStoreEntry e in all)
            {
                if (e.Mode != mode) continue;
                if (best is null || e.Score > best.Score || (e.Score == best.Score && e.StoredUtc < best.StoredUtc)) best = e;
            }
            if (best is not null) keep.Add(best.Path);
        }
        foreach (ReplayStoreEntry e in all)
        {
            if (keep.Contains(e.Path)) continue;
            try { DataFiles.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                warnings.Add($"[Replay] 旧回放无法删除: {Path.GetFileName(e.Path)} ({ex.Message})");
            }
        }
        return warnings;
    }

    private static long ScoreKey(float score) => (long)Math.Round(score * 1000.0, MidpointRounding.ToEven);

    private static ReplayStoreEntry? TryParse(string path)
    {
        Match m = NamePattern().Match(Path.GetFileName(path));
        if (!m.Success) return null;
        if (!Enum.TryParse(m.Groups["mode"].Value, out GameModeType mode) || !Enum.IsDefined(mode)) return null;
        if (!long.TryParse(m.Groups["score"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long milli)) return null;
        if (!DateTime.TryParseExact(m.Groups["time"].Value, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc)) return null;
        return new ReplayStoreEntry(path, mode, milli / 1000f, utc);
    }

    [GeneratedRegex(@"^(?<time>\d{8}-\d{6}-\d{3})(-\d+)?_(?<mode>[A-Za-z]+)_(?<score>-?\d{1,15})\.slrp$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
