namespace Sightline.Engine;

public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One log line as written: its level and exact text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);
