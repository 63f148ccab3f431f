namespace Morvane.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display (failed instead in CI, see <see cref="WindowTools"/>).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTools.SkipReason(WindowTools.MissingDisplay);
}
