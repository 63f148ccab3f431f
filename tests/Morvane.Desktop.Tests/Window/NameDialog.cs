namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The first run's name dialog, told by its OK button's blue, which nothing else of the first
/// match shows: about one per cent of the window while the dialog is up, at any window size.
/// </summary>
internal sealed class NameDialog(string window, string folder)
{
    private static readonly (int, int, int) ButtonBlue = (38, 149, 240);

    private int shots;

    /// <summary>Whether the OK button shows; null while the window cannot be read (being mapped or resized).</summary>
    public bool? OkShown()
    {
        var png = Path.Combine(folder, $"name-dialog-{shots++}.png");
        try
        {
            GameProcess.Tool("import", "-window", window, png);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        return GameProcess.ShareOfColour(png, ButtonBlue) > 0.004f;
    }

    /// <summary>Past the loading screen to the first match's name dialog.</summary>
    public void WaitUntilShown() =>
        Assert.True(WindowWait.Until(() => OkShown() == true, TimeSpan.FromSeconds(60)), "the name dialog never showed its OK button");

    /// <summary>An X click on OK in a 1280x720 window: the pointer moved there first (and seen there), then pressed and released.</summary>
    public void ClickOk()
    {
        GameProcess.Tool("xdotool", "mousemove", "--sync", "--window", window, "640", "496");
        GameProcess.Tool("xdotool", "click", "1");
    }

    public void WaitUntilClosed() =>
        Assert.True(WindowWait.Until(() => OkShown() == false, TimeSpan.FromSeconds(20)), "the name dialog is still up");
}
