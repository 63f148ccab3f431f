namespace Morvane;

/// <summary>
/// One power-up as the HUD knows it: its kind, its button, the player snake's effect component,
/// and how a use from stock is counted (the profile's used-counter and the quest subject).
/// </summary>
public sealed class HudPowerup
{
    /// <summary>The four power-ups, in the order the HUD binds their buttons.</summary>
    public static readonly HudPowerup[] All =
    {
        new(Powerup.Magnet, hud => hud.magnetBooter, snake => snake.magnetBooter),
        new(Powerup.Speed, hud => hud.speedBooter, snake => snake.speedBooter),
        new(Powerup.Zoom, hud => hud.zoomBooter, snake => snake.zoomBooter),
        new(Powerup.XFood, hud => hud.xFoodBooter, snake => snake.xFoodBooter),
    };

    public readonly Powerup kind;
    public readonly Func<GameplayPanel, BooterItemUI?> buttonOf;
    public readonly Func<SnakeController, BooterEquipBase> equipOf;

    private HudPowerup(Powerup kind, Func<GameplayPanel, BooterItemUI?> buttonOf, Func<SnakeController, BooterEquipBase> equipOf)
    {
        this.kind = kind;
        this.buttonOf = buttonOf;
        this.equipOf = equipOf;
    }

    /// <summary>One of the stock was used: the profile counts it and the quests hear of it.</summary>
    public void CountUse() => PowerupStock.CountUse(kind);
}
