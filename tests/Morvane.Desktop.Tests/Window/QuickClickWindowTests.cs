using System.Diagnostics;

namespace Morvane.Desktop.Tests.Window;

public sealed class QuickClickWindowTests : IDisposable
{
    // The name dialog's OK button in a 1280x720 window, and its blue.
    private const int ButtonX = 580, ButtonY = 482, ButtonWidth = 120, ButtonHeight = 28;
    private static readonly (int, int, int) ButtonBlue = (38, 149, 240);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-click-" + Guid.NewGuid().ToString("N"));

    private string Capture(string window, string name)
    {
        var png = Path.Combine(folder, name + ".png");
        GameProcess.Tool("import", "-window", window, png);
        return png;
    }

    private bool OkShown(string window, string name) =>
        GameProcess.ShareOfColour(Capture(window, name), ButtonX, ButtonY, ButtonWidth, ButtonHeight, ButtonBlue) > 0.5f;

    [DrivenWindowFact]
    public void A_synthetic_click_on_ok_closes_the_first_run_name_dialog()
    {
        Directory.CreateDirectory(folder);
        using var game = GameProcess.Start(null, "--seed", "3", "--profile-dir", Path.Combine(folder, "profile"));
        var window = game.WaitForWindow(TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the game window never appeared");

        var clock = Stopwatch.StartNew();
        while (!OkShown(window!, "before") && clock.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(300);
        Assert.True(OkShown(window!, "before"), "the name dialog never showed its OK button");

        // xdotool's click is a press and a release a few milliseconds apart: within one frame.
        GameProcess.Tool("xdotool", "mousemove", "--window", window!, "640", "496");
        Thread.Sleep(300);
        GameProcess.Tool("xdotool", "click", "1");
        Thread.Sleep(1500);

        Assert.False(OkShown(window!, "after"), "the dialog is still up after the click");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
