/*
 * Collects log entries in memory: each logger made by CreateLogger adds to the one queue of its
 * provider, whatever its category, and tests read them through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests;

/// <summary>The server's log lines of warning and above, kept for a test to count.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(string category, LogLevel level, string message, Exception? exception)> lines = new();

    /// <summary>
    /// A copy taken at the time of the call; entries logged later do not appear in it.
    /// </summary>
    public IReadOnlyList<(string category, LogLevel level, string message, Exception? exception)> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is checked again
            // here.
            if (IsEnabled(logLevel))
                log.lines.Enqueue((category, logLevel, formatter(state, exception), exception));
        }
    }
}
