using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Deletes analytics records older than the retention period, in small batches so the sweep
/// never holds a long lock or a long transaction, and the quota rows of past days.
/// </summary>
public sealed class AnalyticsRetention(NpgsqlDataSource dataSource, IOptions<ServerOptions> options)
{
    private const int BatchRows = 10_000;

    /// <summary>Deletes what is past retention at <paramref name="now"/>; returns the records deleted.</summary>
    public async Task<long> SweepAsync(DateTimeOffset now, CancellationToken cancel)
    {
        var cutoff = now - TimeSpan.FromDays(Math.Max(1, options.Value.AnalyticsRetentionDays));
        long deleted = 0;
        while (true)
        {
            await using var command = dataSource.CreateCommand("""
                DELETE FROM analytics_events WHERE id IN (
                    SELECT id FROM analytics_events WHERE received_at < @cutoff ORDER BY received_at LIMIT @rows)
                """);
            command.Parameters.AddWithValue("cutoff", cutoff);
            command.Parameters.AddWithValue("rows", BatchRows);
            var rows = await command.ExecuteNonQueryAsync(cancel);
            deleted += rows;
            if (rows < BatchRows)
                break;
        }
        await using var quota = dataSource.CreateCommand("DELETE FROM analytics_quota WHERE day < @yesterday");
        quota.Parameters.AddWithValue("yesterday", DateOnly.FromDateTime(now.UtcDateTime).AddDays(-1));
        await quota.ExecuteNonQueryAsync(cancel);
        return deleted;
    }
}
