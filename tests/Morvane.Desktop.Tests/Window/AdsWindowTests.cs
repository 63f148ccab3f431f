/*
 * Runs the built game to its end three times on one profile and checks in its log that the app
 * open card comes on the third start only.
 */
namespace Morvane.Desktop.Tests.Window;

public class AdsWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-ads-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_third_start_of_the_window_covers_its_loading_screen_with_the_app_open_card()
    {
        // Shared by the three runs: the profile carries the count of starts from one to the next.
        var profile = Path.Combine(folder, "profile");
        var shot = Path.Combine(folder, "card.png");
        for (var start = 1; start <= 3; start++)
        {
            var (exitCode, output) = GameProcess.RunLogged("--frames", "120", "--seed", "7", "--ads", "fast", "--log-level", "debug", "--profile-dir", profile, "--screenshot", shot);

            Assert.True(exitCode == 0, output);
            Assert.Contains("Rewarded ad loaded", output);
            Assert.Contains("An app open ad is loaded!", output);
            // Checked both ways: starts 1 and 2 fail if the card is logged, start 3 if it is not.
            Assert.Equal(start == 3, output.Contains("Displayed app open ad", StringComparison.Ordinal));
        }
        Assert.True(File.Exists(shot));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
