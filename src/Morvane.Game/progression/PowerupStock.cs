/*
 * Maps each power-up kind to its own counters in PlayerData, where the numbers live; nothing is
 * held here. Stock and use are counted apart: CountUse leaves the stock as it is, and only Add
 * changes it.
 */
namespace Morvane;

/// <summary>The player's stock of each power-up, by kind.</summary>
public static class PowerupStock
{
    /// <summary>
    /// An unknown kind reads as 0 instead of making the switch throw.
    /// </summary>
    public static int Get(Powerup powerup) => powerup switch
    {
        Powerup.Speed => PlayerData.SpeedCount,
        Powerup.Magnet => PlayerData.MagnetCount,
        Powerup.XFood => PlayerData.XFoodCount,
        Powerup.Zoom => PlayerData.ZoomCount,
        _ => 0,
    };

    /// <summary>One was used in a match: the profile's used-counter and the quests hear of it.</summary>
    public static void CountUse(Powerup powerup)
    {
        // The counter grows before the quest event, so a listener reading the profile finds this
        // use included. An unknown kind does nothing, without a warning.
        switch (powerup)
        {
            case Powerup.Speed:
                PlayerData.SpeedUsed += 1;
                TrackingQuestManager.speedPowerup.Invoke(1);
                break;
            case Powerup.Magnet:
                PlayerData.MagnetUsed += 1;
                TrackingQuestManager.magnetPowerup.Invoke(1);
                break;
            case Powerup.XFood:
                PlayerData.XFoodUsed += 1;
                TrackingQuestManager.xFoodPowerup.Invoke(1);
                break;
            case Powerup.Zoom:
                PlayerData.ZoomUsed += 1;
                TrackingQuestManager.zoomPowerup.Invoke(1);
                break;
        }
    }

    /// <summary>Adds to the stock (read, add, assign) and tells the resource listeners.</summary>
    public static void Add(Powerup powerup, int amount)
    {
        // A new profile holds 1 of each kind, so adding 2 gives 3; a negative amount takes away.
        switch (powerup)
        {
            case Powerup.Speed:
                PlayerData.SpeedCount += amount;
                break;
            case Powerup.Magnet:
                PlayerData.MagnetCount += amount;
                break;
            case Powerup.XFood:
                PlayerData.XFoodCount += amount;
                break;
            case Powerup.Zoom:
                PlayerData.ZoomCount += amount;
                break;
            // Returns early because no stock changed, so listeners have nothing to refresh.
            default:
                Debug.LogWarning("Unknown power-up: " + (int)powerup);
                return;
        }
        // Comes after the assignment so that listeners calling Get see the new amount.
        EventManager.changeResource.Invoke();
    }
}
