namespace Sightline.Engine;

/// <summary>
/// The host's log. Lines keep their exact text (game behaviour is checked by them); each goes to
/// the entries list (readable by tests), to standard error when enabled and to the log file when
/// one is opened. File and standard-error lines carry a level prefix ("INFO ", "WARN ",
/// "ERROR "); the entries list keeps the bare text. A line costs no allocation of its own: the
/// entry keeps the caller's string, and the prefixed line is put together in a buffer the log
/// reuses and handed to each output in one write. Writing is safe from any thread. A log file
/// that stops accepting writes (disk full, removed device) is closed with one warning and the log
/// carries on without it: logging never throws into game code.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogEntry> _entries = new(256);
    private readonly Func<int> _frame;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private char[] _line = new char[256];
    private int _capacity = 100_000;

    internal Log(Func<int> frame) => _frame = frame;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Raised after each line is recorded.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>Echo lines to standard error.</summary>
    public bool WriteToStandardError { get; set; }

    /// <summary>Most lines kept in memory (at least 1); the oldest tenth is dropped when it is reached.</summary>
    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(1, value);
    }

    /// <summary>The log file being written, or null when none is open (never opened, closed, or failed).</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Appends to a log file (its folder is created). On failure the previously open file, if
    /// any, stays open and a warning is logged.
    /// </summary>
    public void OpenFile(string path)
    {
        StreamWriter writer;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Warning($"[Engine] 无法打开日志文件: {path} ({ex.Message})");
            return;
        }
        lock (_gate)
        {
            CloseFile();
            _file = writer;
            FilePath = path;
        }
    }

    public void Info(string text) => Write(LogLevel.Information, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception thrown by <paramref name="where"/> as one error line plus its stack trace in the file.</summary>
    public void Exception(Exception ex, string where)
    {
        Write(LogLevel.Error, $"[Engine] {where} 异常: {ex.GetType().Name}: {ex.Message}");
        lock (_gate) WriteFileLine(ex.ToString());
    }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frame());
        lock (_gate)
        {
            if (_entries.Count >= _capacity) _entries.RemoveRange(0, Math.Max(1, _capacity / 10));
            _entries.Add(entry);
            ReadOnlySpan<char> line = PrefixedLine(level, text);
            if (WriteToStandardError) Console.Error.WriteLine(line);
            WriteFileLine(line);
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>True if some line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (LogEntry e in _entries) if (e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR ",
        _ => "INFO ",
    };

    // Caller holds _gate. The span lives in _line until the next call.
    private ReadOnlySpan<char> PrefixedLine(LogLevel level, string text)
    {
        string prefix = Prefix(level);
        ReadOnlySpan<char> body = text; // empty for a null text, as concatenation had it
        int length = prefix.Length + body.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        prefix.CopyTo(_line);
        body.CopyTo(_line.AsSpan(prefix.Length));
        return _line.AsSpan(0, length);
    }

    // Caller holds _gate.
    private void WriteFileLine(ReadOnlySpan<char> line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            string path = FilePath ?? "";
            CloseFile();
            // Recorded without recursing into Write: the file is already gone.
            string text = $"[Engine] 日志文件写入失败，已停止写入: {path} ({ex.Message})";
            _entries.Add(new LogEntry(LogLevel.Warning, text, _frame()));
            if (WriteToStandardError) Console.Error.WriteLine(Prefix(LogLevel.Warning) + text);
        }
    }

    // Caller holds _gate.
    private void CloseFile()
    {
        StreamWriter? file = _file;
        _file = null;
        FilePath = null;
        if (file is null) return;
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // Flushing the last buffered bytes failed; the file is closed regardless.
        }
    }
}
