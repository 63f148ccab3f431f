namespace Morvane;

/// <summary>The power-up upgrade table: row i of a list belongs to upgrade level i of the profile.</summary>
public sealed class BoostesUpgrade : IConfigAsset
{
    public const string FileName = "boostes_upgrade.json";

    public List<BoostData> magnetUpgrade = new();
    public List<BoostData> speedUpgrade = new();
    public List<BoostData> foodUpgrade = new();
    public List<BoostData> zoomUpgrade = new();

    /// <summary>The row of <paramref name="level"/>, clamped into the list: past the top the top row.</summary>
    public static BoostData GetByLevel(List<BoostData> list, int level) => list[Math.Clamp(level, 0, list.Count - 1)];

    public void Validate(ConfigCheck check)
    {
        ValidateList(check, magnetUpgrade, nameof(magnetUpgrade));
        ValidateList(check, speedUpgrade, nameof(speedUpgrade));
        ValidateList(check, foodUpgrade, nameof(foodUpgrade));
        ValidateList(check, zoomUpgrade, nameof(zoomUpgrade));
    }

    private static void ValidateList(ConfigCheck check, List<BoostData>? list, string field)
    {
        check.NotEmpty(list, field);
        if (list == null)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            var row = list[i];
            var at = $"{field}[{i}]";
            check.Require(row != null, at, "must not be null");
            if (row == null)
                continue;
            check.Require(row.level == i, at + ".level", $"must be {i} (row i is upgrade level i)");
            check.Positive(row.time, at + ".time");
            // The top row is never upgraded, so only the rows below it have a price.
            if (i < list.Count - 1)
                check.Positive(row.coin, at + ".coin");
            else
                check.AtLeast(row.coin, 0, at + ".coin");
            if (i == 0 || list[i - 1] is not { } below)
                continue;
            // Paying more must buy a longer power-up, and each level costs more than the one below.
            check.Require(row.time > below.time, at + ".time", "must be longer than the level below");
            if (i < list.Count - 1)
                check.Require(row.coin > below.coin, at + ".coin", "must cost more than the level below");
        }
    }
}
