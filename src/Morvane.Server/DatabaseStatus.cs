namespace Morvane.Server;

/// <summary>
/// What the requests of this instance last saw of the database's writes: the health check
/// reports an outage that only writes meet (a full disk under the scores, a database turned
/// read-only), even when its own small probe still goes through.
/// </summary>
public sealed class DatabaseStatus(TimeProvider clock)
{
    /// <summary>How long a failed write keeps the instance unhealthy when no write has gone through since.</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromSeconds(30);

    private long lastFailure = long.MinValue, lastSuccess = long.MinValue;
    private string? lastReason;

    public void WriteFailed(string reason)
    {
        lastReason = reason;
        Interlocked.Exchange(ref lastFailure, clock.GetTimestamp());
    }

    public void WriteSucceeded()
    {
        // Written only when it changes anything, so a busy server does not fight over one cache line.
        if (Interlocked.Read(ref lastFailure) > Interlocked.Read(ref lastSuccess))
            Interlocked.Exchange(ref lastSuccess, clock.GetTimestamp());
    }

    /// <summary>Why writes fail now, or null when the last write went through or the failure is old.</summary>
    public string? FailingWrites()
    {
        var failure = Interlocked.Read(ref lastFailure);
        if (failure == long.MinValue || failure <= Interlocked.Read(ref lastSuccess) || clock.GetElapsedTime(failure) > Memory)
            return null;
        return lastReason;
    }
}
