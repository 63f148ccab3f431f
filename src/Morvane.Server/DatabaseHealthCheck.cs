using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Healthy when the database takes a write within the health timeout (a row of this instance in
/// health_probes: a read-only, frozen or unreachable database fails it) and the requests' own
/// writes are not failing (a full disk under the scores may still let the small probe through).
/// </summary>
public sealed class DatabaseHealthCheck(NpgsqlDataSource dataSource, DatabaseStatus status, IOptions<ServerOptions> options) : IHealthCheck
{
    private static readonly string Instance = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid():N}";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (status.FailingWrites() is { } failing)
            return HealthCheckResult.Unhealthy(failing);
        var timeout = TimeSpan.FromSeconds(options.Value.HealthTimeoutSeconds);
        try
        {
            // Bounded here as well as by the command timeout: a frozen server may not even answer the cancel.
            await ProbeAsync(cancellationToken).WaitAsync(timeout, cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (TimeoutException)
        {
            return HealthCheckResult.Unhealthy("the database did not answer in time");
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy(DatabaseOutage.OutageReason(e) ?? "database unavailable");
        }
    }

    private async Task ProbeAsync(CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            INSERT INTO health_probes (instance, checked_at) VALUES (@instance, now())
            ON CONFLICT (instance) DO UPDATE SET checked_at = excluded.checked_at
            """);
        command.Parameters.AddWithValue("instance", Instance);
        await command.ExecuteNonQueryAsync(cancel);
    }
}
