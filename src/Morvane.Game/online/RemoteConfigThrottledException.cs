namespace Morvane;

/// <summary>The configuration source refused a fetch until <see cref="retryAfter"/> has passed.</summary>
public sealed class RemoteConfigThrottledException : Exception
{
    public RemoteConfigThrottledException(TimeSpan retryAfter)
        : base("Remote configuration fetch throttled")
    {
        this.retryAfter = retryAfter;
    }

    public TimeSpan retryAfter { get; }
}
