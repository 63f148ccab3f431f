using System.Diagnostics;
using System.Globalization;
using Morvane.Tests;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// Two real game windows of two profiles join one arena process on loopback from ONLINE on the
/// mode screen, with real X clicks; killing the arena brings both home with its popup. Only one window is
/// uncovered at a time (the other unmapped, as a minimised one), since a covered window has no
/// picture to look at.
/// </summary>
public sealed class OnlineWindowTests : IDisposable
{
    private static readonly (int X, int Y) Play = (1033, 610), Online = (640, 664), HomePlay = (850, 590), PopupOk = (560, 440), ModeBlue = (200, 530), Sprint = (1110, 575);
    private static readonly (int, int, int) Blue = (38, 148, 240), Orange = (204, 116, 36);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-online-window-" + Guid.NewGuid().ToString("N"));
    private int shots;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [DrivenWindowFact]
    public void Two_windows_join_one_arena_from_online_and_both_come_home_when_it_is_killed()
    {
        Directory.CreateDirectory(folder);
        using var arena = new ArenaProcess("window-test");
        var windows = new List<(GameProcess game, string window)>();
        try
        {
            foreach (var name in new[] { "Ada", "Bea" })
            {
                foreach (var (_, other) in windows)
                    GameProcess.Tool("xdotool", "windowunmap", other);
                var game = GameProcess.Start(null, "--seed", "4", "--profile-dir", Profile(name), "--arena", arena.Address, "--ticket", Ticket(arena, name));
                var window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game window never appeared");
                windows.Add((game, window));
                GameProcess.Tool("xdotool", "windowfocus", window);
                WaitFor(window, "home", HomePlay, Blue);
                Click(window, Play);
                WaitFor(window, "the mode screen", ModeBlue, Blue, 10);
                Click(window, Online);
                WaitFor(window, $"{name}'s online match", Sprint, Orange);
            }

            arena.Kill();
            foreach (var (_, window) in windows)
            {
                foreach (var (_, other) in windows)
                    GameProcess.Tool("xdotool", other == window ? "windowmap" : "windowunmap", other);
                // One popup over home says the link timed out; its OK leaves home as it is.
                WaitFor(window, "the lost arena's popup", PopupOk, Blue);
                Click(window, PopupOk);
                WaitFor(window, "home after the popup's OK", HomePlay, Blue);
            }
        }
        finally
        {
            foreach (var (game, _) in windows)
                game.Dispose();
        }
    }

    private string Profile(string name)
    {
        var profile = Path.Combine(folder, name);
        Directory.CreateDirectory(profile);
        using var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName));
        // Played before (home after loading), started once (no welcome-back card).
        store.SetInt("InfinityCount", 1);
        store.SetInt("COUNT_OPEN_GAME", 1);
        store.SetString("PlayerName", name);
        return profile;
    }

    // The ticket the window tests have always brought: no power-ups, the default skin.
    private static string Ticket(ArenaProcess arena, string name) =>
        arena.WriteTicket(arena.Ticket("window-" + name, name) with { skin = 0, day = 0, powerups = new byte[4] });

    /// <summary>Screenshots until <paramref name="colour"/> covers the spot; returns the shot that showed it.</summary>
    private string WaitFor(string window, string what, (int X, int Y) at, (int, int, int) colour, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var png = Path.Combine(folder, $"shot-{shots++}.png");
            GameProcess.Tool("import", "-window", window, png);
            if (GameProcess.ShareOfColour(png, at.X - 6, at.Y - 6, 12, 12, colour) > 0.5f)
                return png;
            Thread.Sleep(250);
        }
        Assert.Fail($"{what} did not show within {seconds} s");
        return "";
    }

    private static void Click(string window, (int X, int Y) at)
    {
        GameProcess.Tool("xdotool", "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        GameProcess.Tool("xdotool", "click", "1");
    }
}
