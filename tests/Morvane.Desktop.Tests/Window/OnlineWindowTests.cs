using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Morvane.Server.Tests;
using Morvane.Tests;
using Xunit.Abstractions;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The online trial in real windows, driven by X input: the server with its matchmaker (on the
/// tests' PostgreSQL) and an arena in its directory; two game windows of two profiles join from
/// ONLINE and each sees the other's marked dot on its minimap; one runs into whatever stops her
/// and sees the result, the server's ranking lists her and the other window opens it; both join
/// again and killing the arena brings both home with the popup. Without PostgreSQL the windows
/// join the arena directly (--arena, --ticket) and the ranking part is skipped, saying why. Only
/// one window is uncovered at a time (the other unmapped, as a minimised one), since a covered
/// window has no picture to look at.
/// </summary>
public sealed class OnlineWindowTests : IDisposable
{
    private static readonly (int X, int Y) Play = (1033, 610), Online = (640, 664), HomePlay = (850, 590), PopupOk = (560, 440),
        ModeBlue = (200, 530), Sprint = (1110, 575), NoThanks = (640, 564), NoThanksGrey = (580, 564),
        ResultOk = (460, 600), ResultBlue = (320, 600), LevelUp = (330, 530), SkinOffer = (680, 517), SkinNoThanks = (473, 517), Ranking = (83, 490), RankingGrey = (40, 63);
    private static readonly (int, int, int) Blue = (38, 148, 240), Orange = (204, 116, 36), Grey = (61, 69, 98),
        HumanMark = (115, 217, 255), Purple = (202, 91, 232);

    // The minimap's frame in a 1280x720 window.
    private static readonly (int X, int Y, int Size) MiniMap = (21, 21, 200);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-online-window-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;
    private int shots;

    public OnlineWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [DrivenWindowFact]
    public void Two_windows_meet_in_an_arena_one_result_reaches_the_others_ranking_and_killing_the_arena_brings_both_home()
    {
        Directory.CreateDirectory(folder);
        var key = RandomNumberGenerator.GetBytes(32);
        var withServer = TestPostgres.Required || TestPostgres.UnreachableReason == null;
        if (!withServer)
            output.WriteLine($"The result in the other's ranking is not tried: {TestPostgres.UnreachableReason}");
        using var server = withServer ? new ServerProcess(key) : null;
        using var arena = new ArenaProcess("window-test", key, server?.Url, server?.Credential, minScore: 0);
        var windows = new Dictionary<string, (GameProcess game, string window)>();
        try
        {
            // Both wait at home, then each joins a moment after the other: an unmapped window goes straight on.
            foreach (var name in new[] { "Ada", "Bea" })
            {
                var game = GameProcess.Start(null, Launch(arena, server, name));
                var window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game window never appeared");
                windows[name] = (game, window);
                Show(windows, name);
                WaitFor(window, "home", HomePlay, Blue);
            }
            var (ada, bea) = (windows["Ada"].window, windows["Bea"].window);
            if (server == null)
                rejoin = name => Ticket(arena, name);
            // Each sees the other, a human, marked on its minimap.
            AssertSees(windows, "Bea", "Ada");
            AssertSees(windows, "Ada", "Bea");

            if (server != null)
            {
                // Ada runs into whatever stops her, declines the revive and sees her result; the server keeps it.
                PlayToTheResult(ada, "Ada");
                Assert.True(WaitUntil(() => server.DailyNames().Contains("Ada"), 60),
                    "the server's ranking never listed Ada's result");
                GoHome(ada, "Ada");
                // Bea's match ends too; home, she opens the ranking the server serves (scripts/window-tour
                // pictures it listing Ada).
                Show(windows, "Bea");
                GoHome(bea, "Bea");
                Click(bea, Ranking);
                WaitFor(bea, "Bea's ranking", RankingGrey, Grey, 10);
                GameProcess.Tool("xdotool", "key", "--window", bea, "Escape");
                WaitFor(bea, "home after the ranking", HomePlay, Blue);
                JoinFromHome(bea, "Bea");
                Show(windows, "Ada");
                JoinFromHome(ada, "Ada");
            }

            arena.Kill();
            foreach (var name in new[] { "Ada", "Bea" })
            {
                Show(windows, name);
                var window = windows[name].window;
                // One popup over home says the link timed out; its OK leaves home as it is.
                WaitFor(window, $"{name}'s lost arena popup", PopupOk, Blue);
                Click(window, PopupOk);
                WaitFor(window, "home after the popup's OK", HomePlay, Blue);
            }
        }
        finally
        {
            foreach (var (game, _) in windows.Values)
                game.Dispose();
        }
    }

    private string[] Launch(ArenaProcess arena, ServerProcess? server, string name)
    {
        var profile = Profile(name);
        return server != null
            ? ["--seed", "4", "--profile-dir", profile, "--server", server.Url.ToString().TrimEnd('/')]
            : ["--seed", "4", "--profile-dir", profile, "--arena", arena.Address, "--ticket", Ticket(arena, name)];
    }

    private string Profile(string name)
    {
        var profile = Path.Combine(folder, name);
        Directory.CreateDirectory(profile);
        using var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName));
        // Played before (home after loading), started once (no welcome-back card), rated (no
        // rating popup), levelled (no level-up due), and the humans marked.
        store.SetInt("InfinityCount", 1);
        store.SetInt("COUNT_OPEN_GAME", 1);
        store.SetInt("IsRated", 1);
        store.SetInt("Level", 6);
        store.SetInt("LastLevelUp", 6);
        store.SetInt("MarkHumans", 1);
        // The daily ranking read afresh at each opening, not kept from the start's read.
        store.SetInt("TIME_CACHE_RANK_DAILY", 0);
        store.SetString("PlayerName", name);
        return profile;
    }

    // A ticket of the arena's own (no server): no power-ups, the default skin.
    private static string Ticket(ArenaProcess arena, string name) =>
        arena.WriteTicket(arena.Ticket("window-" + name, name) with { skin = 0, day = 0, powerups = new byte[4] });

    /// <summary>Maps <paramref name="name"/>'s window and focuses it; the others are unmapped, as minimised ones.</summary>
    private static void Show(Dictionary<string, (GameProcess game, string window)> windows, string name)
    {
        foreach (var (other, (_, window)) in windows)
        {
            if (other != name)
                GameProcess.Tool("xdotool", "windowunmap", window);
        }
        // Mapped before it is looked at or clicked: a click before the map is done goes to the root.
        GameProcess.Tool("xdotool", "windowmap", "--sync", windows[name].window);
        GameProcess.Tool("xdotool", "windowfocus", windows[name].window);
    }

    private void JoinFromHome(string window, string name)
    {
        Click(window, Play);
        WaitFor(window, "the mode screen", ModeBlue, Blue, 10);
        for (var press = 1; press <= 3; press++)
        {
            Click(window, Online);
            // Joined once the match shows, or its end does: an unsteered snake among the arena's
            // bots may meet a body within seconds, before a look catches the match itself.
            if (WaitUntil(() => Shot(window) is var shot && (Near(shot, Sprint, Orange) || Near(shot, NoThanksGrey, Grey) || Near(shot, ResultBlue, Blue)), 20))
                return;
            // The press may have met the mode screen still moving in (ONLINE not under the pointer
            // yet), or the join came back with a popup over home: take it and press again.
            var png = Shot(window);
            if (Near(png, PopupOk, Blue))
            {
                Click(window, PopupOk);
                WaitFor(window, "home after the popup", HomePlay, Blue);
                Click(window, Play);
                WaitFor(window, "the mode screen", ModeBlue, Blue, 10);
            }
            else if (!Near(png, ModeBlue, Blue))
                break;
        }
        Assert.Fail($"{name}'s online match did not show; the end of {name}'s log:\n{LogTail(name)}");
    }

    private string LogTail(string name)
    {
        try
        {
            using var log = new FileStream(Path.Combine(folder, name, DesktopHost.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(log);
            return string.Join("\n", reader.ReadToEnd().Split('\n').TakeLast(15));
        }
        catch (IOException e)
        {
            return "(no log: " + e.Message + ")";
        }
    }

    /// <summary>Straight on at full speed until something stops the snake, the revive declined, the popups after it taken, the result.</summary>
    private void PlayToTheResult(string window, string name)
    {
        // Away a moment before, the snake may have met something already: then the result is up.
        GameProcess.Tool("xdotool", "keydown", "--window", window, "Right", "space");
        try
        {
            Assert.True(WaitUntil(() => Shot(window) is var png && (Near(png, NoThanksGrey, Grey) || Near(png, ResultBlue, Blue)), 120),
                $"{name}'s match did not end");
        }
        finally
        {
            GameProcess.Tool("xdotool", "keyup", "--window", window, "Right", "space");
        }
        if (Near(Shot(window), NoThanksGrey, Grey))
            Click(window, NoThanks);
        Assert.True(WaitUntil(() =>
        {
            var png = Shot(window);
            if (Near(png, LevelUp, Blue))
                Click(window, (467, 530));
            else if (Near(png, SkinOffer, Purple))
                Click(window, SkinNoThanks);
            return Near(png, ResultBlue, Blue);
        }, 30), $"{name}'s result did not show");
    }

    /// <summary>From wherever the window's match is (playing, the revive, the result) to home.</summary>
    private void GoHome(string window, string name)
    {
        var held = false;
        try
        {
            Assert.True(WaitUntil(() =>
            {
                var png = Shot(window);
                if (Near(png, HomePlay, Blue))
                    return true;
                if (Near(png, Sprint, Orange) && !held)
                    held = GameProcess.Tool("xdotool", "keydown", "--window", window, "Right", "space") is var _;
                else if (Near(png, NoThanksGrey, Grey))
                    Click(window, NoThanks);
                else if (Near(png, ResultBlue, Blue))
                    Click(window, ResultOk);
                else if (Near(png, LevelUp, Blue))
                    Click(window, (467, 530));
                else if (Near(png, SkinOffer, Purple))
                    Click(window, SkinNoThanks);
                return false;
            }, 150), $"{name} did not come home");
        }
        finally
        {
            if (held)
                GameProcess.Tool("xdotool", "keyup", "--window", window, "Right", "space");
        }
    }

    // Writes a fresh ticket before a join without a server (a ticket is good for one join).
    private Action<string> rejoin = _ => { };

    /// <summary>
    /// <paramref name="viewer"/>'s minimap shows <paramref name="other"/>'s marked dot: each plays
    /// (joined again when its match ended: the arena's bots are quick), the other a moment before
    /// the viewer, so that it is still alive when the viewer looks.
    /// </summary>
    private void AssertSees(Dictionary<string, (GameProcess game, string window)> windows, string viewer, string other)
    {
        var (x, y, size) = MiniMap;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            foreach (var name in new[] { other, viewer })
            {
                Show(windows, name);
                EnsurePlaying(windows[name].window, name);
            }
            if (WaitUntil(() => GameProcess.ShareOfColour(Shot(windows[viewer].window), x, y, size, size, HumanMark) > 0, 8))
                return;
        }
        Assert.Fail($"{other}'s dot never showed on {viewer}'s minimap");
    }

    /// <summary>In a match: the window's own, or a new one joined from home after the last ended.</summary>
    private void EnsurePlaying(string window, string name)
    {
        if (Near(Shot(window), Sprint, Orange))
            return;
        GoHome(window, name);
        rejoin(name);
        JoinFromHome(window, name);
    }

    private string Shot(string window)
    {
        var png = Path.Combine(folder, $"shot-{shots++}.png");
        GameProcess.Tool("import", "-window", window, png);
        return png;
    }

    private static bool Near(string png, (int X, int Y) at, (int, int, int) colour) =>
        GameProcess.ShareOfColour(png, at.X - 6, at.Y - 6, 12, 12, colour) > 0.5f;

    /// <summary>Screenshots until <paramref name="colour"/> covers the spot; returns the shot that showed it.</summary>
    private string WaitFor(string window, string what, (int X, int Y) at, (int, int, int) colour, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var png = Shot(window);
            if (Near(png, at, colour))
                return png;
            Thread.Sleep(250);
        }
        Assert.Fail($"{what} did not show within {seconds} s");
        return "";
    }

    private static bool WaitUntil(Func<bool> done, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (done())
                return true;
            Thread.Sleep(400);
        }
        return done();
    }

    private static void Click(string window, (int X, int Y) at)
    {
        GameProcess.Tool("xdotool", "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        GameProcess.Tool("xdotool", "click", "1");
    }
}
