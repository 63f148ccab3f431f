namespace Morvane;

/// <summary>
/// How long to wait before trying the server again after a failure that may pass (no
/// connection, a timeout, a server error): the wait doubles with every failure in a row up to
/// <see cref="longest"/>, and each wait is drawn between half and all of that, so many clients
/// that lost the server together do not come back in step.
/// </summary>
public sealed record BackOffPolicy(TimeSpan first, TimeSpan longest)
{
    public static readonly BackOffPolicy Default = new(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2));

    /// <summary>The wait after the <paramref name="failures"/>-th failure in a row (1 for the first).</summary>
    public TimeSpan Delay(int failures, Random random)
    {
        var ceiling = Ceiling(failures);
        return TimeSpan.FromTicks((long)(ceiling.Ticks * (0.5 + 0.5 * random.NextDouble())));
    }

    /// <summary>The longest wait after the <paramref name="failures"/>-th failure in a row.</summary>
    public TimeSpan Ceiling(int failures)
    {
        var doublings = Math.Clamp(failures - 1, 0, 30);
        var ticks = Math.Min(longest.Ticks, first.Ticks * (double)(1L << doublings));
        return TimeSpan.FromTicks((long)ticks);
    }
}
