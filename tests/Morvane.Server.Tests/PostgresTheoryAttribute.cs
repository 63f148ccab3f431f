/*
 * Skips a theory, with the reason, when the database cannot be reached and is not required.
 */
namespace Morvane.Server.Tests;

/// <summary>The theory form of <see cref="PostgresFactAttribute"/>.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (!TestPostgres.Required && TestPostgres.UnreachableReason is { } reason)
            Skip = reason;
    }
}
