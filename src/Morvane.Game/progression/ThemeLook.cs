namespace Morvane;

/// <summary>What an arena background looks like: a dark floor with a soft grid and a border glow.</summary>
public sealed class ThemeLook
{
    public Color32 floorColor;
    public GridStyle grid;
    public Color32 gridColor;
    public Color32 borderColor;

    public void Validate(ConfigCheck check, string field) =>
        check.Require(Enum.IsDefined(grid), field + ".grid", $"unknown value {(int)grid}");
}
