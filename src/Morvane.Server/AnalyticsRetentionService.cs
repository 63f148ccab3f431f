using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>Runs the analytics retention sweep soon after start and then every hour; a failed sweep is logged and tried at the next.</summary>
public sealed class AnalyticsRetentionService(AnalyticsRetention retention, IOptions<ServerOptions> options, TimeProvider clock, ILogger<AnalyticsRetentionService> log) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(1), FirstAfter = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!options.Value.SweepAnalytics)
            return;
        var wait = FirstAfter;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(wait, clock, stoppingToken);
                var deleted = await retention.SweepAsync(clock.GetUtcNow(), stoppingToken);
                if (deleted > 0)
                    log.LogInformation("Deleted {Count} analytics records older than {Days} days", deleted, options.Value.AnalyticsRetentionDays);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            // Whatever fails, the sweep lives on: an escaped exception would stop the whole host.
            catch (Exception e)
            {
                log.LogWarning("Analytics retention sweep failed ({Reason}); trying again in an hour", e.Message);
            }
            wait = Every;
        }
    }
}
