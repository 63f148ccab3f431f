namespace Morvane.Desktop.Tests.Window;

/// <summary>A window test that resizes the window through the X server's xdotool: skipped, saying why, without either (failed instead in CI, see <see cref="WindowTools"/>).</summary>
public sealed class WindowResizeFactAttribute : FactAttribute
{
    public WindowResizeFactAttribute() => Skip = WindowTools.SkipReason(WindowTools.MissingResizing);
}
