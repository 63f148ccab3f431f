namespace Morvane.Engine;

/// <summary>
/// The log facade: one plain line per message, to every attached sink (console by default,
/// the log file once a host opens one, captures in tests).
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = { new ConsoleLogSink() };

    public static void Log(object? message) => Write(LogLevel.Info, message);

    /// <summary>A diagnostic line: captures see it, the console and the log file only when <see cref="ShowDebugLines"/> is on.</summary>
    public static void LogDebug(object? message) => Write(LogLevel.Debug, message);

    /// <summary>Whether debug lines reach the console and the log file (a host's --log-level debug).</summary>
    public static bool ShowDebugLines { get; set; }

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>Turns the console sink on or off (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => Array.Exists(sinks, s => s is ConsoleLogSink);
        set
        {
            if (value == ConsoleEnabled)
                return;
            if (value)
                AddSink(new ConsoleLogSink());
            else
                RemoveSinks(s => s is ConsoleLogSink);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            sinks = sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink) => RemoveSinks(s => ReferenceEquals(s, sink));

    private static void RemoveSinks(Predicate<ILogSink> match)
    {
        lock (Gate)
            sinks = Array.FindAll(sinks, s => !match(s));
    }

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        // Sinks are swapped as a whole array, so the loop needs no lock.
        foreach (var sink in sinks)
            sink.Write(level, text);
    }
}
