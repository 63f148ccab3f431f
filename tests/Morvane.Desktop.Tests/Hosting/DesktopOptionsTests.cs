namespace Morvane.Desktop.Tests.Hosting;

public class DesktopOptionsTests
{
    [Fact]
    public void No_flags_run_an_endless_match_until_the_window_closes()
    {
        var options = DesktopOptions.Parse(Array.Empty<string>(), out var error);

        Assert.Null(error);
        // Compares two separate instances, so DesktopOptions must have value equality for this to
        // pass.
        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal(Mode.Infinity, options!.Mode);
        Assert.Null(options.Frames);
        Assert.Null(options.Seed);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var options = DesktopOptions.Parse(
            new[] { "--seed", "-7", "--frames", "120", "--screenshot", "shots/last.PNG", "--profile-dir", "profile", "--mode", "Festival", "--size", "1920x1080", "--replay", "replays/last.mvreplay" },
            out var error);

        Assert.Null(error);
        Assert.Equal(-7, options!.Seed);
        Assert.Equal(120, options.Frames);
        Assert.Equal(Path.GetFullPath("shots/last.PNG"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("profile"), options.ProfileDir);
        Assert.Equal(Mode.Festival, options.Mode);
        Assert.Equal((1920, 1080), options.Size);
        Assert.Equal(Path.GetFullPath("replays/last.mvreplay"), options.ReplayPath);
    }

    [Theory]
    [InlineData("--seed", "seven", "--seed must be a whole number from -2147483648 to 2147483647 (is 'seven')")]
    [InlineData("--seed", "99999999999", "--seed must be a whole number from -2147483648 to 2147483647 (is '99999999999')")]
    [InlineData("--frames", "0", "--frames must be a whole number of at least 1 (is '0')")]
    [InlineData("--frames", "-3", "--frames must be a whole number of at least 1 (is '-3')")]
    [InlineData("--frames", "1.5", "--frames must be a whole number of at least 1 (is '1.5')")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot must name a .png file (is 'shot.jpg')")]
    [InlineData("--screenshot", ".png", "--screenshot must name a .png file (is '.png')")]
    [InlineData("--profile-dir", " ", "--profile-dir must name a folder (is ' ')")]
    [InlineData("--mode", "arcade", "--mode must be infinity, survival or festival (is 'arcade')")]
    [InlineData("--size", "1920", "--size must be WIDTHxHEIGHT, e.g. 1920x1080 (is '1920')")]
    [InlineData("--size", "1280x-720", "--size must be WIDTHxHEIGHT, e.g. 1920x1080 (is '1280x-720')")]
    [InlineData("--size", "99999999999x720", "--size must be WIDTHxHEIGHT, e.g. 1920x1080 (is '99999999999x720')")]
    [InlineData("--size", "800x600", "--size must be at least 960x540 (is '800x600')")]
    [InlineData("--size", "959x540", "--size must be at least 960x540 (is '959x540')")]
    [InlineData("--size", "100000x100000", "--size must be at most 16384x16384 (is '100000x100000')")]
    [InlineData("--size", "16385x1080", "--size must be at most 16384x16384 (is '16385x1080')")]
    [InlineData("--replay", " ", "--replay must name a replay file (is ' ')")]
    [InlineData("--speed", "2", "unknown option '--speed'")]
    public void A_bad_value_is_named_with_what_was_expected(string flag, string value, string expected)
    {
        var options = DesktopOptions.Parse(new[] { flag, value }, out var error);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--seed", "3" }, "--frames needs a value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given twice")]
    [InlineData(new[] { "120" }, "unexpected argument '120'")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus", "--seed", "3" }, "unknown option '--bogus'")]
    public void A_malformed_command_line_is_refused(string[] args, string expected)
    {
        var options = DesktopOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--replay", "FOLDER")]
    public void The_game_refuses_a_bad_command_line_with_what_is_wrong_before_opening_a_window(params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("morvane-flags-").FullName;
        try
        {
            var given = args.Select(a => a == "FOLDER" ? folder : a).ToArray();

            var (exitCode, _, errors) = Window.GameProcess.Run(null, given);

            Assert.Equal(2, exitCode);
            var first = errors.Split(Environment.NewLine)[0];
            Assert.Equal(given[0] switch
            {
                "--bogus" => "Morvane: unknown option '--bogus'",
                "--size" => "Morvane: --size must be at most 16384x16384 (is '100000x100000')",
                _ => $"Morvane: --replay must name a replay file, not a folder (is '{folder}')",
            }, first);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
