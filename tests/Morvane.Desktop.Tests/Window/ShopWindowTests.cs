namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The shop as a returning player reaches it in the real window: X pointer clicks from home into
/// the shop, a power-up bought with coins and a won skin got for a video and worn, then the game
/// quit from home; the stored profile has kept all of it. Positions are the buttons' centres in a
/// 1280x720 window.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    private static readonly (int, int, int) Blue = (38, 148, 240);
    private static readonly (int, int, int) Purple = (202, 91, 232);

    private const int PowerupPrice = 150;

    // The basic tab's fourth skin: won (its quest reached) but not yet owned.
    private const int WonSkin = 7;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-shop-" + Guid.NewGuid().ToString("N"));
    private string window = "";
    private int shots;

    private string SettingsFile => Path.Combine(folder, "profile", AppPaths.SettingsFileName);

    private void WriteProfile()
    {
        using var store = SqliteSettingsStore.Open(SettingsFile);
        // Played before (so home comes after loading), started once (no welcome-back card yet).
        store.SetInt("InfinityCount", 1);
        store.SetInt("COUNT_OPEN_GAME", 1);
        store.SetInt("Coin", 1000);
        store.SetInt("Unlock_Skin_" + WonSkin, 1);
        // Today's free power-up is the magnet, so the zoom costs coins: the price this profile's
        // tunable settings give.
        store.SetInt("CurrentPowerupFree", 1);
        store.SetInt("COIN_BUY_POWERUP", PowerupPrice);
    }

    private bool Shows(int x, int y, (int, int, int) colour)
    {
        var png = Path.Combine(folder, $"shot{shots++}.png");
        GameProcess.Tool("import", "-window", window, png);
        return GameProcess.ShareOfColour(png, x - 6, y - 6, 12, 12, colour) > 0.6f;
    }

    // Seen in two looks in a row: the panel has come in and stays (one passing the spot while it
    // slides or fades in matches only in passing).
    private void WaitFor(string screen, int x, int y, (int, int, int) colour, int seconds = 20) =>
        Assert.True(WindowWait.Until(() => Shows(x, y, colour) && Shows(x, y, colour), TimeSpan.FromSeconds(seconds)), screen + " never showed");

    /// <summary>The share of gold (the digits) in the coin counter at the shop's top right, clear of the gain banner.</summary>
    private float CoinDigits()
    {
        var png = Path.Combine(folder, $"shot{shots++}.png");
        GameProcess.Tool("import", "-window", window, png);
        return GameProcess.ShareOfColour(png, 1150, 44, 90, 30, (255, 214, 64));
    }

    // The pointer is moved (and seen moved) before the press, as a player's hand would.
    private void Click(int x, int y)
    {
        GameProcess.Tool("xdotool", "mousemove", "--sync", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameProcess.Tool("xdotool", "click", "1");
    }

    // A tab press is safe to repeat: on a loaded machine a press that lands while the shelves
    // are still sliding in can be taken by the panel going out, so it is pressed again.
    private void ClickUntilShown(string screen, int x, int y, int shownX, int shownY, (int, int, int) colour)
    {
        for (var press = 0; press < 3; press++)
        {
            Click(x, y);
            if (WindowWait.Until(() => Shows(shownX, shownY, colour) && Shows(shownX, shownY, colour), TimeSpan.FromSeconds(8)))
                return;
        }
        Assert.Fail(screen + " never showed");
    }

    private void Back() => GameProcess.Tool("xdotool", "key", "--window", window, "Escape");

    [DrivenWindowFact]
    public void Clicks_from_home_buy_a_power_up_and_get_and_wear_a_won_skin_and_the_profile_keeps_them()
    {
        WriteProfile();
        using var game = GameProcess.Start(null, "--seed", "5", "--size", "1280x720", "--profile-dir", Path.Combine(folder, "profile"));
        window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game window never appeared");
        GameProcess.Tool("xdotool", "windowfocus", window);

        WaitFor("home", 850, 590, Blue, 60);
        Click(83, 223);
        WaitFor("the shop's power-ups", 100, 147, Blue);
        var digits = CoinDigits();
        Click(1080, 553);
        Assert.True(WindowWait.Until(() => Math.Abs(CoinDigits() - digits) > 0.005f, TimeSpan.FromSeconds(10)), "the coin counter did not change with the zoom bought");

        ClickUntilShown("the basic skins", 413, 147, 320, 147, Blue);
        Click(1040, 347);
        WaitFor("the won skin's get button", 820, 567, Purple);
        Click(960, 567);
        WaitFor("the new-skin popup after the video", 680, 517, Blue, 40);
        Click(807, 517);
        WaitFor("the shop again", 320, 147, Blue);

        Back();
        WaitFor("home again", 850, 590, Blue);
        Back();
        WaitFor("the quit question", 400, 437, Blue);
        Click(780, 437);
        var (exitCode, output, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, output + errors);

        using var store = SqliteSettingsStore.Open(SettingsFile);
        Assert.Equal(1, store.GetInt("Skin_" + WonSkin, 0));
        Assert.Equal(WonSkin, store.GetInt("SkinLastUse", 0));
        // One zoom bought at the set price, on top of the one every player has.
        Assert.Equal((1000 - PowerupPrice, 2), (store.GetInt("Coin", -1), store.GetInt("ZoomCount", -1)));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
