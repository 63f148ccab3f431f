namespace Morvane;

/// <summary>
/// Survival turns: up to <c>MAX_TURN_SURVIVAL</c>, one coming back every
/// <c>TIME_TO_REGEN_SURVIVAL</c> seconds while below the maximum. Videos and the out-of-turn
/// popup may raise the count above the maximum; regeneration never does.
/// </summary>
public static class SurvivalTurns
{
    /// <summary>Adds the turns whole periods have earned; the part of a period already elapsed keeps counting.</summary>
    public static void Regenerate()
    {
        var max = GameConfig.MAX_TURN_SURVIVAL.value;
        var remain = PlayerData.SurvivalTurnRemain;
        if (remain >= max)
            return;
        var period = GameConfig.TIME_TO_REGEN_SURVIVAL.value;
        var earned = period > 0 ? ElapsedSeconds() / period : 0;
        if (earned >= max - remain)
        {
            PlayerData.SurvivalTurnRemain = max;
        }
        else if (earned > 0)
        {
            PlayerData.SurvivalTurnRemain = remain + (int)earned;
            PlayerData.TimeStartSurvivalTurn = PlayerData.TimeStartSurvivalTurn.AddSeconds(earned * period);
        }
    }

    /// <summary>Seconds until the next turn comes back (shown while turns are below the maximum).</summary>
    public static long SecondsToNextTurn()
    {
        var period = GameConfig.TIME_TO_REGEN_SURVIVAL.value;
        if (period <= 0)
            return 0;
        var elapsed = ElapsedSeconds();
        // A start in the future (the clock was set back) waits for the clock to catch up.
        return elapsed < 0 ? period - elapsed : period - elapsed % period;
    }

    /// <summary>Spends a turn to start or replay a survival match; false when none is left.</summary>
    public static bool TrySpend()
    {
        var remain = PlayerData.SurvivalTurnRemain;
        if (remain <= 0)
            return false;
        // A full stock was not regenerating: the first period starts now.
        if (remain == GameConfig.MAX_TURN_SURVIVAL.value)
            PlayerData.TimeStartSurvivalTurn = GameClock.Now;
        PlayerData.SurvivalTurnRemain = remain - 1;
        return true;
    }

    /// <summary>The out-of-turn popup's countdown passed zero while it was open.</summary>
    public static void AddTurnFromCountdown()
    {
        PlayerData.SurvivalTurnRemain += 1;
        PlayerData.TimeStartSurvivalTurn = GameClock.Now;
    }

    /// <summary>A turn bought with a rewarded video.</summary>
    public static void AddTurnFromVideo() => PlayerData.SurvivalTurnRemain += 1;

    private static long ElapsedSeconds() =>
        (GameClock.Now - PlayerData.TimeStartSurvivalTurn).Ticks / TimeSpan.TicksPerSecond;
}
