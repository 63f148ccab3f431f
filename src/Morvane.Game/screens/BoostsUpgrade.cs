/*
 * Binds each row to its stored level and table every time the screen is enabled, so the rows start
 * from the current profile. When a row upgrades, its callback writes the new level to the profile
 * through Stored, which then refreshes the buttons of all four rows.
 */
namespace Morvane;

/// <summary>The four upgrade rows, each bound to its profile level and its table from the game manager.</summary>
public sealed class BoostsUpgrade : Behaviour
{
    public BoostUpgradeItem magnet = null!;
    public BoostUpgradeItem speed = null!;
    public BoostUpgradeItem food = null!;
    public BoostUpgradeItem zoom = null!;

    protected override void OnEnable()
    {
        var table = GameManager.Instance!.boostesUpgrade;
        magnet.Bind(PlayerData.MagnetLevel, table.magnetUpgrade, level => Stored(() => PlayerData.MagnetLevel = level));
        speed.Bind(PlayerData.SpeedLevel, table.speedUpgrade, level => Stored(() => PlayerData.SpeedLevel = level));
        food.Bind(PlayerData.FoodLevel, table.foodUpgrade, level => Stored(() => PlayerData.FoodLevel = level));
        zoom.Bind(PlayerData.ZoomLevel, table.zoomUpgrade, level => Stored(() => PlayerData.ZoomLevel = level));
    }

    /// <summary>
    /// Refreshing every row also takes back a video button that another row had put up, so its next
    /// press checks the coins again.
    /// </summary>
    private void Stored(Action store)
    {
        store();
        magnet.RefreshButtons();
        speed.RefreshButtons();
        food.RefreshButtons();
        zoom.RefreshButtons();
    }
}
