namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// What the window tests need from the machine (a display, xdotool, ImageMagick's import, the
/// player build) and whether a missing piece skips them or fails them. On a developer machine a
/// window test skips saying what is missing; in CI (CI=true, or MORVANE_REQUIRE_WINDOW_TOOLS=1 as
/// .ci/run sets) nothing is skipped, so a machine that lost a tool fails instead of passing quietly.
/// </summary>
internal static class WindowTools
{
    public const string RequireVariable = "MORVANE_REQUIRE_WINDOW_TOOLS";

    public static bool Required =>
        Environment.GetEnvironmentVariable(RequireVariable) == "1"
        || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Why no window can open here, or null.</summary>
    public static string? MissingDisplay =>
        HasDisplay ? null : "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to open the game window";

    /// <summary>Why the window cannot be driven and looked at here, or null.</summary>
    public static string? MissingDriving =>
        MissingDisplay ?? (OnPath("xdotool") && OnPath("import")
            ? null
            : "Needs xdotool and ImageMagick's import to drive and look at the window (apt-get install xdotool imagemagick)");

    /// <summary>Why the window cannot be resized from outside here, or null.</summary>
    public static string? MissingResizing =>
        MissingDisplay ?? (OperatingSystem.IsLinux() && OnPath("xdotool")
            ? null
            : "Resizing the window needs xdotool on an X display (apt-get install xdotool)");

    /// <summary>Why the player build cannot be started here, or null.</summary>
    public static string? MissingPublishedBuild =>
        string.IsNullOrEmpty(PublishedBuildFactAttribute.Folder)
            ? $"{PublishedBuildFactAttribute.Variable} is unset: make a build with 'scripts/publish linux-x64' and set {PublishedBuildFactAttribute.Variable}=dist/morvane-linux-x64 to start it"
            : MissingDisplay;

    /// <summary>The skip reason for a test that lacks <paramref name="missing"/>: none where the tools are required, so the test runs and fails.</summary>
    public static string? SkipReason(string? missing) => Required ? null : missing;

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
