namespace Morvane;

/// <summary>One reward: an amount of coins or of a power-up, or a skin (then <see cref="number"/> is its id).</summary>
public sealed class Reward
{
    public RewardType reward;
    public int number;

    public Reward()
    {
    }

    public Reward(RewardType reward, int number)
    {
        this.reward = reward;
        this.number = number;
    }

    /// <summary>
    /// Grants the reward <paramref name="x"/> times (a doubling video passes 2); a skin is owned
    /// once whatever x is. Raises nothing: the claiming screen raises the resource change.
    /// </summary>
    public void Claim(int x)
    {
        var n = number * x;
        switch (reward)
        {
            case RewardType.Coin:
                PlayerData.Coin += n;
                break;
            case RewardType.Speed:
                PlayerData.SpeedCount += n;
                break;
            case RewardType.Magnet:
                PlayerData.MagnetCount += n;
                break;
            case RewardType.XFood:
                PlayerData.XFoodCount += n;
                break;
            case RewardType.Zoom:
                PlayerData.ZoomCount += n;
                break;
            case RewardType.Skin:
                PlayerData.OwnSkin(number);
                UIManager.Instance?.ActiveNewSkin(number, null);
                break;
        }
    }

    internal void Validate(ConfigCheck check, string field)
    {
        check.Require(Enum.IsDefined(reward), field + ".reward", $"unknown value {(int)reward}");
        if (reward == RewardType.Skin)
            check.Require(number is > 0 and < SkinRarityConfig.MAX_SKINS, field + ".number", $"must be a skin id from 1 to {SkinRarityConfig.MAX_SKINS - 1} (is {number})");
        else
            check.Positive(number, field + ".number");
    }
}
