namespace Morvane;

/// <summary>The rank reward, the level-up it pays for, and the level-up reward the popup offers.</summary>
public static class MatchRewards
{
    /// <summary>Pays the row of "LastTimeRank" and applies every level-up the experience pays for.</summary>
    public static MatchSettlement PayMatchReward(RankRewardConfig ranks, LevelExpConfig levels)
    {
        var row = ranks.GetDataByRank(PlayerData.LastTimeRank);
        PlayerData.CurrentRemainExp += row.exp;
        PlayerData.Coin += row.coin;
        var before = PlayerData.Level;
        var next = levels.GetNextLevelExpData(before, PlayerData.CurrentRemainExp);
        // Assigned even when unchanged: every assignment reports the level.
        PlayerData.Level = next.level;
        PlayerData.CurrentRemainExp = next.exp;
        return new MatchSettlement { rankReward = row, levelBefore = before, levelAfter = next.level };
    }

    /// <summary>The reward of the level reached, when the popup is on and it was not claimed yet.</summary>
    public static LevelReward? GetLevelUpReward(LevelUpConfig rewards)
    {
        if (GameConfig.SHOW_LEVEL_UP.value == 0 || PlayerData.LastLevelUp == PlayerData.Level)
            return null;
        return rewards.GetLevelRewardByLevel(PlayerData.Level);
    }

    /// <summary>The popup's claim: x = 1 to collect, 2 after the doubling video.</summary>
    public static void ClaimLevelUp(LevelReward reward, int x)
    {
        reward.Claim(x);
        PlayerData.LastLevelUp = PlayerData.Level;
        EventManager.changeResource.Invoke();
    }
}
