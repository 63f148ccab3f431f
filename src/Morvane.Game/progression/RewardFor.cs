namespace Morvane;

/// <summary>Why a rewarded video is shown; sent to analytics by name.</summary>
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
