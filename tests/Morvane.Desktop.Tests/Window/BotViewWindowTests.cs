namespace Morvane.Desktop.Tests.Window;

public sealed class BotViewWindowTests : IDisposable
{
    // The legend's first swatch (the mark ahead of a head) under the minimap in a 1280x720 window, and its yellow.
    private const int SwatchX = 34, SwatchY = 315, SwatchSide = 10;
    private static readonly (int, int, int) MarkYellow = (232, 220, 49);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-botview-" + Guid.NewGuid().ToString("N"));

    private static bool LegendShown(string png) => GameProcess.ShareOfColour(png, SwatchX, SwatchY, SwatchSide, SwatchSide, MarkYellow) > 0.8f;

    private string Capture(string window, string name)
    {
        var png = Path.Combine(folder, name + ".png");
        GameProcess.Tool("import", "-window", window, png);
        return png;
    }

    /// <summary>Starts a first run and plays past its name dialog, the pointer over the arena.</summary>
    private string StartPlaying(GameProcess game)
    {
        var window = game.WaitForWindow(TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the game window never appeared");
        var dialog = new NameDialog(window!, folder);
        dialog.WaitUntilShown();
        dialog.ClickOk();
        GameProcess.Tool("xdotool", "mousemove", "--sync", "--window", window!, "420", "300");
        dialog.WaitUntilClosed();
        return window!;
    }

    [DrivenWindowFact]
    public void The_bot_view_switch_starts_the_game_with_the_view_on()
    {
        Directory.CreateDirectory(folder);
        using var game = GameProcess.Start(null, "--bot-view", "--seed", "3", "--profile-dir", Path.Combine(folder, "profile"));
        var window = StartPlaying(game);

        Assert.True(WindowWait.Until(() => LegendShown(Capture(window, "on")), TimeSpan.FromSeconds(10)), "the bot view is not on");
    }

    [DrivenWindowFact]
    public void F3_in_the_window_shows_the_bot_view_and_hides_it_again()
    {
        Directory.CreateDirectory(folder);
        using var game = GameProcess.Start(null, "--seed", "3", "--profile-dir", Path.Combine(folder, "profile"));
        var window = StartPlaying(game);
        Assert.False(LegendShown(Capture(window, "off")), "the view is off until asked for");

        GameProcess.Tool("xdotool", "key", "--window", window, "F3");
        Assert.True(WindowWait.Until(() => LegendShown(Capture(window, "on")), TimeSpan.FromSeconds(10)), "F3 did not show the bot view");

        GameProcess.Tool("xdotool", "key", "--window", window, "F3");
        Assert.True(WindowWait.Until(() => !LegendShown(Capture(window, "off-again")), TimeSpan.FromSeconds(10)), "F3 again did not hide it");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
