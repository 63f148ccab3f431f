namespace Morvane.Server.Tests;

/// <summary>A clock the test sets; the server reads its date and the builders their interval from it.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => now;
}
