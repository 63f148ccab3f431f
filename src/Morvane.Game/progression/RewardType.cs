namespace Morvane;

/// <summary>What a reward grants.</summary>
public enum RewardType
{
    Coin = 0,
    Speed = 1,
    Magnet = 2,
    XFood = 3,
    Zoom = 4,
    Skin = 5,
}
