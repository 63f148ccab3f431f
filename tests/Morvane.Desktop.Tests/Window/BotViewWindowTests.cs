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
    public void The_bot_view_switch_starts_the_game_with_the_view_on() =>
        PlayUntilChecked(window => WindowWait.Until(() => LegendShown(Capture(window, "on")), TimeSpan.FromSeconds(10)) ? null : "the bot view is not on",
            "--bot-view");

    [DrivenWindowFact]
    public void F3_in_the_window_shows_the_bot_view_and_hides_it_again() => PlayUntilChecked(window =>
    {
        if (LegendShown(Capture(window, "off")))
            return "the view is off until asked for";
        GameProcess.Tool("xdotool", "key", "--window", window, "F3");
        if (!WindowWait.Until(() => LegendShown(Capture(window, "on")), TimeSpan.FromSeconds(10)))
            return "F3 did not show the bot view";
        GameProcess.Tool("xdotool", "key", "--window", window, "F3");
        return WindowWait.Until(() => !LegendShown(Capture(window, "off-again")), TimeSpan.FromSeconds(10)) ? null : "F3 again did not hide it";
    });

    /// <summary>
    /// Runs <paramref name="check"/> (null when it holds, else what failed) on a first run played
    /// past its name dialog. The match runs on the real clock among bots, and the revive offer
    /// covers the legend as every popup of the match does: a run whose player died proves
    /// nothing either way, and is tried again with another seed.
    /// </summary>
    private void PlayUntilChecked(Func<string, string?> check, params string[] flags)
    {
        Directory.CreateDirectory(folder);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var profile = Path.Combine(folder, "profile" + attempt);
            var seed = (3 + attempt).ToString(System.Globalization.CultureInfo.InvariantCulture);
            using var game = GameProcess.Start(null, [.. flags, "--seed", seed, "--profile-dir", profile]);
            var problem = check(StartPlaying(game));
            if (ProfileLog.PlayerDied(profile))
                continue;
            Assert.True(problem == null, problem);
            return;
        }
        Assert.Fail("the player died in each of three runs");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
