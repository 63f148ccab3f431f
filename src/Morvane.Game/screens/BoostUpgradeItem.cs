/*
 * Runs one upgrade row from binding to payment. Bind supplies the level, the table and a callback,
 * then draws the row. A coin press either pays and upgrades or, when coins are short, swaps in the
 * video button while the shared allowance lasts. Both ways of paying end in Upgrade, which raises
 * the level, redraws the row and passes the new level to the callback, where the owner stores it
 * and refreshes the buttons.
 */
using System.Globalization;

namespace Morvane;

/// <summary>
/// One power-up's upgrade row: the duration at its level, the price of the next level and a
/// level bar. Coins pay the upgrade; once per app run a video may pay it instead.
/// </summary>
public sealed class BoostUpgradeItem : Behaviour
{
    public const string MONEY_NO_ENOUGH = "Money No Enough";

    /// <summary>Video upgrades left in this app run, shared by every item.</summary>
    public static int NumberUpgradeVideoPerSection = 1;

    /// <summary>
    /// The count is static and outlives any single row, so a registered reset puts it back to 1.
    /// </summary>
    static BoostUpgradeItem() => EngineReset.Register(() => NumberUpgradeVideoPerSection = 1);

    public Powerup powerupType;
    public GameObject? powerup;
    public RectTransform progress = null!;
    public Text time = null!;
    public Text coin = null!;
    public Button buttonCoin = null!;
    public Button buttonVideo = null!;
    public GameObject max = null!;
    public AudioClip? audioUpgrade;
    public int level;
    public List<BoostData> boostDatas = new();
    /// <summary>
    /// Full width of the bar, measured at the first SetData; a negative value means it is not
    /// measured yet.
    /// </summary>
    public float maxProgress = -1;
    public Action<int>? callbackUpgradeSuccess;

    protected override void Awake()
    {
        buttonCoin.onClick.AddListener(OnClickCoin);
        buttonVideo.onClick.AddListener(OnClickVideo);
    }

    /// <summary>
    /// The last entry has no next level: with 5 entries, level 4 is the maximum. An empty table
    /// counts as the maximum too, which keeps both pay buttons hidden.
    /// </summary>
    public bool isMaxLevel => level >= boostDatas.Count - 1;

    public void Bind(int currentLevel, List<BoostData> datas, Action<int> callbackSuccess)
    {
        level = currentLevel;
        boostDatas = datas;
        callbackUpgradeSuccess = callbackSuccess;
        SetData();
        RefreshButtons();
    }

    public void SetData()
    {
        // Measured before the first resize below, because a later reading would take the already
        // shortened bar for the full width.
        if (maxProgress < 0)
            maxProgress = progress.sizeDelta.X;
        if (boostDatas.Count == 0)
            return;
        var data = BoostesUpgrade.GetByLevel(boostDatas, level);
        time.text = string.Format(CultureInfo.InvariantCulture, "{0}s", data.time);
        coin.text = data.coin.ToString(CultureInfo.InvariantCulture);
        // Level 0 already fills one step: with 5 entries and a full width of 200, level 1 fills 2
        // steps and is 80 wide. The cap stops a level past the table from overflowing the bar.
        var filled = Math.Min(level + 1, boostDatas.Count);
        progress.sizeDelta = new Vector2(maxProgress * filled / boostDatas.Count, progress.sizeDelta.Y);
    }

    public void RefreshButtons()
    {
        max.SetActive(isMaxLevel);
        buttonCoin.gameObject.SetActive(!isMaxLevel);
        // The video button starts hidden after every refresh; only a coin press that falls short
        // brings it up.
        buttonVideo.gameObject.SetActive(false);
    }

    private void OnClickCoin()
    {
        if (isMaxLevel)
            return;
        var price = boostDatas[level].coin;
        if (PlayerData.Coin < price)
        {
            NotificationPopup.Instance?.ShowNotification(MONEY_NO_ENOUGH);
            if (NumberUpgradeVideoPerSection > 0)
            {
                buttonCoin.gameObject.SetActive(false);
                buttonVideo.gameObject.SetActive(true);
            }
            return;
        }
        PlayerData.Coin -= price;
        EventManager.changeResource.Invoke();
        Upgrade();
        CloudServicesManager.Instance?.LogEvent("UpgradePowerup",
            new ParameterEvent().AddCurrentLevel().AddPowerup(powerupType).AddLevelPowerup(level));
    }

    private void OnClickVideo()
    {
        if (isMaxLevel || NumberUpgradeVideoPerSection <= 0)
            return;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            // The one video of this run may have been spent by another row meanwhile.
            if (NumberUpgradeVideoPerSection <= 0 || isMaxLevel)
                return;
            NumberUpgradeVideoPerSection -= 1;
            Upgrade();
        }, new ParameterEvent().AddRewardFor(RewardFor.UpgradePowerup).AddCurrentLevel().AddPowerup(powerupType).AddLevelPowerup(level));
    }

    private void Upgrade()
    {
        if (audioUpgrade != null)
            EventManager.playAudioE.Invoke(audioUpgrade);
        // Raised before the redraw and the callback, as both work from the new level.
        level += 1;
        SetData();
        callbackUpgradeSuccess?.Invoke(level);
    }
}
