namespace Morvane.Engine;

/// <summary>Writes every line to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !Debug.ShowDebugLines)
            return;
        var line = LogFormat.Line(level, message);
        if (level == LogLevel.Error)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}
