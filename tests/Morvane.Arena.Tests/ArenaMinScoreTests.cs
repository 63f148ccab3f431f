/*
 * Checks where the arena takes its least score for posting from, and that a bad value stops the
 * start with a reason. Both tests call ArenaSettings.From with a dictionary in place of the real
 * environment, so they need no running arena.
 */
namespace Morvane.Arena.Tests;

/// <summary>The score a result must pass to be posted: the game's own upload rule unless the arena is told another.</summary>
public sealed class ArenaMinScoreTests
{
    private static readonly string Key = Convert.ToBase64String(new byte[32]);

    /// <summary>
    /// The last row sets both sources and the flag's 7 wins over 20. The row with 0 shows that zero
    /// is a real setting and does not fall back to 500.
    /// </summary>
    [Theory]
    [InlineData(null, null, 500)]
    [InlineData("0", null, 0)]
    [InlineData(null, "20", 20)]
    [InlineData("7", "20", 7)]
    public void The_least_score_posted_comes_from_the_flag_then_the_environment_else_the_games_rule(string? flag, string? variable, int expected)
    {
        // A null variable leaves its name in the dictionary with no value, which must count as not
        // set.
        var environment = new Dictionary<string, string?> { [ArenaSettings.TicketKeyVariable] = Key, ["MORVANE_ARENA_MIN_SCORE"] = variable };
        var args = flag == null ? Array.Empty<string>() : new[] { "--min-score", flag };
        var settings = ArenaSettings.From(environment, args, out var problem);
        Assert.True(settings != null, problem);
        Assert.Equal(expected, settings.minScoreToPost);
    }

    /// <summary>
    /// The first value is a number below the range and the second no number at all; both must give
    /// null settings and a problem text.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("many")]
    public void A_least_score_that_is_no_whole_number_from_0_refuses_to_start_with_a_reason(string flag)
    {
        var environment = new Dictionary<string, string?> { [ArenaSettings.TicketKeyVariable] = Key };
        Assert.Null(ArenaSettings.From(environment, new[] { "--min-score", flag }, out var problem));
        Assert.StartsWith("The arena cannot start", problem);
    }
}
