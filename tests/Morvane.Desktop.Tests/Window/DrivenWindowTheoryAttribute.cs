namespace Morvane.Desktop.Tests.Window;

/// <summary>The table form of <see cref="DrivenWindowFactAttribute"/>: skipped (or failed in CI) alike without the tools.</summary>
public sealed class DrivenWindowTheoryAttribute : TheoryAttribute
{
    public DrivenWindowTheoryAttribute() => Skip = WindowTools.SkipReason(WindowTools.MissingDriving);
}
