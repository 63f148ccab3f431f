/*
 * Checks the rules that turn experience, final rank, day and level into rewards, and what a claim
 * does to the profile. The level and rank tests need only a table built on the spot; the others
 * start a ProgressionWorld because they read or write the static PlayerData. A level-up goes
 * through two MatchRewards calls: GetLevelUpReward makes the offer from the setting, the level and
 * the last level paid, and ClaimLevelUp pays it and records that level, which ends the offer.
 */
namespace Morvane.Tests.Progression;

public sealed class RewardsTests
{
    /// <summary>
    /// Numbers the levels from 1, each value being the experience needed to leave its level:
    /// Levels(100, 200) asks 100 at level 1 and 200 at level 2.
    /// </summary>
    private static LevelExpConfig Levels(params int[] exp) => new()
    {
        levelExpDatas = exp.Select((e, i) => new LevelExpData(i + 1, e)).ToArray(),
    };

    [Theory]
    [InlineData(1, 350, 3, 50)]
    [InlineData(1, 100, 2, 0)]
    [InlineData(1, 99, 1, 99)]
    [InlineData(3, 1000, 5, 300)]
    [InlineData(5, 5000, 5, 5000)]
    public void Experience_pays_for_every_level_it_covers_up_to_the_highest(int level, int exp, int nextLevel, int left)
    {
        // From level 1, 350 pays 100 and then 200, leaving 50 at level 3. From level 3, 1000 pays
        // 300 and 400, leaving 300 at level 5. At the highest level nothing is paid, so 5000 stays
        // whole.
        var next = Levels(100, 200, 300, 400, 500).GetNextLevelExpData(level, exp);
        Assert.Equal(nextLevel, next.level);
        Assert.Equal(left, next.exp);
        Assert.Equal(100, next.ai);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(-1, 1)]
    public void A_final_rank_pays_the_first_row_that_covers_it_and_beyond_the_table_the_last(int rank, int row)
    {
        // Rows are in rising order and each covers the ranks up to its own: 2 falls to row 3, -1
        // to the first row, and 11 to the last.
        var table = new RankRewardConfig
        {
            rankRewardDatas = new() { new() { rank = 1, exp = 30 }, new() { rank = 3, exp = 20 }, new() { rank = 10, exp = 10 } },
        };
        Assert.Equal(row, table.GetDataByRank(rank).rank);
    }

    [Fact]
    public void The_daily_cycle_repeats_and_an_owned_skin_pays_a_thousand_coins()
    {
        using var world = new ProgressionWorld();
        var days = new DailyRewardConfig
        {
            dailyRewards = Enumerable.Range(0, 6).Select(i => new Reward(RewardType.Coin, 10 * (i + 1))).Append(new Reward(RewardType.Skin, 40)).ToList(),
        };

        // Days count from 0 over seven entries: 9 % 7 is 2 and 13 % 7 is 6, the skin.
        Assert.Same(days.dailyRewards[2], days.GetDailyRewardByDay(9));
        Assert.Same(days.dailyRewards[6], days.GetDailyRewardByDay(13));
        PlayerData.OwnSkin(40);
        var instead = days.GetDailyRewardByDay(13);
        Assert.Equal(RewardType.Coin, instead.reward);
        Assert.Equal(1000, instead.number);
        // The coins must come as a separate reward; overwriting the table's own entry would lose
        // the skin from the cycle.
        Assert.Equal(RewardType.Skin, days.dailyRewards[6].reward);
    }

    [Theory]
    [InlineData(RewardType.Coin, 50, 2, 100, 0)]
    [InlineData(RewardType.Coin, 50, 1, 50, 0)]
    [InlineData(RewardType.Speed, 2, 2, 0, 4)]
    [InlineData(RewardType.Magnet, 3, 1, 0, 3)]
    [InlineData(RewardType.XFood, 1, 2, 0, 2)]
    [InlineData(RewardType.Zoom, 2, 1, 0, 2)]
    public void A_reward_is_granted_x_times(RewardType type, int number, int x, int coins, int stock)
    {
        using var world = new ProgressionWorld();
        int Stock() => type switch
        {
            RewardType.Speed => PlayerData.SpeedCount,
            RewardType.Magnet => PlayerData.MagnetCount,
            RewardType.XFood => PlayerData.XFoodCount,
            RewardType.Zoom => PlayerData.ZoomCount,
            _ => 0,
        };
        // Stock is compared as a difference, so power-ups a new profile already holds do not
        // count; coins are compared from zero.
        var stockBefore = Stock();

        new Reward(type, number).Claim(x);

        Assert.Equal(coins, PlayerData.Coin);
        Assert.Equal(stock, Stock() - stockBefore);
    }

    [Fact]
    public void A_skin_reward_claimed_twice_over_is_one_skin_and_no_coins()
    {
        using var world = new ProgressionWorld();
        // A skin's number is its id, not an amount: multiplying it by 2 would grant skin 76.
        new Reward(RewardType.Skin, 38).Claim(2);
        Assert.True(PlayerData.IsOwnSkin(38));
        Assert.False(PlayerData.IsOwnSkin(76));
        Assert.Equal(0, PlayerData.Coin);
    }

    [Theory]
    [InlineData(1, 4, 6, 6)]
    [InlineData(1, 4, 7, null)]
    [InlineData(0, 4, 6, null)]
    [InlineData(1, 6, 6, null)]
    public void Only_the_reward_of_the_level_reached_is_offered_and_only_once(int show, int lastLevelUp, int level, int? offered)
    {
        using var world = new ProgressionWorld(() =>
        {
            GameConfig.SHOW_LEVEL_UP.value = show;
            PlayerData.LastLevelUp = lastLevelUp;
            PlayerData.Level = level;
        });
        // With the last payment at level 4, reaching 6 offers only row 6 and passes over row 5.
        // Level 7 has no row, so nothing is offered.
        var rewards = new LevelUpConfig
        {
            listLevelReward = new()
            {
                new() { level = 5, listReward = new() { new Reward(RewardType.Coin, 10) } },
                new() { level = 6, listReward = new() { new Reward(RewardType.Coin, 20), new Reward(RewardType.Zoom, 1) } },
            },
        };

        var offer = MatchRewards.GetLevelUpReward(rewards);

        Assert.Equal(offered, offer?.level);
    }

    [Fact]
    public void Claiming_a_level_up_by_video_doubles_it_and_closes_the_offer()
    {
        using var world = new ProgressionWorld(() =>
        {
            GameConfig.SHOW_LEVEL_UP.value = 1;
            PlayerData.Level = 6;
        });
        var reward = new LevelReward { level = 6, listReward = new() { new Reward(RewardType.Coin, 20), new Reward(RewardType.Zoom, 1) } };
        var rewards = new LevelUpConfig { listLevelReward = new() { reward } };
        var zoom = PlayerData.ZoomCount;
        var changes = 0;
        var handle = EventManager.changeResource.AddListener(() => changes++, null);

        // Doubling gives 40 coins and 2 zooms. The two rewards raise a single change notice
        // between them.
        MatchRewards.ClaimLevelUp(MatchRewards.GetLevelUpReward(rewards)!, 2);

        handle.Dispose();
        Assert.Equal(40, PlayerData.Coin);
        Assert.Equal(zoom + 2, PlayerData.ZoomCount);
        Assert.Equal(6, PlayerData.LastLevelUp);
        Assert.Equal(1, changes);
        Assert.Null(MatchRewards.GetLevelUpReward(rewards));
    }
}
