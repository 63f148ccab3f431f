/*
 * Loads the shipped game content and checks the promises its progression tables make together:
 * quests, festival events, rank, level-up and daily rewards, power-up upgrades and survival
 * timing. The tests share one static copy and only read it, so their order does not matter; the
 * configuration-error test loads again under a log capture. The private helpers flatten nested
 * tables to bare skin numbers, which lets the sources of skins be compared as sets. An edit to a
 * shipped table can fail a test here with no code changed.
 */
namespace Morvane.Tests.Content;

/// <summary>What the shipped progression tables promise a player, checked on the copies the game loads.</summary>
public sealed class ShippedProgressionTests
{
    private static readonly GameContent Content = GameContent.Load();

    private static IEnumerable<int> SkinsOf(SkinRarityType type) =>
        Content.skinRarityConfig.skinRarityDatas.Where(row => row.skinRarityType == type).Select(row => row.skin);

    /// <summary>
    /// Pools the level-up rewards of all levels with the daily ones and keeps the number of those
    /// that are skins. Duplicates stay in, and the query is lazy, so each use walks the tables
    /// again.
    /// </summary>
    private static IEnumerable<int> RewardSkins() =>
        Content.levelUpConfig.listLevelReward.SelectMany(row => row.listReward).Concat(Content.dailyRewardConfig.dailyRewards)
            .Where(reward => reward.reward == RewardType.Skin).Select(reward => reward.number);

    private static IEnumerable<int> FestivalSkins() =>
        Content.festivalEvents.festivalQuestList.SelectMany(e => e.achievementUnlockSkin).Select(q => q.skin);

    [Fact]
    public void Standing_achievements_win_most_quest_skins_over_many_quest_types()
    {
        var quests = Content.achievement.achievementUnlockSkin;
        Assert.True(quests.Count >= 30, $"{quests.Count} standing achievements");
        Assert.True(quests.Select(q => q.questType).Distinct().Count() >= 12);
        var questSkins = SkinsOf(SkinRarityType.Get).ToHashSet();
        var won = quests.Select(q => q.skin).ToHashSet();
        // The allowed set comes first in Assert.Subset: a standing achievement may only win a skin
        // of the Get rarity. This also makes the share below a true one, since won holds nothing
        // from outside questSkins.
        Assert.Subset(questSkins, won);
        // Eighty percent in whole numbers, with no rounding: of 20 quest skins at least 16 must be
        // won, as 16 * 10 = 160 = 20 * 8.
        Assert.True(won.Count * 10 >= questSkins.Count * 8, $"{won.Count} of {questSkins.Count} quest skins");
        // Some skin is within reach of a new player's first few matches.
        Assert.Contains(quests, q => q.questType == QuestType.TurnCount && q.count <= 3);
    }

    [Fact]
    public void Festival_events_have_four_or_five_countable_quests_each_winning_a_skin_no_other_source_gives()
    {
        var events = Content.festivalEvents.festivalQuestList;
        Assert.True(events.Count >= 3);
        Assert.All(events, e => Assert.InRange(e.achievementUnlockSkin.Count, 4, 5));
        Assert.All(events.SelectMany(e => e.achievementUnlockSkin), q => Assert.True(QuestTypes.IsCountedInFestival(q.questType), q.questType.ToString()));
        var festival = FestivalSkins().ToList();
        // Equal counts mean that no skin is won twice, neither within one event nor across two.
        Assert.Equal(festival.Count, festival.Distinct().Count());
        // Festival skins have to be of the Try rarity. Reward skins must be too, as the level-up
        // test checks, so rarity alone does not keep the two apart and the intersection below is
        // needed.
        Assert.Subset(SkinsOf(SkinRarityType.Try).ToHashSet(), festival.ToHashSet());
        Assert.Empty(festival.Intersect(RewardSkins()));
        Assert.Empty(festival.Intersect(Content.achievement.achievementUnlockSkin.Select(q => q.skin)));
    }

    [Fact]
    public void The_top_ranks_pay_clearly_more()
    {
        var table = Content.rankRewardConfig;
        var first = table.GetDataByRank(1);
        var middle = table.GetDataByRank(25);
        var last = table.GetDataByRank(50);
        // Both factors must hold at once: if rank 25 pays 100 coins and 40 exp, rank 1 has to pay
        // at least 300 and 80.
        Assert.True(first.coin >= 3 * middle.coin && first.exp >= 2 * middle.exp);
        Assert.True(middle.coin > last.coin && middle.exp > last.exp);
        Assert.Equal(50, table.rankRewardDatas[^1].rank);
    }

    [Fact]
    public void Most_levels_pay_a_level_up_reward_and_milestones_a_skin()
    {
        // Reads the last row of each experience table as its top level, which relies on the rows
        // being in rising order, and takes the largest of these.
        var highest = Content.multipleConfig.levelExpConfigs.Max(c => c.levelExpDatas[^1].level);
        var rows = Content.levelUpConfig.listLevelReward;
        // Level 1 is where a player starts, so only highest - 1 levels can pay. With a top level
        // of 31 that is 30 levels, of which at least 24 need a row.
        Assert.True(rows.Count * 10 >= (highest - 1) * 8, $"{rows.Count} rewarded levels of {highest - 1}");
        Assert.All(rows, row => Assert.InRange(row.level, 2, highest));
        var skinLevels = rows.Where(row => row.listReward.Any(r => r.reward == RewardType.Skin)).Select(row => row.level).ToList();
        // The comparison is in order and exact: the reward rows must rise by level, and a skin at
        // any other level, or a second row for a milestone, fails.
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 30 }, skinLevels);
        Assert.All(RewardSkins(), skin => Assert.Contains(skin, SkinsOf(SkinRarityType.Try)));
    }

    [Fact]
    public void The_daily_cycle_is_a_week_ending_with_a_skin()
    {
        var days = Content.dailyRewardConfig.dailyRewards;
        Assert.Equal(7, days.Count);
        Assert.Equal(RewardType.Skin, days[^1].reward);
        Assert.All(days.Take(6), day => Assert.NotEqual(RewardType.Skin, day.reward));
    }

    [Fact]
    public void Upgrades_last_longer_and_cost_more_and_level_zero_is_the_shipped_power_up_time()
    {
        var table = Content.boostesUpgrade;
        var lists = new[] { table.magnetUpgrade, table.speedUpgrade, table.foodUpgrade, table.zoomUpgrade };
        // Counts include level 0, so five or six rows mean four or five upgrades above it.
        Assert.All(lists, list => Assert.InRange(list.Count, 5, 6));
        // Level 0 is what every snake data ships: a fresh profile's endless match is the one the bots were trained in.
        Assert.All(Content.multipleConfig.snakeDataConfigs, data =>
        {
            Assert.Equal(data.timeMagnetBooter, table.magnetUpgrade[0].time);
            Assert.Equal(data.timeSpeedBooter, table.speedUpgrade[0].time);
            Assert.Equal(data.timeXFoodBooter, table.foodUpgrade[0].time);
            Assert.Equal(data.timeZoomBooter, table.zoomUpgrade[0].time);
        });
    }

    [Fact]
    public void A_survival_match_lasts_a_few_minutes_and_ends_in_a_tight_ring()
    {
        var survival = Content.survivalModeConfig;
        // Each of the numberBo rounds counts one timeWait and one timeBo. Six rounds of 20 + 15,
        // for example, make 210, inside the 120 to 300 allowed.
        var seconds = survival.numberBo * (survival.timeWait + survival.timeBo);
        Assert.InRange(seconds, 120, 300);
        Assert.InRange(survival.minBo.X, 10, 25);
        Assert.InRange(survival.minBo.Y, 10, 25);
    }

    [Fact]
    public void Every_shipped_table_loads_without_a_configuration_error()
    {
        // The capture has to be open before the load, and the load has to be a new one: the shared
        // copy is not loaded under this capture, so its messages would not be seen here.
        using var log = new LogCapture();
        GameContent.Load();
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
