/*
 * Starts a match with a stock of two of each power-up, presses one HUD button and checks what that
 * press changed. The same test runs once for each kind and compares whole tuples, so a press that
 * touches another kind's stock or used counter fails too. Quest events are gathered through
 * listeners attached before the click, and the player's four boosters are read afterwards to find
 * the one running.
 */
namespace Morvane.Tests.Screens;

public sealed class HudPowerupTests
{
    /// <summary>Stock 2 of each; the used-counters start at 0 for the magnet and 1 for the others.</summary>
    private static ScreensWorld Stocked() => ScreensWorld.InMatch(() =>
    {
        PlayerData.MagnetCount = PlayerData.SpeedCount = PlayerData.ZoomCount = PlayerData.XFoodCount = 2;
    });

    public static TheoryData<Powerup> Kinds => new() { Powerup.Magnet, Powerup.Speed, Powerup.Zoom, Powerup.XFood };

    /// <summary>
    /// The discard arm stands for XFood, so a kind added to Kinds without its own arm would press
    /// the XFood button.
    /// </summary>
    private static BooterItemUI ButtonOf(GameplayPanel hud, Powerup kind) => kind switch
    {
        Powerup.Magnet => hud.magnetBooter!,
        Powerup.Speed => hud.speedBooter!,
        Powerup.Zoom => hud.zoomBooter!,
        _ => hud.xFoodBooter!,
    };

    /// <summary>
    /// The order magnet, speed, zoom, xFood is shared with Stock and the expected tuples below;
    /// change all of them together.
    /// </summary>
    private static (int magnet, int speed, int zoom, int xFood) Used() =>
        (PlayerData.MagnetUsed, PlayerData.SpeedUsed, PlayerData.ZoomUsed, PlayerData.XFoodUsed);

    private static (int, int, int, int) Stock() =>
        (PlayerData.MagnetCount, PlayerData.SpeedCount, PlayerData.ZoomCount, PlayerData.XFoodCount);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_button_spends_its_own_power_up_and_counts_it_for_its_own_quest(Powerup kind)
    {
        using var world = Stocked();
        var quests = new Dictionary<string, int>();
        // A subject that stays silent leaves no key, so comparing the whole dictionary with a
        // single entry of 1 also shows that the other three quests were not counted.
        IDisposable Track(string name, Subject<int> subject) =>
            subject.AddListener(n => quests[name] = quests.GetValueOrDefault(name) + n, null);
        using var magnet = Track("magnet", TrackingQuestManager.magnetPowerup);
        using var speed = Track("speed", TrackingQuestManager.speedPowerup);
        using var zoom = Track("zoom", TrackingQuestManager.zoomPowerup);
        using var xFood = Track("xFood", TrackingQuestManager.xFoodPowerup);

        world.Click(ButtonOf(world.Hud, kind).button);

        var player = world.Player;
        // For Speed, used goes from (0, 1, 1, 1) to (0, 2, 1, 1) and stock from (2, 2, 2, 2) to
        // (2, 1, 2, 2).
        var (expectedUsed, expectedStock, quest) = kind switch
        {
            Powerup.Magnet => ((1, 1, 1, 1), (1, 2, 2, 2), "magnet"),
            Powerup.Speed => ((0, 2, 1, 1), (2, 1, 2, 2), "speed"),
            Powerup.Zoom => ((0, 1, 2, 1), (2, 2, 1, 2), "zoom"),
            _ => ((0, 1, 1, 2), (2, 2, 2, 1), "xFood"),
        };
        Assert.Equal(expectedUsed, Used());
        Assert.Equal(expectedStock, Stock());
        Assert.Equal(new Dictionary<string, int> { [quest] = 1 }, quests);
        Assert.Equal("1", ButtonOf(world.Hud, kind).number.text);
        var running = new BooterEquipBase[] { player.magnetBooter, player.speedBooter, player.zoomBooter, player.xFoodBooter }
            .Where(e => e.isActiveBooter).ToList();
        Assert.Single(running);
        Assert.Same(kind switch
        {
            Powerup.Magnet => (BooterEquipBase)player.magnetBooter,
            Powerup.Speed => player.speedBooter,
            Powerup.Zoom => player.zoomBooter,
            _ => player.xFoodBooter,
        }, running[0]);
    }
}
