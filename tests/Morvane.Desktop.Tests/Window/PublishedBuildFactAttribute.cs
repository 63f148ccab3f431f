namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// A test of the build a player runs (made by scripts/publish), found through
/// MORVANE_PUBLISHED_BUILD: skipped, saying why, without that variable or without a display. CI
/// makes the linux build first and sets the variable.
/// </summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public const string Variable = "MORVANE_PUBLISHED_BUILD";

    public PublishedBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(Folder))
            Skip = $"{Variable} is unset: make a build with 'scripts/publish linux-x64' and set {Variable}=dist/morvane-linux-x64 to start it";
        else if (!WindowFactAttribute.HasDisplay)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to open the game window";
    }

    /// <summary>The build's folder, as given.</summary>
    public static string? Folder => Environment.GetEnvironmentVariable(Variable);
}
