/*
 * Compares the skin ids in the achievement, festival, level-up and daily reward tables with the
 * size of the loaded skin catalogue. Apply passes each table to Checked with a small method that
 * lazily yields its field paths and skin ids. Checked returns either that table or its built-in
 * copy, and Apply stores the answer back, so the catalogue and the four tables must be in the
 * content before Apply runs.
 */
namespace Morvane;

/// <summary>
/// The quest and reward tables name skins by id; an id the catalogue does not hold would be a
/// quest nobody can win (and a festival that never ends early). Such a table is reported, naming
/// the file and the field, and replaced by its shipped copy.
/// </summary>
public static class SkinReferenceCheck
{
    public static void Apply(GameContent content)
    {
        // The count is the first id that fails: with 40 skins, 39 passes and 40 does not.
        var skins = content.skinSpriteConfig.skinSprites.Count;
        content.achievement = Checked(content.achievement, Achievement.FileName, skins, QuestSkins);
        content.festivalEvents = Checked(content.festivalEvents, FestivalEventConfig.FileName, skins, FestivalSkins);
        content.levelUpConfig = Checked(content.levelUpConfig, LevelUpConfig.FileName, skins, LevelUpSkins);
        content.dailyRewardConfig = Checked(content.dailyRewardConfig, DailyRewardConfig.FileName, skins, DailySkins);
    }

    private static T Checked<T>(T table, string fileName, int skins, Func<T, IEnumerable<(string field, int skin)>> references)
        where T : class, IConfigAsset
    {
        foreach (var (field, skin) in references(table))
        {
            if (skin < skins)
                continue;
            Debug.LogError($"Configuration error in \"{fileName}\": field \"{field}\": skin {skin} is not in the catalogue " +
                           $"(skins 0 to {skins - 1}); using the built-in copy");
            // One bad id replaces the whole table, and returning here means later bad ids are not
            // logged.
            return ConfigLoader.LoadBuiltIn<T>(fileName);
        }
        return table;
    }

    private static IEnumerable<(string, int)> QuestSkins(Achievement table) =>
        table.achievementUnlockSkin.Select((quest, i) => ($"{nameof(Achievement.achievementUnlockSkin)}[{i}].skin", quest.skin));

    private static IEnumerable<(string, int)> FestivalSkins(FestivalEventConfig table) =>
        table.festivalQuestList.SelectMany((festivalEvent, e) => festivalEvent.achievementUnlockSkin.Select((quest, i) =>
            ($"{nameof(FestivalEventConfig.festivalQuestList)}[{e}].{nameof(Achievement.achievementUnlockSkin)}[{i}].skin", quest.skin)));

    private static IEnumerable<(string, int)> LevelUpSkins(LevelUpConfig table) =>
        table.listLevelReward.SelectMany((row, r) => SkinRewards(row.listReward, $"{nameof(LevelUpConfig.listLevelReward)}[{r}].{nameof(LevelReward.listReward)}"));

    private static IEnumerable<(string, int)> DailySkins(DailyRewardConfig table) =>
        SkinRewards(table.dailyRewards, nameof(DailyRewardConfig.dailyRewards));

    /// <summary>
    /// The index is paired before the filter, so the reported path keeps the reward's place in the
    /// full list: a skin in third place is [2] even when the first two are not skins.
    /// </summary>
    private static IEnumerable<(string, int)> SkinRewards(List<Reward> rewards, string field) =>
        rewards.Select((reward, i) => (reward, i))
            .Where(pair => pair.reward.reward == RewardType.Skin)
            .Select(pair => ($"{field}[{pair.i}].number", pair.reward.number));
}
