namespace Sightline.Engine;

/// <summary>One log line as written: its level and exact text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);
