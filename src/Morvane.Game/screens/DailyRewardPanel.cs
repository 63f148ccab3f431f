namespace Morvane;

/// <summary>The daily reward calendar: the week of the current day, today's reward collected or doubled by a video.</summary>
public sealed class DailyRewardPanel : Behaviour
{
    public DailyRewardConfig dailyRewardConfig = null!;
    public ItemDailyCheckin[] itemDailyCheckins = Array.Empty<ItemDailyCheckin>();
    public Button collectButton = null!;
    public Button videoX2Button = null!;
    public Button buttonClose = null!;
    public int currentDay;
    public Reward? dailyRewardCurrent;

    protected override void Awake()
    {
        collectButton.onClick.AddListener(() => Claim(1));
        videoX2Button.onClick.AddListener(OnClickVideo);
        buttonClose.onClick.AddListener(() => UIManager.Instance!.SetActiveDailyReward(false));
    }

    /// <summary>Whether today's reward is still to be taken (one claim per calendar day).</summary>
    public static bool CanClaim() => DailyRewardClaim.CanClaim;

    protected override void OnEnable()
    {
        currentDay = PlayerData.DailyCheckin;
        var canClaim = CanClaim();
        var weekStart = currentDay / 7 * 7;
        for (var i = 0; i < itemDailyCheckins.Length; i++)
        {
            var day = i + weekStart;
            itemDailyCheckins[i].SetData(day, dailyRewardConfig.GetDailyRewardByDay(day), currentDay, canClaim);
        }
        dailyRewardCurrent = dailyRewardConfig.GetDailyRewardByDay(currentDay);
        collectButton.gameObject.SetActive(canClaim);
        // A skin is owned once, so doubling it would give nothing more.
        videoX2Button.gameObject.SetActive(canClaim && dailyRewardCurrent.reward != RewardType.Skin);
    }

    private void OnClickVideo() =>
        AdsManager.Instance!.ShowVideoReward(() => Claim(2), new ParameterEvent().AddRewardFor(RewardFor.DailyReward).AddCurrentLevel());

    private void Claim(int x)
    {
        var reward = dailyRewardCurrent;
        // The day may have been taken meanwhile (a video finishing after another claim).
        if (reward == null || !CanClaim())
            return;
        dailyRewardCurrent = null;
        DailyRewardClaim.TryClaim(_ => reward.Claim(x));
        EventManager.changeResource.Invoke();
        UIManager.Instance!.SetActiveDailyReward(false);
        EventManager.checkNotiDailyCheckin.Invoke();
    }
}
