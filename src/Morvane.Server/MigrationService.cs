using Npgsql;

namespace Morvane.Server;

/// <summary>Migrates the schema before the server takes requests, waiting a while for a database still starting.</summary>
public sealed class MigrationService(NpgsqlDataSource requests, ILogger<MigrationService> log) : IHostedService
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var giveUp = DateTime.UtcNow + Patience;
        // The migrations hold a session's lock across statements, so they need a connection of
        // their own; the requests' data source may share connections between commands (multiplexing).
        await using var dataSource = new NpgsqlDataSourceBuilder(
            new NpgsqlConnectionStringBuilder(requests.ConnectionString) { Multiplexing = false, Pooling = false }.ConnectionString).Build();
        while (true)
        {
            try
            {
                var ran = await Migrator.MigrateAsync(dataSource, cancellationToken);
                log.LogInformation("Schema up to date ({Ran} migrations applied now)", ran);
                return;
            }
            catch (NpgsqlException e) when (e.IsTransient && DateTime.UtcNow < giveUp)
            {
                log.LogWarning("Database not reachable yet ({Reason}); retrying", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(2), cancellationToken);
            }
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
