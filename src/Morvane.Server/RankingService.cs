using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// The background ranking builder: once per interval it tries every ranking; whichever instance
/// gets there first builds it, the others find it built. A failed build (say, the database
/// restarting) is logged and tried again at the next tick.
/// </summary>
public sealed class RankingService(RankingBuilder builder, IOptions<ServerOptions> options, TimeProvider clock, ILogger<RankingService> log) : BackgroundService
{
    internal static readonly TimeSpan Tick = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!options.Value.BuildRankings)
            return;
        var failing = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                foreach (var period in RankingPeriods.All)
                {
                    if (await builder.BuildAsync(period, clock.GetUtcNow(), stoppingToken) == BuildOutcome.Built)
                        log.LogDebug("Built ranking {Key}", RankingPeriods.Key(period));
                }
                if (failing)
                    log.LogInformation("Ranking builds work again");
                failing = false;
            }
            // Whatever fails, the builder lives on: an escaped exception would stop the whole host.
            catch (Exception e) when (!stoppingToken.IsCancellationRequested)
            {
                if (!failing)
                    log.LogWarning("Ranking build failed ({Reason}); trying again", e.Message);
                failing = true;
            }
            // Ticks are shorter than the interval so a new interval is picked up soon after it begins.
            await Task.Delay(Min(Tick, TimeSpan.FromSeconds(Math.Max(1, options.Value.RankingIntervalSeconds))), clock, stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
