using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The real window resized by the display server, as a player dragging its corner would: the
/// HUD shown in a small window and then made 1280x720 again must look as a fresh 1280x720 window.
/// </summary>
public class WindowResizeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-resize-" + Guid.NewGuid().ToString("N"));

    private static string? Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output.Trim() : null;
    }

    /// <summary>Resizes the window and waits until the X server reports the new size (a fresh window may miss the first request).</summary>
    private static void ResizeWindow(string window, int width, int height)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Xdotool("windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            var geometry = Xdotool("getwindowgeometry", "--shell", window) ?? "";
            var reported = geometry.Split('\n');
            if (reported.Contains($"WIDTH={width}") && reported.Contains($"HEIGHT={height}"))
                return;
        }
        throw new TimeoutException($"The window never became {width}x{height}");
    }

    /// <summary>The player's Escape, the desktop's back, on the focused window: the name entry takes it as OK.</summary>
    private static void PressEscape(string window)
    {
        Xdotool("windowfocus", window);
        Xdotool("key", "Escape");
    }

    /// <summary>
    /// How many of 36 directions about <paramref name="centre"/> (pixels, top-left origin) cross
    /// the joystick ring's rim: a bright line about 88 px out, darker well inside or outside it
    /// (a glow or a pale snake passing by is bright across the whole band).
    /// </summary>
    private static unsafe int RingDirections(string png, Vector2 centre)
    {
        var image = Raylib.LoadImage(png);
        var colours = Raylib.LoadImageColors(image);
        try
        {
            int Brightest(float angle, float from, float to)
            {
                var brightest = 0;
                for (var r = from; r <= to; r += 1f)
                {
                    var x = (int)MathF.Round(centre.X + r * MathF.Cos(angle));
                    var y = (int)MathF.Round(centre.Y - r * MathF.Sin(angle));
                    if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                        continue;
                    var c = colours[y * image.Width + x];
                    brightest = Math.Max(brightest, (c.R + c.G + c.B) / 3);
                }
                return brightest;
            }

            var seen = 0;
            for (var step = 0; step < 36; step++)
            {
                var angle = step * MathF.PI / 18f;
                var rim = Brightest(angle, 84, 92);
                // A pellet may lie just inside or outside the rim; one side darker is enough.
                if (rim >= 90 && (rim >= Brightest(angle, 60, 70) + 30 || rim >= Brightest(angle, 100, 106) + 30))
                    seen++;
            }
            return seen;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    // The rest marker is 300 design units in from the bottom-left corner: (200, 520) from the
    // top-left at 1280x720, and the ring's rim about 88 px out from it. The quit question's
    // buttons at that size, and the blue of its stay button.
    private static readonly Vector2 RestPlace = new(200, 520);
    private const int RingSeen = 28;
    private static readonly (int X, int Y) QuitStay = (400, 437), QuitButton = (780, 439);
    private static readonly (int, int, int) Blue = (38, 148, 240);

    private int shots;

    /// <summary>
    /// Runs the game, small while the HUD comes up, then 1280x720, until the ring shows at its
    /// rest place or the player has died; then quits by the window's close and the quit question.
    /// How many directions of the ring showed last, or null when the player died first.
    /// </summary>
    private int? RunResized(int attempt)
    {
        var profile = Path.Combine(folder, "profile" + attempt);
        Directory.CreateDirectory(profile);
        // The joystick's ring is what this looks at; the desktop's default scheme (the mouse) has none.
        using (var store = SqliteSettingsStore.Open(Path.Combine(profile, AppPaths.SettingsFileName)))
            store.SetInt("ControlSetting", 0);
        using var game = GameProcess.Start(null, "--seed", (3 + attempt).ToString(CultureInfo.InvariantCulture), "--profile-dir", profile);
        var window = game.WaitForWindow(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("The game window never appeared");
        // Small before the HUD comes up after the art and the 1.5 s loading screen, back to
        // 1280x720 once it is up.
        ResizeWindow(window, 640, 600);
        // A first run: the match opens under the name entry; back (OK) lets the match run.
        var dialog = new NameDialog(window, folder);
        dialog.WaitUntilShown();
        PressEscape(window);
        dialog.WaitUntilClosed();
        ResizeWindow(window, 1280, 720);
        // The match runs on the real clock, unsteered: on a loaded machine each slow frame is a
        // long step of it, so the look waits for the frames after the resize, not for a count.
        var ring = 0;
        WindowWait.Until(() => ProfileLog.PlayerDied(profile) || (ring = RingDirections(Capture(window), RestPlace)) >= RingSeen, TimeSpan.FromSeconds(20));
        if (ProfileLog.PlayerDied(profile))
            return null;
        WindowCloseRequest.Send(window);
        Assert.True(WindowWait.Until(() => Shows(window, QuitStay, Blue), TimeSpan.FromSeconds(10)), "closing the window in the match did not ask first");
        Click(window, QuitButton);
        var (exitCode, output, errors) = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(exitCode == 0, output + errors);
        return ring;
    }

    private string Capture(string window)
    {
        var png = Path.Combine(folder, $"look-{shots++}.png");
        GameProcess.Tool("import", "-window", window, png);
        return png;
    }

    private bool Shows(string window, (int X, int Y) at, (int, int, int) colour) =>
        GameProcess.ShareOfColour(Capture(window), at.X - 6, at.Y - 6, 12, 12, colour) > 0.5f;

    private static void Click(string window, (int X, int Y) at)
    {
        GameProcess.Tool("xdotool", "mousemove", "--sync", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        GameProcess.Tool("xdotool", "click", "1");
    }

    [WindowResizeFact]
    public void A_hud_shown_small_and_resized_to_1280x720_has_its_joystick_ring_on_its_rest_place()
    {
        // The match runs on real frame times, so it differs from run to run. A death shows the
        // HUD afresh at the final size, which would hide a stale layout: such a run proves
        // nothing and is tried again, with another seed.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (RunResized(attempt) is not { } ring)
                continue;
            Assert.True(ring >= RingSeen, $"the ring's rim shows in only {ring} of 36 directions about its rest place");
            return;
        }
        Assert.Fail("the player died in each of three runs before the ring was looked at");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
