/*
 * Shows the rewards of a newly reached level and resumes the caller's flow afterwards.
 * CheckLevelUpReward either opens the popup and fills it with pooled widgets, or runs the callback
 * immediately. Both buttons end in Claim, with a multiplier of 1 or, after a video, 2. Closing the
 * popup returns the widgets to the pool through OnDisable.
 */
using System.Globalization;

namespace Morvane;

/// <summary>The level-up popup after a match: the new level's rewards, collected or doubled by a video.</summary>
public sealed class LevelUpPanel : Behaviour
{
    public Text textLevel = null!;
    public Button collectButton = null!;
    public Button videoX2Button = null!;
    public RectTransform content = null!;
    public GameObject rewardItemTemplate = null!;
    public Action? callbackSuccess;
    public LevelReward? levelReward;
    public List<RewardItem> listReward = new();

    /// <summary>Gap between reward widgets along the row.</summary>
    public float itemPitch = 230f;

    protected override void Awake()
    {
        collectButton.onClick.AddListener(() => Claim(1));
        videoX2Button.onClick.AddListener(OnClickVideo);
    }

    /// <summary>
    /// Opens the popup when the level now reached has an unclaimed reward; otherwise runs the
    /// callback at once. True when the popup opened (the callback then runs after collecting).
    /// </summary>
    public bool CheckLevelUpReward(Action? success)
    {
        callbackSuccess = success;
        var level = PlayerData.Level;
        // No row is looked up when the feature is off or LastLevelUp already equals this level; a
        // null row means there is nothing to show.
        var row = GameConfig.SHOW_LEVEL_UP.value != 0 && PlayerData.LastLevelUp != level
            ? GameManager.Instance!.levelUpConfig.GetLevelRewardByLevel(level)
            : null;
        if (row == null)
        {
            callbackSuccess = null;
            success?.Invoke();
            return false;
        }
        levelReward = row;
        UIManager.Instance!.SetActiveLevelUp(true);
        textLevel.text = level.ToString(CultureInfo.InvariantCulture);
        SpawnRewards(row);
        return true;
    }

    private void SpawnRewards(LevelReward row)
    {
        var pool = SmartPool.Instance!;
        // Centres the row on the content's middle: with a pitch of 230, three rewards sit at -230,
        // 0 and 230, and two at -115 and 115.
        var first = -(row.listReward.Count - 1) * itemPitch / 2;
        for (var i = 0; i < row.listReward.Count; i++)
        {
            var reward = row.listReward[i];
            var item = pool.Spawn(rewardItemTemplate, content.transform.position, 0).GetComponent<RewardItem>()!;
            item.SetData(reward.reward, reward.number);
            item.transform.SetParent(content.transform, worldPositionStays: false);
            item.transform.localScale = Vector3.One;
            item.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(first + i * itemPitch, 0);
            listReward.Add(item);
        }
    }

    private void OnClickVideo() =>
        AdsManager.Instance!.ShowVideoReward(() => Claim(2), new ParameterEvent().AddRewardFor(RewardFor.LevelUp).AddCurrentLevel());

    private void Claim(int x)
    {
        // A null levelReward means this popup's reward was already claimed, so a second click or a
        // late video callback pays nothing.
        if (levelReward == null)
            return;
        var row = levelReward;
        levelReward = null;
        MatchRewards.ClaimLevelUp(row, x);
        // Taken before the popup closes and run last, so the callback may open another screen or
        // this popup again.
        var success = callbackSuccess;
        callbackSuccess = null;
        UIManager.Instance!.SetActiveLevelUp(false);
        success?.Invoke();
    }

    protected override void OnDisable()
    {
        // The pool may already be gone at shutdown; the list is cleared regardless, so the next
        // opening starts empty.
        var pool = SmartPool.Instance;
        foreach (var item in listReward)
            pool?.Despawn(item.gameObject);
        listReward.Clear();
    }
}
