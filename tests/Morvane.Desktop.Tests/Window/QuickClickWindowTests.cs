/*
 * Starts the game on a fresh profile, where the name dialog comes up, and passes only if a single
 * synthetic click on OK closes it.
 */
namespace Morvane.Desktop.Tests.Window;

public sealed class QuickClickWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-click-" + Guid.NewGuid().ToString("N"));

    [DrivenWindowFact]
    public void A_synthetic_click_on_ok_closes_the_first_run_name_dialog()
    {
        Directory.CreateDirectory(folder);
        // Disposed when the test body ends, so before Dispose deletes the folder that holds its
        // profile.
        using var game = GameProcess.Start(null, "--seed", "3", "--profile-dir", Path.Combine(folder, "profile"));
        var window = game.WaitForWindow(TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the game window never appeared");
        var dialog = new NameDialog(window!, folder);
        dialog.WaitUntilShown();

        // xdotool's click is a press and a release a few milliseconds apart: within one frame.
        dialog.ClickOk();

        dialog.WaitUntilClosed();
    }

    public void Dispose()
    {
        // The folder is made in the test body, so it may not exist yet.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
