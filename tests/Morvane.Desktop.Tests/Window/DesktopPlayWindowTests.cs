using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The desktop's own controls in the real window with real X input: a returning player on the
/// shipped configuration steers an endless match with the mouse alone, pauses it with Escape and
/// by giving the focus away, and leaves it from the pause card. What the snake did is read back
/// from the match's replay, which records the steering of every frame.
/// </summary>
public sealed class DesktopPlayWindowTests : IDisposable
{
    // Spots of the 1280x720 layout: home's play button, the mode screen's endless button and its
    // blue, the sprint button's orange, the pause card's resume (green, looked at left of its
    // caption) and leave buttons and the leave question's STAY (blue where the card's leave button
    // is red) and LEAVE buttons.
    private static readonly (int X, int Y) Play = (1033, 610), Endless = (247, 387), Resume = (640, 303),
        ResumeGreen = (500, 290), LeaveMatch = (640, 503), LeaveStay = (480, 517), LeaveYes = (767, 523), QuitStay = (400, 437), QuitButton = (780, 439);
    private static readonly (int, int, int) Blue = (38, 148, 240), Orange = (204, 116, 36), Green = (95, 220, 110);

    // Frames of one steering: each is held until the game has drawn this many frames and a few
    // more, however far below the window's 60 a second a loaded machine drawing in software may
    // fall, and no longer: the player's protection at the start lasts 4 s of the match.
    private const int MinimumRun = 20;

    // The middle of the window, where the arena scrolls under the moving snake every frame.
    private const string Middle = "160x160+560+280";
    private static readonly TimeSpan FramesPatience = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-desktop-play-" + Guid.NewGuid().ToString("N"));
    private string window = "";
    private int shots;

    private string Capture()
    {
        var png = Path.Combine(folder, $"shot-{shots++}.png");
        GameProcess.Tool("import", "-window", window, png);
        return png;
    }

    /// <summary>
    /// Waits until the game has drawn at least <paramref name="frames"/> new frames (each look at
    /// the window's middle that differs from the last proves one): a steering held for a fixed
    /// time leaves too few frames of it on a slow machine, and too much of the match on a fast one.
    /// </summary>
    private void WaitForFrames(int frames)
    {
        var clock = Stopwatch.StartNew();
        var raw = Path.Combine(folder, "middle.rgb");
        byte[]? last = null;
        for (var seen = 0; seen < frames;)
        {
            Assert.True(clock.Elapsed < FramesPatience, $"the game drew {seen} of {frames} frames in {FramesPatience.TotalSeconds:F0} s");
            GameProcess.Tool("import", "-window", window, "-crop", Middle, "rgb:" + raw);
            var picture = File.ReadAllBytes(raw);
            if (last != null && !picture.AsSpan().SequenceEqual(last))
                seen++;
            last = picture;
        }
    }

    // A steering's frames, and two more: the first new picture may come of a frame that read the pointer before it moved.
    private void HoldSteering() => WaitForFrames(MinimumRun + 2);

    private bool Shows(int x, int y, (int, int, int) colour) =>
        GameProcess.ShareOfColour(Capture(), x - 6, y - 6, 12, 12, colour) > 0.5f;

    private void WaitFor(string what, int x, int y, (int, int, int) colour, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (Shows(x, y, colour))
                return;
            Thread.Sleep(250);
        }
        Assert.Fail($"{what} did not show within {seconds} s");
    }

    private void MoveTo(int x, int y) =>
        GameProcess.Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    private void Click((int X, int Y) at)
    {
        MoveTo(at.X, at.Y);
        Thread.Sleep(200);
        GameProcess.Tool("xdotool", "click", "1");
    }

    private void Key(string key) => GameProcess.Tool("xdotool", "key", "--window", window, key);

    /// <summary>Share of the pixels of a rectangle that differ between two pictures.</summary>
    private static unsafe float Changed(string a, string b, int x, int y, int width, int height)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        var ca = Raylib.LoadImageColors(first);
        var cb = Raylib.LoadImageColors(second);
        try
        {
            var changed = 0;
            for (var row = y; row < y + height; row++)
            {
                for (var column = x; column < x + width; column++)
                {
                    var p = ca[row * first.Width + column];
                    var q = cb[row * second.Width + column];
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12)
                        changed++;
                }
            }
            return changed / (float)(width * height);
        }
        finally
        {
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>The longest run of frames whose steering points into the quarter <paramref name="x"/>, <paramref name="y"/> (signs; y 0 for level).</summary>
    private static int LongestRun(MatchReplay replay, int x, int y)
    {
        int best = 0, run = 0;
        foreach (var frame in replay.frames)
        {
            var t = frame.target;
            // y 0: level, within about 35 degrees of the x axis.
            var along = t.LengthSquared() > 1e-8f && MathF.Sign(t.X) == x
                && (y == 0 ? MathF.Abs(t.Y) < 0.7f * MathF.Abs(t.X) : MathF.Sign(t.Y) == y && MathF.Abs(t.Y) > 0.15f * t.Length())
                && MathF.Abs(t.X) > 0.5f * t.Length();
            run = along ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    [DrivenWindowFact]
    public void The_mouse_steers_escape_and_lost_focus_pause_and_leave_opens_the_result()
    {
        // The match runs against the real clock among bots: a run in which the player dies
        // before leaving proves nothing and is tried again.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var replay = PlayAndLeave("mouse" + attempt, attempt, null, SteerWithThePointer);
            if (replay == null)
                continue;
            Assert.True(LongestRun(replay, -1, 1) >= MinimumRun, "the snake should have headed up and left, toward the pointer");
            Assert.True(LongestRun(replay, 1, -1) >= MinimumRun, "then down and right, toward the pointer");
            Assert.True(replay.frames.Count(f => f.timeScale == 0) >= MinimumRun, "the pauses should have frozen the match's time");
            Assert.Equal(ReplayEventKind.Left, replay.events[^1].kind);
            return;
        }
        Assert.Fail("the player died in each of three runs before leaving");
    }

    // No button held: up and left of the snake (the screen's centre), then down and right,
    // within the snake's first seconds, while nothing can kill it.
    private void SteerWithThePointer()
    {
        MoveTo(250, 200);
        HoldSteering();
        MoveTo(1000, 520);
        HoldSteering();
    }

    /// <summary>
    /// One run from home into an endless match, steered by <paramref name="steer"/>, paused and
    /// left; its replay, or null when the player died on the way. <paramref name="scheme"/> null
    /// leaves the choice to the shipped settings.
    /// </summary>
    private MatchReplay? PlayAndLeave(string name, int attempt, int? scheme, Action steer)
    {
        var profile = Path.Combine(folder, name);
        Directory.CreateDirectory(profile);
        using (var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName)))
        {
            // Played before (home after loading), started once (no welcome-back card).
            store.SetInt("InfinityCount", 1);
            store.SetInt("COUNT_OPEN_GAME", 1);
            store.SetString("PlayerName", "Robin");
            if (scheme != null)
                store.SetInt("ControlSetting", scheme.Value);
        }
        using var game = GameProcess.Start(null, "--seed", (3 + attempt).ToString(CultureInfo.InvariantCulture), "--profile-dir", profile);
        IntoEndless(game);

        steer();
        Key("Escape");
        if (Died(profile))
            return null;
        WaitFor("the pause card", ResumeGreen.X, ResumeGreen.Y, Green, 5);
        // The card comes in over a few frames, however slow: looked at once the picture holds still.
        var frozen = Capture();
        Assert.True(WindowWait.Until(() => Changed(frozen, frozen = Capture(), 0, 0, 1280, 720) < 0.01f, TimeSpan.FromSeconds(10)), "the paused window never held still");
        Thread.Sleep(1500);
        var later = Capture();
        // Left of the card: the arena and the snakes under the dim stand still.
        Assert.True(Changed(frozen, later, 20, 240, 330, 300) < 0.01f, "the arena moved under the pause card");

        Click(Resume);
        Assert.True(WindowWait.Until(() => !Shows(ResumeGreen.X, ResumeGreen.Y, Green), TimeSpan.FromSeconds(10)), "the card should be gone after RESUME");
        // The focus to the screen's root window: the game's window loses it as to another window.
        var root = GameProcess.Tool("xdotool", "search", "--maxdepth", "0", "--name", "").Trim();
        GameProcess.Tool("xdotool", "windowfocus", root);
        if (Died(profile))
            return null;
        WaitFor("the pause card after the focus went away", ResumeGreen.X, ResumeGreen.Y, Green, 5);
        GameProcess.Tool("xdotool", "windowfocus", window);
        Thread.Sleep(1000);
        Assert.True(Shows(ResumeGreen.X, ResumeGreen.Y, Green), "coming back must not resume by itself");

        Click(LeaveMatch);
        WaitFor("the leave question", LeaveStay.X, LeaveStay.Y, Blue, 10);
        Click(LeaveYes);
        var replays = Path.Combine(profile, ReplayLibrary.FolderName);
        string? file = null;
        WindowWait.Until(() => (file = KeptReplay(replays)) != null, TimeSpan.FromSeconds(20));
        Assert.True(file != null, "leaving should open the result, which keeps the match's replay");
        var replay = ReplayFile.TryRead(file!, RulesVersion.Current, out var error);
        Assert.True(replay != null, error);
        return replay;
    }

    // A replay is written to a temporary file and then renamed: only the renamed one is whole.
    private static string? KeptReplay(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder).FirstOrDefault(f => f.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) : null;

    /// <summary>The game's window, focused, from home by PLAY and ENDLESS into a running match.</summary>
    private void IntoEndless(GameProcess game)
    {
        window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game window never appeared");
        GameProcess.Tool("xdotool", "windowfocus", window);
        WaitFor("home", 850, 590, Blue);
        Click(Play);
        WaitFor("the mode screen", 200, 530, Blue, 10);
        Click(Endless);
        WaitFor("the match", 1110, 575, Orange);
    }

    private static bool Died(string profile)
    {
        // A death of the last moment reaches the log a little later.
        Thread.Sleep(300);
        return ProfileLog.PlayerDied(profile);
    }

    /// <summary>
    /// The touch schemes, chosen in the profile, with the mouse as the finger: pressed on the
    /// arena, dragged to the right and held, then up and left and held, the snake heads each way
    /// in turn in each scheme (the joystick and the arrow from the base the press placed, follow
    /// for the point under the finger).
    /// </summary>
    [DrivenWindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_touch_scheme_steers_by_a_held_drag_in_the_window(int scheme)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var replay = PlayAndLeave($"scheme{scheme}-{attempt}", attempt, scheme, () =>
            {
                MoveTo(700, 430);
                Thread.Sleep(200);
                GameProcess.Tool("xdotool", "mousedown", "1");
                // The press seen where it was made before the finger moves: a frame that read it
                // only with the first steps of the drag would place the base further along.
                WaitForFrames(2);
                for (var x = 720; x <= 1000; x += 40)
                {
                    MoveTo(x, 430);
                    Thread.Sleep(60);
                }
                HoldSteering();
                // Then, still held, up and to the left of where the press began.
                for (var step = 1; step <= 8; step++)
                {
                    MoveTo(1000 - step * 650 / 8, 430 - step * 200 / 8);
                    Thread.Sleep(60);
                }
                HoldSteering();
                GameProcess.Tool("xdotool", "mouseup", "1");
            });
            if (replay == null)
                continue;
            Assert.True(LongestRun(replay, 1, 0) >= MinimumRun, "the snake should have headed right, along the drag");
            Assert.True(LongestRun(replay, -1, 1) >= MinimumRun, "then up and left, along the drag");
            return;
        }
        Assert.Fail("the player died in each of three runs before leaving");
    }

    [DrivenWindowFact]
    public void Closing_the_window_in_a_match_asks_first_and_quit_closes_it_at_home_it_closes_at_once()
    {
        var profile = Path.Combine(folder, "closing");
        Directory.CreateDirectory(profile);
        using (var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName)))
        {
            store.SetInt("InfinityCount", 1);
            store.SetInt("COUNT_OPEN_GAME", 1);
        }
        using (var game = GameProcess.Start(null, "--seed", "3", "--profile-dir", profile))
        {
            IntoEndless(game);

            WindowCloseRequest.Send(window);
            WaitFor("the quit question", QuitStay.X, QuitStay.Y, Blue, 5);
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "closing the window in a match must ask first");
            Assert.True(Shows(ResumeGreen.X, ResumeGreen.Y, Green) || Shows(QuitStay.X, QuitStay.Y, Blue), "the match is paused under the question");
            Click(QuitButton);
            var (exitCode, _, _) = game.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.Equal(0, exitCode);
        }
        // The third start would greet with the welcome-back card over home.
        using (var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName)))
            store.SetInt("COUNT_OPEN_GAME", 1);
        using (var game = GameProcess.Start(null, "--seed", "3", "--profile-dir", profile))
        {
            window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game window never appeared");
            WaitFor("home", 850, 590, Blue);
            WindowCloseRequest.Send(window);
            var (exitCode, _, _) = game.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.Equal(0, exitCode);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
