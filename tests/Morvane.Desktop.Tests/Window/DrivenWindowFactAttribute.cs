namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// A test that opens the game window and drives it with xdotool, looking at it with ImageMagick's
/// import: skipped, saying why, where there is no display or the tools are missing (failed
/// instead in CI, see <see cref="WindowTools"/>).
/// </summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute() => Skip = WindowTools.SkipReason(WindowTools.MissingDriving);
}
