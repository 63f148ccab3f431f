using Npgsql;

namespace Morvane.Server.Tests;

/// <summary>
/// The PostgreSQL server the tests use: MORVANE_TEST_POSTGRES (a connection string whose user
/// may create databases), else the cluster of scripts/dev-postgres. Each test class gets a
/// fresh database of its own. CI sets MORVANE_REQUIRE_POSTGRES=1, so there an unreachable
/// server fails the tests; on a developer machine without one they skip with the reason.
/// </summary>
public static class TestPostgres
{
    public const string DefaultServer = "Host=127.0.0.1;Port=55432;Username=postgres;Database=postgres";

    private static readonly Lazy<string?> Unreachable = new(Probe);

    public static string ServerConnectionString =>
        Environment.GetEnvironmentVariable("MORVANE_TEST_POSTGRES") is { Length: > 0 } configured ? configured : DefaultServer;

    public static bool Required => Environment.GetEnvironmentVariable("MORVANE_REQUIRE_POSTGRES") == "1";

    /// <summary>Why the tests cannot reach PostgreSQL, or null when they can.</summary>
    public static string? UnreachableReason => Unreachable.Value;

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public static string CreateDatabase()
    {
        var name = "morvane_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ServerConnectionString))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(ServerConnectionString) { Database = name, Pooling = true, MaxPoolSize = 50 }.ConnectionString;
    }

    public static void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(ServerConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        command.ExecuteNonQuery();
    }

    private static string? Probe()
    {
        try
        {
            using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ServerConnectionString) { Timeout = 3 }.ConnectionString);
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
        {
            return $"PostgreSQL is not reachable ({e.Message}); start one with scripts/dev-postgres start or set MORVANE_TEST_POSTGRES";
        }
    }
}
