/*
 * Runs the game twice with the same seed and frame count, once at the default log level and once
 * at debug, and compares what each prints. Certain diagnostic lines must be missing from the first
 * run and present, tagged as debug, in the second.
 */
namespace Morvane.Desktop.Tests.Window;

public sealed class QuietRunWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-quiet-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_normal_run_keeps_diagnostics_to_debug_and_exits_without_a_warning()
    {
        var (exitCode, output, errors) = GameProcess.Run(null, "--frames", "120", "--seed", "4", "--profile-dir", Path.Combine(folder, "quiet"));
        var (debugExit, debugOutput, _) = GameProcess.Run(null, "--frames", "120", "--seed", "4", "--profile-dir", Path.Combine(folder, "debug"), "--log-level", "debug");

        Assert.Equal((0, 0), (exitCode, debugExit));
        var all = output + errors;
        Assert.DoesNotContain("[Singleton]", all);
        Assert.DoesNotContain(",i_1.0.0,", all);
        Assert.DoesNotContain("Safe xMin", all);
        // Finding the lines here proves they are still written, so their absence above comes from
        // the log level.
        Assert.Contains("[debug] ,i_1.0.0,", debugOutput);
        Assert.Contains("[debug] Safe xMin 0, xMax 1280, yMin 0, yMax 720, screenwidth 1280, screenwidthHight 720", debugOutput);
        var logFile = File.ReadAllText(Path.Combine(folder, "quiet", DesktopHost.LogFileName));
        Assert.DoesNotContain("[warning] [Singleton]", logFile);
        // The default level still records the ordinary end-of-run line in the profile's log file.
        Assert.Contains("Ran 120 frames", logFile);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
