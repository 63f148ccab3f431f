namespace Morvane.Server.Tests;

/// <summary>
/// A clock that stands still until a test moves it. Its timers run on real time; it counts the
/// ones made with each due time, so a test can wait for a background loop's next tick.
/// </summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    private readonly Dictionary<TimeSpan, int> timersByDueTime = new();

    public DateTimeOffset now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>How many timers were made to fire after <paramref name="dueTime"/> (a delay of that length).</summary>
    public int TimersMade(TimeSpan dueTime)
    {
        lock (timersByDueTime)
            return timersByDueTime.GetValueOrDefault(dueTime);
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        lock (timersByDueTime)
            timersByDueTime[dueTime] = timersByDueTime.GetValueOrDefault(dueTime) + 1;
        return base.CreateTimer(callback, state, dueTime, period);
    }
}
