namespace Morvane.Engine;

/// <summary>One logged message, as a capture records it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
