/*
 * Checks how survival turns are spent and come back with time. The state is just two profile
 * values, the turns left and the start of the running period, and Regenerate turns whole elapsed
 * periods into turns up to the maximum. Tests set both values, move the clock and compare the two
 * together, since a wrong start would shift the countdown.
 */
namespace Morvane.Tests.Progression;

public class SurvivalTurnsTests
{
    [Theory]
    // turns left, seconds since the period started, then turns, how far the start moved, seconds to the next turn
    [InlineData(0, 5000, 1, 3600, 2200)]
    [InlineData(0, 7300, 2, 0, null)]
    [InlineData(0, 7199, 1, 3600, 1)]
    [InlineData(1, 3600, 2, 0, null)]
    [InlineData(1, 3599, 1, 0, 1)]
    [InlineData(0, 100, 0, 0, 3500)]
    [InlineData(0, -400, 0, 0, 4000)]
    public void Whole_periods_bring_turns_back_and_the_part_of_a_period_keeps_counting(
        int remain, int secondsAgo, int expectedRemain, int startMoved, int? countdown)
    {
        // Take 0 turns and 5000 seconds: one whole period of 3600 gives one turn, the start moves
        // by 3600, and the 1400 left over make the countdown 2200. At the maximum the start stays
        // put and no countdown is checked. A start 400 seconds ahead gives no turn and counts down
        // 4000.
        using var install = new FreshInstall();
        GameConfig.TIME_TO_REGEN_SURVIVAL.value = 3600;
        GameConfig.MAX_TURN_SURVIVAL.value = 2;
        var start = install.now.AddSeconds(-secondsAgo);
        PlayerData.SurvivalTurnRemain = remain;
        PlayerData.TimeStartSurvivalTurn = start;

        SurvivalTurns.Regenerate();

        Assert.Equal(expectedRemain, PlayerData.SurvivalTurnRemain);
        Assert.Equal(start.AddSeconds(startMoved), PlayerData.TimeStartSurvivalTurn);
        if (countdown != null)
            Assert.Equal(countdown.Value, SurvivalTurns.SecondsToNextTurn());
    }

    [Fact]
    public void Regeneration_never_takes_away_turns_above_the_maximum()
    {
        using var install = new FreshInstall();
        PlayerData.SurvivalTurnRemain = 2;
        // The video turn may exceed the maximum, going from 2 to 3. Regenerating after three days
        // must not clamp it back.
        SurvivalTurns.AddTurnFromVideo();
        PlayerData.TimeStartSurvivalTurn = install.now.AddDays(-3);
        SurvivalTurns.Regenerate();
        Assert.Equal(3, PlayerData.SurvivalTurnRemain);
    }

    [Fact]
    public void A_zero_period_regenerates_nothing_and_counts_down_nothing()
    {
        using var install = new FreshInstall();
        GameConfig.TIME_TO_REGEN_SURVIVAL.value = 0;
        PlayerData.SurvivalTurnRemain = 0;
        PlayerData.TimeStartSurvivalTurn = install.now.AddHours(-5);
        SurvivalTurns.Regenerate();
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);
        Assert.Equal(0, SurvivalTurns.SecondsToNextTurn());
    }

    [Fact]
    public void Spending_from_a_full_stock_starts_the_period_now()
    {
        using var install = new FreshInstall();
        // If this old start survived the spending, the next Regenerate would hand the turn
        // straight back.
        var stale = install.now.AddDays(-2);
        PlayerData.TimeStartSurvivalTurn = stale;

        Assert.True(SurvivalTurns.TrySpend());
        Assert.Equal(1, PlayerData.SurvivalTurnRemain);
        Assert.Equal(install.now, PlayerData.TimeStartSurvivalTurn);

        // Spending while already below the maximum leaves the running period alone.
        install.Advance(TimeSpan.FromMinutes(20));
        Assert.True(SurvivalTurns.TrySpend());
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);
        Assert.Equal(install.now.AddMinutes(-20), PlayerData.TimeStartSurvivalTurn);

        Assert.False(SurvivalTurns.TrySpend());
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);

        // Twenty and forty minutes add up to one full period since the first spending, so exactly
        // one turn returns.
        install.Advance(TimeSpan.FromMinutes(40));
        SurvivalTurns.Regenerate();
        Assert.Equal(1, PlayerData.SurvivalTurnRemain);
    }

    [Fact]
    public void The_out_of_turn_countdown_adds_a_turn_and_restarts_the_period()
    {
        using var install = new FreshInstall();
        PlayerData.SurvivalTurnRemain = 0;
        PlayerData.TimeStartSurvivalTurn = install.now.AddMinutes(-30);

        // Called halfway through a period; the start moves to now, so the next countdown runs the
        // full 3600 seconds.
        SurvivalTurns.AddTurnFromCountdown();

        Assert.Equal(1, PlayerData.SurvivalTurnRemain);
        Assert.Equal(install.now, PlayerData.TimeStartSurvivalTurn);
        Assert.Equal(3600, SurvivalTurns.SecondsToNextTurn());
    }
}
