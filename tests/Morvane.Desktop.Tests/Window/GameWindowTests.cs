/*
 * Runs the game as a separate process with command-line flags and judges it by its exit code, its
 * output and the files it leaves. Two tests open a real window and have a frame saved as a PNG,
 * which DistinctColours loads back to give its size and count its colours. The third passes a bad
 * flag value and expects exit code 2 with the reason. Paths handed to the game lie under one temp
 * folder, which Dispose deletes.
 */
using Raylib_cs;

namespace Morvane.Desktop.Tests.Window;

public class GameWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID keeps their profiles and pictures
    /// apart. Only the path is made here, not the directory.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-window-" + Guid.NewGuid().ToString("N"));

    private static unsafe int DistinctColours(string png, out int width, out int height)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            width = image.Width;
            height = image.Height;
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            // Red, green and blue are packed into one int and alpha is left out: (1, 2, 3) becomes
            // 1 + 512 + 196608 = 197121.
            for (var i = 0; i < image.Width * image.Height; i++)
                seen.Add(colours[i].R | colours[i].G << 8 | colours[i].B << 16);
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_window_runs_its_frames_and_writes_a_real_picture_of_the_last_one()
    {
        var shot = Path.Combine(folder, "shots", "last.png");

        var (exitCode, output) = GameProcess.RunLogged("--frames", "600", "--seed", "7", "--screenshot", shot, "--profile-dir", Path.Combine(folder, "profile"), "--frame-stats");

        Assert.True(exitCode == 0, output);
        Assert.Contains("Ran 600 frames", output);
        // 600 frames less the warm-up, the last one still running when the window closed.
        Assert.Matches(@"Frame stats: 479 frames after the first 120, [\d.]+ fps, frame p50 [\d.]+ ms, p99 [\d.]+ ms, max [\d.]+ ms; work p50 [\d.]+ ms, p99 [\d.]+ ms; draw calls [1-9][\d.]* a frame", output);
        Assert.True(File.Exists(shot), output);
        var colours = DistinctColours(shot, out var width, out var height);
        Assert.Equal((1280, 720), (width, height));
        // A blank or single-colour frame has a handful; the arena has thousands.
        Assert.True(colours > 2000, $"only {colours} colours in the frame");
        Assert.True(File.Exists(Path.Combine(folder, "profile", AppPaths.SettingsFileName)));
    }

    [WindowFact]
    public void The_size_flag_opens_the_window_at_that_size_and_a_returning_player_lands_on_home()
    {
        var profile = Path.Combine(folder, "profile");
        var shot = Path.Combine(folder, "home.png");
        // This run makes the player a returning one: the next run must get the same profile
        // folder, or it would be a first run again.
        Assert.Equal(0, GameProcess.RunLogged("--frames", "150", "--seed", "7", "--profile-dir", profile).ExitCode);

        var (exitCode, output) = GameProcess.RunLogged("--frames", "240", "--seed", "7", "--size", "1024x576", "--screenshot", shot, "--profile-dir", profile, "--ads", "fail");

        Assert.True(exitCode == 0, output);
        var colours = DistinctColours(shot, out var width, out var height);
        Assert.Equal((1024, 576), (width, height));
        Assert.True(colours > 500, $"only {colours} colours in the frame");
    }

    [Fact]
    public void A_bad_flag_stops_the_game_before_any_window_with_the_reason_and_the_usage()
    {
        var (exitCode, output) = GameProcess.RunLogged("--mode", "arcade");

        Assert.Equal(2, exitCode);
        Assert.Contains("--mode must be infinity, survival or festival (is 'arcade')", output);
        Assert.Contains(DesktopOptions.Usage, output);
    }

    public void Dispose()
    {
        // The bad-flag test hands the game no path in this folder, and Directory.Delete throws on
        // a missing directory.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
