namespace Morvane.Desktop.Tests.Window;

/// <summary>A window test that resizes the window through the X server's xdotool: skipped, saying why, without either.</summary>
public sealed class WindowResizeFactAttribute : FactAttribute
{
    public WindowResizeFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to open the game window";
        else if (!OperatingSystem.IsLinux() || !OnPath("xdotool"))
            Skip = "Resizing the window needs xdotool on an X display (apt-get install xdotool)";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
