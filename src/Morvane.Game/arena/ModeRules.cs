namespace Morvane;

/// <summary>What a match takes from its mode and the player's progress when it is set up: its theme and its power-up durations.</summary>
public static class ModeRules
{
    /// <summary>Survival and festival have their own looks; a festival past the last theme uses the last.</summary>
    public static ThemeData ThemeFor(Mode mode, ThemeConfig themes) => mode switch
    {
        Mode.Survival => themes.survival,
        Mode.Festival => themes.GetThemeFestival(PlayerData.FestivalEventId),
        _ => themes.infinity,
    };

    /// <summary>Each power-up lasts the time of the player's upgrade level, clamped into its list.</summary>
    public static void ApplyPowerUpTimes(SnakeDataConfig data, BoostesUpgrade upgrades)
    {
        data.timeMagnetBooter = BoostesUpgrade.GetByLevel(upgrades.magnetUpgrade, PlayerData.MagnetLevel).time;
        data.timeSpeedBooter = BoostesUpgrade.GetByLevel(upgrades.speedUpgrade, PlayerData.SpeedLevel).time;
        data.timeXFoodBooter = BoostesUpgrade.GetByLevel(upgrades.foodUpgrade, PlayerData.FoodLevel).time;
        data.timeZoomBooter = BoostesUpgrade.GetByLevel(upgrades.zoomUpgrade, PlayerData.ZoomLevel).time;
    }
}
