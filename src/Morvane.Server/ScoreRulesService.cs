namespace Morvane.Server;

/// <summary>Reads the score bound's remote scales at start and then every minute; a failed read keeps the last ones.</summary>
public sealed class ScoreRulesService(ScoreRules rules, ILogger<ScoreRulesService> log) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var failing = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await rules.RefreshAsync(stoppingToken);
                failing = false;
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            // Whatever fails, the reader lives on: an escaped exception would stop the whole host.
            catch (Exception e)
            {
                if (!failing)
                    log.LogWarning("Reading the score bound's remote scales failed ({Reason}); keeping the last ones", e.Message);
                failing = true;
            }
            try
            {
                await Task.Delay(Every, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
