namespace Morvane.Arena;

/// <summary>
/// Counts what the arena drops, by kind, and writes at most one line per kind a minute (with the
/// count so far), so a flood of bad packets cannot flood the log or slow the tick.
/// </summary>
public sealed class FaultLog
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, (long count, DateTime lastLine)> kinds = new();
    private readonly Func<DateTime> now;

    public FaultLog(Func<DateTime>? clock = null) => now = clock ?? (() => DateTime.UtcNow);

    public long this[string kind] => kinds.TryGetValue(kind, out var entry) ? entry.count : 0;

    public long Total => kinds.Values.Sum(v => v.count);

    public void Count(string kind)
    {
        var at = now();
        if (!kinds.TryGetValue(kind, out var entry))
        {
            kinds[kind] = (1, at);
            Debug.LogWarning($"Arena dropped {kind} (1 so far; one line a minute for this kind)");
            return;
        }
        entry.count++;
        if (at - entry.lastLine >= Quiet)
        {
            entry.lastLine = at;
            Debug.LogWarning($"Arena dropped {kind} ({entry.count} so far)");
        }
        kinds[kind] = entry;
    }
}
