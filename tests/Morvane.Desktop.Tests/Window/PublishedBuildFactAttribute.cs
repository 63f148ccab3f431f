namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// A test of the build a player runs (made by scripts/publish), found through
/// MORVANE_PUBLISHED_BUILD: skipped, saying why, without that variable or without a display. CI
/// makes the linux build first and sets the variable; there a missing build fails the test.
/// </summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public const string Variable = "MORVANE_PUBLISHED_BUILD";

    public PublishedBuildFactAttribute() => Skip = WindowTools.SkipReason(WindowTools.MissingPublishedBuild);

    /// <summary>The build's folder, as given.</summary>
    public static string? Folder => Environment.GetEnvironmentVariable(Variable);
}
