namespace Morvane;

/// <summary>The daily reward: one claim per calendar day, the rewards taken in order of days.</summary>
public static class DailyRewardClaim
{
    public static bool CanClaim => !GameClock.IsSameDay(PlayerData.LastDailyCheckin, GameClock.Now);

    /// <summary>
    /// Grants the reward of day "DailyCheckin" through <paramref name="grantDay"/>, then moves on
    /// to the next day; false (nothing granted) when today's reward was already taken.
    /// </summary>
    public static bool TryClaim(Action<int> grantDay)
    {
        if (!CanClaim)
            return false;
        grantDay(PlayerData.DailyCheckin);
        PlayerData.DailyCheckin += 1;
        PlayerData.LastDailyCheckin = GameClock.Now;
        return true;
    }
}
