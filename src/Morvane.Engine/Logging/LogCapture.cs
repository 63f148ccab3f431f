namespace Morvane.Engine;

/// <summary>
/// Records every message logged while it is open, so tests can assert on the game's fixed texts.
/// Dispose it to stop recording.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    public LogCapture()
    {
        Debug.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
                return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) =>
        Entries.Any(e => e.Level == level && e.Message == message);

    public int Count(LogLevel level, string message) =>
        Entries.Count(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
            entries.Add(new LogEntry(level, message));
    }

    public void Dispose() => Debug.RemoveSink(this);
}
