/*
 * Checks how the arena reads its worker count, tick phase and stats period, and how a phase is
 * turned into tick times. Settings cases pass through the two helpers at the end, which turn
 * compact strings into an environment dictionary and an argument array for ArenaSettings.From. The
 * slot cases call ArenaRunner.NextAt directly.
 */
namespace Morvane.Arena.Tests;

public class ArenaSettingsTests
{
    private static readonly Dictionary<string, string?> Key = new() { [ArenaSettings.TicketKeyVariable] = Convert.ToBase64String(new byte[32]) };

    /// <summary>
    /// A phase of 0 is a real choice and must stay apart from null, which means none was given.
    /// Where both sources are set, the flag's 4 wins over the variable's 12.
    /// </summary>
    [Theory]
    [InlineData("", null, 0, null, 60)]
    [InlineData("--workers 3 --tick-phase 7 --stats-seconds 30", null, 3, 7, 30)]
    [InlineData("--tick-phase 0", null, 0, 0, 60)]
    [InlineData("--tick-phase 19", null, 0, 19, 60)]
    [InlineData("", "MORVANE_ARENA_TICK_PHASE=12", 0, 12, 60)]
    [InlineData("--tick-phase 4", "MORVANE_ARENA_TICK_PHASE=12", 0, 4, 60)]
    [InlineData("", "MORVANE_ARENA_WORKERS=2", 2, null, 60)]
    [InlineData("", "MORVANE_ARENA_STATS_SECONDS=10", 0, null, 10)]
    public void Workers_tick_phase_and_stats_period_come_from_flags_over_the_environment(string args, string? variable, int workers, int? phase, int stats)
    {
        var settings = ArenaSettings.From(Environment(variable), Split(args), out var problem);
        Assert.True(settings != null, problem);
        Assert.Equal((workers, phase, stats), (settings.jobWorkers, settings.tickPhaseMilliseconds, settings.statsSeconds));
    }

    /// <summary>
    /// Phases repeat with the 20 ms period, so 20 would be 0 again and is the first value refused.
    /// </summary>
    [Theory]
    [InlineData("--tick-phase 20", "a tick phase is 0 to 19 ms, not 20")]
    [InlineData("--tick-phase -1", "")]
    [InlineData("--workers many", "")]
    public void A_tick_phase_outside_the_period_or_a_bad_count_refuses_to_start(string args, string reason)
    {
        Assert.Null(ArenaSettings.From(Environment(null), Split(args), out var problem));
        Assert.StartsWith("The arena cannot start: ", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A time that is itself a slot is kept, as 7 and 27 show, while 8 has just missed one and
    /// waits for 27. In the last row 1,000,000,001 - 7 leaves 14 over after division by 20, so the
    /// slot is 6 later.
    /// </summary>
    [Theory]
    // Period 20, offset 7: the slots are 7, 27, 47, ...
    [InlineData(0, 7)]
    [InlineData(7, 7)]
    [InlineData(8, 27)]
    [InlineData(26, 27)]
    [InlineData(27, 27)]
    [InlineData(1_000_000_001, 1_000_000_007)]
    public void A_phased_tick_falls_at_the_first_slot_from_now(long now, long slot) =>
        Assert.Equal(slot, ArenaRunner.NextAt(now, 20, 7));

    /// <summary>
    /// Copies Key before adding to it, so one case's variable does not leak into the next.
    /// </summary>
    private static Dictionary<string, string?> Environment(string? variable)
    {
        var environment = new Dictionary<string, string?>(Key);
        if (variable != null)
            environment[variable.Split('=')[0]] = variable.Split('=')[1];
        return environment;
    }

    /// <summary>
    /// Removing empty entries turns an empty string into no arguments at all, instead of one empty
    /// argument.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
