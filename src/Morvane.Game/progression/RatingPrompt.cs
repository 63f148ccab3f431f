namespace Morvane;

/// <summary>When the rating popup may show: not rated yet, enough hours since the reference time, a good finish.</summary>
public static class RatingPrompt
{
    public static bool IsDue()
    {
        if (PlayerData.IsRated)
            return false;
        var waited = GameClock.Now - PlayerData.TimeToPopupRateUs;
        return waited >= TimeSpan.FromHours(GameConfig.HOURS_TO_RATE_AGAIN.value)
               && PlayerData.LastTimeRank <= GameConfig.TOP_TO_RATE_AGAIN.value;
    }

    /// <summary>Closed without rating: ask again after the waiting hours.</summary>
    public static void Dismiss() => PlayerData.TimeToPopupRateUs = GameClock.Now;

    /// <summary>The player chose to rate: never ask again.</summary>
    public static void Rate() => PlayerData.IsRated = true;
}
