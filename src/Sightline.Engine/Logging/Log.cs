namespace Sightline.Engine;

/// <summary>
/// The host's log. Lines keep their exact text (game behaviour is checked by them); each goes to
/// the entries list (readable by tests), to standard error when enabled and to the log file when
/// one is opened. File lines carry a level prefix; the entries list keeps the bare text.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogEntry> _entries = new(256);
    private readonly Func<int> _frame;
    private StreamWriter? _file;

    internal Log(Func<int> frame) => _frame = frame;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Raised after each line is recorded.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>Echo lines to standard error.</summary>
    public bool WriteToStandardError { get; set; }

    /// <summary>Most lines kept in memory; the oldest are dropped past it.</summary>
    public int Capacity { get; set; } = 100_000;

    public string? FilePath { get; private set; }

    /// <summary>Appends to a log file (its folder is created); failures leave the log on standard error only.</summary>
    public void OpenFile(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"[Engine] 无法打开日志文件: {path} ({ex.Message})");
        }
    }

    public void Info(string text) => Write(LogLevel.Information, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception thrown by <paramref name="where"/> as one error line plus its stack trace in the file.</summary>
    public void Exception(Exception ex, string where)
    {
        Write(LogLevel.Error, $"[Engine] {where} 异常: {ex.GetType().Name}: {ex.Message}");
        _file?.WriteLine(ex.ToString());
    }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frame());
        if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 10);
        _entries.Add(entry);
        string prefix = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR ", _ => "INFO " };
        if (WriteToStandardError) Console.Error.WriteLine(prefix + text);
        _file?.WriteLine(prefix + text);
        LineWritten?.Invoke(entry);
    }

    /// <summary>True if some line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment)
    {
        foreach (LogEntry e in _entries) if (e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
