using System.Globalization;

namespace Sightline.Engine.Storage;

/// <summary>
/// The host's key-value preferences: floats, ints and strings, each key holding one typed value.
/// <list type="bullet">
/// <item>Reading a key with another type than it was written with returns the default, the way a
/// missing key does (a key written as an int is not a float).</item>
/// <item>Writes stay in memory until <see cref="Save"/>, which replaces <c>prefs.json</c> in the
/// data folder atomically: the new text goes to <c>prefs.json.tmp</c>, is flushed to the disk,
/// then renamed over the old file. A crash at any point leaves either the old or the new file.</item>
/// <item>At load a leftover <c>prefs.json.tmp</c> (a save cut short) is deleted; the old file
/// stays authoritative. A damaged file is moved aside to
/// <c>prefs.json.damaged-yyyyMMdd-HHmmss</c> (stamped with the damaged file's own last-write
/// time, UTC; a counter is added when that name is taken), reported once as a warning, and the
/// game starts with defaults.</item>
/// <item>Save failures (disk full, no permission) are logged as errors and keep the values in
/// memory; nothing here throws into game code except a null key.</item>
/// </list>
/// Each host has its own store; without a data folder it lives in memory only and
/// <see cref="Save"/> writes nothing.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly GameHost _host;
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    internal PreferenceStore(GameHost host) => _host = host;

    /// <summary>Path of <c>prefs.json</c>; null when the store is memory-only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when some write has not been saved yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>
    /// While true, <see cref="Save"/> writes nothing (and reports success): a replay plays under the
    /// recording's settings, and the game saving them (the settings panel closing) must not put
    /// them in the player's file. The values stay unsaved, for the next save after it ends.
    /// </summary>
    public bool SavingSuspended { get; set; }

    /// <summary>
    /// True between <see cref="DeferSaves"/> and <see cref="ResumeSaves"/>: a <see cref="Save"/>
    /// then only notes that it was asked for (and reports success), and the resume writes the values
    /// as they are by then. The window holds saves until its first frame is presented, so that the
    /// defaults a first start stores (a JSON writer's first use and a flush to the disk) never hold
    /// up the lobby's first frame. <see cref="SavingSuspended"/> wins over a deferral: a save asked
    /// for while suspended is not written at the resume either.
    /// </summary>
    public bool SavesDeferred { get; private set; }

    private bool _deferredSaveAsked;

    public int Count => _values.Count;

    /// <summary>
    /// Moves with every write, removal and load; while it stands still every key holds what it
    /// held, so a value read once can be kept instead of being looked up again every frame.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to cut a save short.</summary>
    internal Action? BeforeReplace { get; set; }

    private string TempPath => FilePath + ".tmp";

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out PreferenceValue v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out PreferenceValue v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    /// <summary>Writes a float (replacing any value of another type under the key).</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Writes a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    /// <summary>Every key that starts with <paramref name="prefix"/> (ordinal), in ordinal order.</summary>
    public List<string> KeysStartingWith(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var keys = new List<string>();
        foreach (string key in _values.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>The type of the key's value, or null when it has none.</summary>
    public PreferenceKind? KindOf(string key) => _values.TryGetValue(Check(key), out PreferenceValue v) ? v.Kind : null;

    public void DeleteKey(string key)
    {
        if (!_values.Remove(Check(key))) return;
        HasUnsavedChanges = true;
        Version++;
    }

    /// <summary>Removes every key (the file changes at the next <see cref="Save"/>).</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        HasUnsavedChanges = true;
        Version++;
    }

    /// <summary>
    /// Writes every value to <c>prefs.json</c> atomically. Returns false (after logging an error)
    /// when the file could not be written; the values stay in memory either way.
    /// </summary>
    public bool Save()
    {
        if (SavingSuspended) return true;
        if (SavesDeferred)
        {
            _deferredSaveAsked = true;
            return true;
        }
        if (FilePath is null)
        {
            HasUnsavedChanges = false;
            return true;
        }
        string tmp = TempPath;
        try
        {
            byte[] bytes = PreferenceFile.Write(_values);
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The rename below must never expose a file whose contents are still in the cache.
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            _host.Log.Error($"[Prefs] 保存偏好设置失败: {FilePath} ({ex.Message})");
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>Holds every <see cref="Save"/> until <see cref="ResumeSaves"/> (see <see cref="SavesDeferred"/>).</summary>
    public void DeferSaves() => SavesDeferred = true;

    /// <summary>
    /// Ends a deferral: when a save was asked for meanwhile, saves now and returns its result;
    /// otherwise writes nothing and returns true. Harmless when nothing is deferred.
    /// </summary>
    public bool ResumeSaves()
    {
        SavesDeferred = false;
        if (!_deferredSaveAsked) return true;
        _deferredSaveAsked = false;
        return Save();
    }

    /// <summary>Reads <c>dataDirectory/prefs.json</c>; null keeps the store in memory only.</summary>
    internal void Load(string? dataDirectory)
    {
        Version++;
        _values.Clear();
        HasUnsavedChanges = false;
        if (string.IsNullOrEmpty(dataDirectory))
        {
            FilePath = null;
            return;
        }
        FilePath = Path.Combine(dataDirectory, FileName);
        if (File.Exists(TempPath) && !TryDelete(TempPath))
            _host.Log.Warning($"[Prefs] 无法删除残留的临时文件: {TempPath}");
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            _host.Log.Error($"[Prefs] 无法读取偏好设置文件: {FilePath} ({ex.Message})");
            return;
        }
        if (PreferenceFile.TryRead(bytes, _values, out _)) return;

        // Half-read values from a damaged file would mix with defaults; start clean.
        _values.Clear();
        MoveAside(FilePath);
    }

    private void MoveAside(string path)
    {
        string stamp;
        try
        {
            stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            stamp = "unknown";
        }
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            _host.Log.Warning($"[Prefs] 偏好设置文件已损坏，已移至 {target}，使用默认值");
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            // The damaged file stays where it is; the next save replaces it, so say so loudly.
            _host.Log.Error($"[Prefs] 偏好设置文件已损坏，且无法移走: {path} ({ex.Message})，使用默认值");
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        _values[Check(key)] = value;
        HasUnsavedChanges = true;
        Version++;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return false;
        }
    }

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;
}
