namespace Morvane;

/// <summary>The daily reward cycle, day 0 first; it repeats after its last day.</summary>
public sealed class DailyRewardConfig : IConfigAsset
{
    public const string FileName = "daily_rewards.json";

    /// <summary>What a daily skin the player already owns pays instead.</summary>
    public const int OWNED_SKIN_COINS = 1000;

    public List<Reward> dailyRewards = new();

    /// <summary>The reward of <paramref name="day"/> in the cycle; an owned skin becomes 1000 coins.</summary>
    public Reward GetDailyRewardByDay(int day)
    {
        var count = dailyRewards.Count;
        var reward = dailyRewards[((day % count) + count) % count];
        if (reward.reward == RewardType.Skin && PlayerData.IsOwnSkin(reward.number))
            return new Reward(RewardType.Coin, OWNED_SKIN_COINS);
        return reward;
    }

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(dailyRewards, nameof(dailyRewards));
        for (var i = 0; i < (dailyRewards?.Count ?? 0); i++)
        {
            var field = $"{nameof(dailyRewards)}[{i}]";
            check.Require(dailyRewards![i] != null, field, "must not be null");
            dailyRewards[i]?.Validate(check, field);
        }
    }
}
