namespace Morvane.Engine;

/// <summary>The single-line shape shared by the console and the log file.</summary>
internal static class LogFormat
{
    public static string Line(LogLevel level, string message)
    {
        // Keep one message on one line, whatever the caller passed in.
        var flat = message.Replace('\n', ' ').Replace('\r', ' ');
        return level switch
        {
            LogLevel.Warning => "[warning] " + flat,
            LogLevel.Error => "[error] " + flat,
            LogLevel.Debug => "[debug] " + flat,
            _ => "[info] " + flat,
        };
    }
}
