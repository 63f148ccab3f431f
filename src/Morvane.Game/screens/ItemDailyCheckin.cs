/*
 * Draws one day's cell from the values passed to SetData, which compares the cell's day with the
 * current one to choose tick, highlight and label, and leaves the reward's picture to ShowReward.
 */
using System.Globalization;

namespace Morvane;

/// <summary>One day of the daily reward week: its label, its reward, and whether it is taken, today's or to come.</summary>
public sealed class ItemDailyCheckin : Behaviour
{
    public const string TOMORROW = "TOMORROW";

    public Text dayText = null!;
    public Text number = null!;
    public Image reward = null!;
    public GameObject tick = null!;
    public GameObject select = null!;
    public SnakeUI snakeUI = null!;

    /// <summary>
    /// Days count from zero: day 2 reads "DAY 3". If currentDay is also 2, the cell is highlighted
    /// when claimable and otherwise reads TOMORROW; days 0 and 1 are ticked.
    /// </summary>
    public void SetData(int day, Reward dailyReward, int currentDay, bool canClaim)
    {
        dayText.text = string.Format(CultureInfo.InvariantCulture, "DAY {0}", day + 1);
        ShowReward(dailyReward);
        if (day == currentDay)
        {
            tick.SetActive(false);
            select.SetActive(canClaim);
            if (!canClaim)
                dayText.text = TOMORROW;
            return;
        }
        tick.SetActive(day < currentDay);
        select.SetActive(false);
    }

    private void ShowReward(Reward dailyReward)
    {
        var isSkin = dailyReward.reward == RewardType.Skin;
        snakeUI.gameObject.SetActive(isSkin);
        reward.gameObject.SetActive(!isSkin);
        number.gameObject.SetActive(!isSkin);
        if (isSkin)
        {
            // For a skin, number is the skin's id rather than an amount, so the number text stays
            // hidden.
            snakeUI.SetSkinData(dailyReward.number);
            return;
        }
        var sprite = GameManager.Instance?.GetSpriteReward(dailyReward.reward, dailyReward.number);
        if (sprite != null)
            reward.sprite = sprite;
        number.text = dailyReward.number.ToString(CultureInfo.InvariantCulture);
    }
}
