namespace Morvane.Server.Tests;

/// <summary>
/// A test that breaks a PostgreSQL server of its own (stops it with SIGSTOP, fills a small
/// tmpfs under a tablespace): it needs root, Linux and PostgreSQL's programs, as CI has;
/// elsewhere it is skipped with the reason.
/// </summary>
public sealed class DatabaseFaultFactAttribute : FactAttribute
{
    public DatabaseFaultFactAttribute()
    {
        if (ThrowAwayCluster.UnavailableReason is { } reason)
            Skip = reason;
    }
}
