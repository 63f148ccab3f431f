namespace Morvane;

/// <summary>The gift offered on leaving the result screen: a good finish, and enough matches since the last offer.</summary>
public static class GiftOffer
{
    /// <summary>Whether to offer the gift now; an offer restarts the match count.</summary>
    public static bool TryOffer()
    {
        var played = PlayerData.GamePlayCount;
        if (PlayerData.LastTimeRank > GameConfig.TOP_TO_RECEIVE_GIFT.value
            || played - PlayerData.LastPlayCountShowGift <= GameConfig.PLAY_COUNT_SHOW_GIFT.value)
            return false;
        PlayerData.LastPlayCountShowGift = played;
        return true;
    }
}
