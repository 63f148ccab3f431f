using System.Globalization;

namespace Morvane;

/// <summary>A reward's icon and amount, in the level-up popup and the gain banner.</summary>
public sealed class RewardItem : Behaviour
{
    public Image reward = null!;
    public Text textNumber = null!;

    public void SetData(RewardType rewardType, int number)
    {
        var sprite = GameManager.Instance?.GetSpriteReward(rewardType, number);
        if (sprite != null)
        {
            reward.sprite = sprite;
            reward.color = Color.white;
        }
        SetNumber(number);
    }

    public void SetNumber(int number) => textNumber.text = number.ToString(CultureInfo.InvariantCulture);
}
