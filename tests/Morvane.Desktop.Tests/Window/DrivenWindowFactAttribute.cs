namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// A test that opens the game window and drives it with xdotool, looking at it with ImageMagick's
/// import: skipped, saying why, where there is no display or the tools are missing.
/// </summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to open the game window";
        else if (!GameProcess.HasTool("xdotool") || !GameProcess.HasTool("import"))
            Skip = "Needs xdotool and ImageMagick's import to drive and look at the window (apt-get install xdotool imagemagick)";
    }
}
