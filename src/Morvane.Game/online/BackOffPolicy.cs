namespace Morvane;

/// <summary>
/// How long to wait before trying the server again after a failure that may pass (no
/// connection, a timeout, a server error): the wait doubles with every failure in a row up to
/// <see cref="longest"/>, and each wait is drawn between half and all of that, so many clients
/// that lost the server together do not come back in step. A wait the server asks for
/// (Retry-After) is honoured but never shorter than that back-off, nor longer than
/// <see cref="longestAsked"/>: a "retry at once" or a date in the past must not turn into a
/// storm of requests, and a wait of decades must not stop the game from ever trying again.
/// </summary>
public sealed record BackOffPolicy(TimeSpan first, TimeSpan longest, TimeSpan longestAsked)
{
    public static readonly BackOffPolicy Default = new(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2), TimeSpan.FromHours(1));

    public BackOffPolicy(TimeSpan first, TimeSpan longest)
        : this(first, longest, TimeSpan.FromHours(1))
    {
    }

    /// <summary>The wait after the <paramref name="failures"/>-th failure in a row (1 for the first).</summary>
    public TimeSpan Delay(int failures, Random random)
    {
        var ceiling = Ceiling(failures);
        return TimeSpan.FromTicks((long)(ceiling.Ticks * (0.5 + 0.5 * random.NextDouble())));
    }

    /// <summary>The wait after the <paramref name="failures"/>-th failure in a row when the server asked for <paramref name="asked"/>.</summary>
    public TimeSpan Delay(int failures, Random random, TimeSpan asked)
    {
        var backOff = Delay(failures, random);
        return asked <= backOff ? backOff : asked < longestAsked ? asked : longestAsked;
    }

    /// <summary>The longest wait after the <paramref name="failures"/>-th failure in a row.</summary>
    public TimeSpan Ceiling(int failures)
    {
        var doublings = Math.Clamp(failures - 1, 0, 30);
        var ticks = Math.Min(longest.Ticks, first.Ticks * (double)(1L << doublings));
        return TimeSpan.FromTicks((long)ticks);
    }
}
