namespace Morvane;

/// <summary>What a rewarded video is watched for; sent with the video's analytics by name.</summary>
public enum RewardFor
{
    GetSkin = 0,
    TrySkin = 1,
    UpgradePowerup = 2,
    Revive = 3,
    GetCoin = 4,
    BuyTurnSurvival = 5,
    PlayFestival = 6,
    BuyPowerup = 7,
    Gift = 8,
    DailyReward = 9,
    LevelUp = 10,
    GetSkinPanel = 11,
    Replay = 12,
}
