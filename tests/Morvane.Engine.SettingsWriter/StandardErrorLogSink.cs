namespace Morvane.Engine.SettingsWriter;

/// <summary>Sends the engine's log to standard error, which keeps standard output for the write log.</summary>
internal sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
