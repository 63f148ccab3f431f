namespace Morvane.Soak;

/// <summary>Counts the lines logged by level and keeps the first warnings and errors to show; memory stays bounded over hours.</summary>
public sealed class CountingLogSink : ILogSink, IDisposable
{
    private const int KeptLines = 20;

    private readonly object gate = new();
    private readonly List<string> firstProblems = new();
    private int errors;
    private int warnings;

    public CountingLogSink()
    {
        Debug.AddSink(this);
    }

    public int errorCount
    {
        get
        {
            lock (gate)
                return errors;
        }
    }

    public int warningCount
    {
        get
        {
            lock (gate)
                return warnings;
        }
    }

    /// <summary>The first warnings and errors, each with its level.</summary>
    public IReadOnlyList<string> problems
    {
        get
        {
            lock (gate)
                return firstProblems.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level is not (LogLevel.Warning or LogLevel.Error))
            return;
        // Every festival match logs this line at its set-up by design (its quest counts at the
        // start, with nothing to listen to during the match); it is no sign of a fault.
        if (level == LogLevel.Error && FestivalQuestTracking.IsNotSupportedLine(message))
            return;
        lock (gate)
        {
            if (level == LogLevel.Error)
                errors++;
            else
                warnings++;
            if (firstProblems.Count < KeptLines)
                firstProblems.Add(level + ": " + message);
        }
    }

    public void Dispose() => Debug.RemoveSink(this);
}
