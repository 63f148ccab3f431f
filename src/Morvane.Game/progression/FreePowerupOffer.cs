namespace Morvane;

/// <summary>The shop's free power-up: one a day, its kind drawn when the previous one is taken.</summary>
public static class FreePowerupOffer
{
    public static bool IsOpen => PlayerData.IsFreePowerupInShop;

    /// <summary>Gives the offered power-up and draws the next; false while the offer is closed.</summary>
    public static bool TryTake(out Powerup taken)
    {
        taken = default;
        if (!IsOpen)
            return false;
        taken = PlayerData.CurrentPowerupFree;
        PlayerData.RandomPowerUpFree();
        PlayerData.TimeFreePowerupInShop = GameClock.Now;
        PowerupStock.Add(taken, 1);
        return true;
    }
}
