using System.Reflection;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Brings the schema up to date from the numbered SQL scripts under Migrations/: each script
/// runs once, in its own transaction, and is recorded in schema_migrations. Instances starting
/// together take turns through an advisory lock, so a script never runs twice.
/// </summary>
public static class Migrator
{
    private const long LockId = 0x4d6f7276_00000001; // "Morv", migrations
    // A migration may rewrite a large table, and waits for another instance's migrations.
    private const int MigrationTimeoutSeconds = 600;

    public static IReadOnlyList<(int version, string name, string sql)> Scripts() =>
        typeof(Migrator).Assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith("Migrations.", StringComparison.Ordinal) && name.EndsWith(".sql", StringComparison.Ordinal))
            .Select(name => (version: int.Parse(name.AsSpan(11, 4), provider: System.Globalization.CultureInfo.InvariantCulture), name, sql: Read(name)))
            .OrderBy(script => script.version)
            .ToList();

    /// <summary>Applies the scripts not yet applied; returns how many ran.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource dataSource, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await Execute(connection, "SELECT pg_advisory_lock(@id)", cancel, ("id", LockId));
        try
        {
            await Execute(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())", cancel);
            var applied = await AppliedVersions(connection, cancel);
            var ran = 0;
            foreach (var (version, name, sql) in Scripts().Where(script => !applied.Contains(script.version)))
            {
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                await Execute(connection, sql, cancel);
                await Execute(connection, "INSERT INTO schema_migrations (version, name) VALUES (@version, @name)", cancel, ("version", version), ("name", name));
                await transaction.CommitAsync(cancel);
                ran++;
            }
            return ran;
        }
        finally
        {
            await Execute(connection, "SELECT pg_advisory_unlock(@id)", CancellationToken.None, ("id", LockId));
        }
    }

    private static async Task<HashSet<int>> AppliedVersions(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand("SELECT version FROM schema_migrations", connection);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var versions = new HashSet<int>();
        while (await reader.ReadAsync(cancel))
            versions.Add(reader.GetInt32(0));
        return versions;
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel, params (string name, object value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = MigrationTimeoutSeconds };
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static string Read(string resource)
    {
        using var stream = typeof(Migrator).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"missing migration {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
