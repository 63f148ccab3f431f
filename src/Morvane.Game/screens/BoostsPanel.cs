namespace Morvane;

/// <summary>The power-up upgrade screen, shown over home.</summary>
public sealed class BoostsPanel : Behaviour
{
    public Button backlButton = null!;

    protected override void Awake() => backlButton.onClick.AddListener(() => UIManager.Instance!.SetActiveBoosts(false));

    /// <summary>Whether some power-up can be upgraded with the coins at hand (the home badge).</summary>
    public static bool ActiveNoti()
    {
        var table = GameManager.Instance?.boostesUpgrade;
        if (table == null)
            return false;
        return CanUpgrade(table.magnetUpgrade, PlayerData.MagnetLevel)
               || CanUpgrade(table.speedUpgrade, PlayerData.SpeedLevel)
               || CanUpgrade(table.foodUpgrade, PlayerData.FoodLevel)
               || CanUpgrade(table.zoomUpgrade, PlayerData.ZoomLevel);
    }

    private static bool CanUpgrade(List<BoostData> list, int level) =>
        level >= 0 && level < list.Count - 1 && PlayerData.Coin >= list[level].coin;
}
