namespace Morvane;

/// <summary>The level-up rewards: at most one row per level; a level without a row pays nothing.</summary>
public sealed class LevelUpConfig : IConfigAsset
{
    public const string FileName = "level_up_rewards.json";

    public List<LevelReward> listLevelReward = new();

    public LevelReward? GetLevelRewardByLevel(int level) => listLevelReward.Find(row => row.level == level);

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(listLevelReward, nameof(listLevelReward));
        if (listLevelReward == null)
            return;
        var seen = new HashSet<int>();
        for (var i = 0; i < listLevelReward.Count; i++)
        {
            var field = $"{nameof(listLevelReward)}[{i}]";
            var row = listLevelReward[i];
            check.Require(row != null, field, "must not be null");
            if (row == null)
                continue;
            // Level 1 is where every player starts: nobody ever levels up into it.
            check.Require(row.level >= 2, field + ".level", $"must be at least 2 (is {row.level})");
            check.Require(seen.Add(row.level), field + ".level", $"level {row.level} already has a row");
            check.NotEmpty(row.listReward, field + ".listReward");
            for (var r = 0; r < (row.listReward?.Count ?? 0); r++)
                row.listReward![r].Validate(check, $"{field}.listReward[{r}]");
        }
    }
}
