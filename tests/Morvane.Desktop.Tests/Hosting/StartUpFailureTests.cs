using Morvane.Desktop.Tests.Window;

namespace Morvane.Desktop.Tests.Hosting;

/// <summary>Start-up failures a player can cause: one clear line, a failing exit code, no stack trace.</summary>
public sealed class StartUpFailureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-start-" + Guid.NewGuid().ToString("N"));

    public StartUpFailureTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a-file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(folder, "store-is-a-folder", AppPaths.SettingsFileName));
    }

    public static TheoryData<string, string, string> BadProfiles => new()
    {
        // profile folder, what the line must name, what it must say
        { "a-file", "a-file", "is a file, not a folder" },
        { Path.Combine("a-file", "profile"), Path.Combine("a-file", "profile"), "part of the path is a file" },
        { "store-is-a-folder", AppPaths.SettingsFileName, "" },
    };

    [Theory]
    [MemberData(nameof(BadProfiles))]
    public void A_profile_folder_that_cannot_be_used_stops_the_game_with_one_line(string profile, string named, string says)
    {
        var (exitCode, output, errors) = GameProcess.Run(null, "--frames", "1", "--profile-dir", Path.Combine(folder, profile));

        Assert.NotEqual(0, exitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("[error] Cannot use the profile folder: ", line);
        Assert.Contains(named, line);
        Assert.Contains(says, line);
        Assert.DoesNotContain("   at ", output + errors);
        Assert.DoesNotContain("Unhandled exception", output + errors);
    }

    [WindowFact]
    public void A_second_copy_on_a_profile_in_use_stops_with_one_line_and_the_first_plays_on()
    {
        var profile = Path.Combine(folder, "shared");
        using var first = GameProcess.Start(null, "--seed", "2", "--profile-dir", profile);
        var log = Path.Combine(profile, DesktopHost.LogFileName);
        // The log opens once the first copy holds the profile's settings.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(log) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(100);
        Assert.True(File.Exists(log), "the first copy never opened its profile");

        var (exitCode, output, errors) = GameProcess.Run(null, "--frames", "1", "--profile-dir", profile);

        Assert.NotEqual(0, exitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal($"[error] The profile in {profile} is open in another copy of the game; close that one first, or start this one with another --profile-dir", line);
        Assert.DoesNotContain("   at ", output + errors);
        Assert.False(first.HasExited, "the first copy should play on");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
