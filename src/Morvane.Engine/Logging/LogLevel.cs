namespace Morvane.Engine;

/// <summary>Severity of one log line.</summary>
public enum LogLevel
{
    /// <summary>Diagnostics for developers: kept out of the console and the log file unless asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
