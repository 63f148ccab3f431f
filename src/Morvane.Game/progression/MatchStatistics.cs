namespace Morvane;

/// <summary>How matches count in the profile: starts by mode, revives, and the statistics of a finished match.</summary>
public static class MatchStatistics
{
    /// <summary>A match starts: the counter of its mode grows by one.</summary>
    public static void RecordMatchStart(Mode mode)
    {
        switch (mode)
        {
            case Mode.Survival:
                PlayerData.SurvivalCount += 1;
                break;
            case Mode.Festival:
                PlayerData.FestivalCount += 1;
                break;
            default:
                PlayerData.InfinityCount += 1;
                break;
        }
    }

    public static void RecordRevive() => PlayerData.Revive += 1;

    /// <summary>
    /// The end of a match (once, when the result screen opens): scores, match and day counts, the
    /// day streak and the kill records. The score counts in whole points, truncated toward zero.
    /// </summary>
    public static void RecordMatchEnd(float finalScore, int kills)
    {
        var score = (int)finalScore;
        PlayerData.TotalScore += score;
        if (PlayerData.BestScore < score)
        {
            PlayerData.BestScore = score;
            PlayerData.SkinBestScore = PlayerData.CurrentSkin;
        }
        PlayerData.TurnCount += 1;
        CountDay(kills);
        PlayerData.BestDailyTurnCount = Math.Max(PlayerData.BestDailyTurnCount, PlayerData.DailyTurnCount);
        PlayerData.BestDayPlayContinuous = Math.Max(PlayerData.BestDayPlayContinuous, PlayerData.DayPlayContinuous);
        PlayerData.KillTotal += kills;
        PlayerData.BestKillOneTurn = Math.Max(PlayerData.BestKillOneTurn, kills);
        PlayerData.BestKillDaily = Math.Max(PlayerData.BestKillDaily, PlayerData.KillDaily);
    }

    private static void CountDay(int kills)
    {
        var now = GameClock.Now;
        // On the very first match this read gives now and starts the streak at 1.
        var last = PlayerData.LastTimePlayGame;
        if (GameClock.IsSameDay(last, now))
        {
            PlayerData.DailyTurnCount += 1;
            PlayerData.KillDaily += kills;
        }
        else
        {
            PlayerData.DailyTurnCount = 1;
            PlayerData.KillDaily = kills;
            PlayerData.DayPlayContinuous = GameClock.IsNextDay(last, now) ? PlayerData.DayPlayContinuous + 1 : 1;
        }
        PlayerData.LastTimePlayGame = now;
    }
}
