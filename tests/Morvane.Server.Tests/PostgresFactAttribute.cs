namespace Morvane.Server.Tests;

/// <summary>A test on the real database: skipped without one on a developer machine, run (and failing) in CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestPostgres.Required && TestPostgres.UnreachableReason is { } reason)
            Skip = reason;
    }
}
