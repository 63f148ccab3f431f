using System.Globalization;

namespace Morvane;

/// <summary>
/// The hub between matches: the player's name (renamed in place), level and experience, best
/// score, coins, the player's snake on show, the play button and the ways to the shop, the
/// power-up upgrades, the ranking, the settings and the daily reward (or the community page),
/// each with a badge when something waits there.
/// </summary>
public sealed class HomePanel : Behaviour
{
    public const int NAME_LIMIT = TutorialPanel.NAME_LIMIT;

    public Button playButton = null!;
    public Button shopButton = null!;
    public Button rankingButton = null!;
    public Button boostButton = null!;
    public Button settingButton = null!;
    public Button chatButton = null!;
    public Button dailyButton = null!;
    public Text bestScore = null!;
    public Text level = null!;
    public InputField inputName = null!;
    public GameObject boostNoti = null!;
    public GameObject shopNoti = null!;
    public GameObject namePlayerNoti = null!;
    public GameObject dailyNoti = null!;
    public BoostsPanel? boostPanel;
    public IDisposable? moneyBarIDisposable;
    public IDisposable? levelIDisposable;
    public List<int> skinUnlock = new();

    /// <summary>The experience toward the next level, as a bar and as "exp/needed" (optional).</summary>
    public Image? levelProgress;
    public Text? textExp;

    /// <summary>The player's snake in the skin they wear (optional).</summary>
    public SnakeUI? snakeUI;

    /// <summary>Opens the skin carousel.</summary>
    public Button? skinsButton;

    /// <summary>The game's community page; the only address the community button may open.</summary>

    private readonly SkinUnlockChain popups = new();
    private Action? boostCheck;
    private IDisposable? dailyIDisposable;
    // Enter raises submit and then end-of-edit; the name is taken once for that pair.
    private bool submitted;

    protected override void Awake()
    {
        boostPanel = UIManager.Instance?.boostsPanel;
        playButton.onClick.AddListener(OnClickPlay);
        chatButton.onClick.AddListener(OnClickChat);
        // The panels these open stay asleep until first shown, so home wires the way to them.
        shopButton.onClick.AddListener(OnClickShop);
        rankingButton.onClick.AddListener(() => UIManager.Instance!.SetActiveRanking(true));
        boostButton.onClick.AddListener(() => UIManager.Instance!.SetActiveBoosts(true));
        settingButton.onClick.AddListener(() => UIManager.Instance!.SetActiveSetting(true));
        dailyButton.onClick.AddListener(() => UIManager.Instance!.SetActiveDailyReward(true));
        skinsButton?.onClick.AddListener(() => UIManager.Instance!.SetActiveSkins(true));
        inputName.characterLimit = NAME_LIMIT;
        inputName.onSubmit.AddListener(OnSubmitName);
        inputName.onEndEdit.AddListener(OnEndEditName);
        inputName.onCharacterLimit.AddListener(TutorialPanel.SayNameLimit);
        var daily = GameConfig.SHOW_DAILY_CHECKIN.value != 0;
        dailyButton.gameObject.SetActive(daily);
        chatButton.gameObject.SetActive(!daily);
        dailyIDisposable = EventManager.checkNotiDailyCheckin.AddListener(CheckDailyNoti, dailyIDisposable);
    }

    protected override void OnDestroy() => dailyIDisposable?.Dispose();

    protected override void OnEnable()
    {
        // What the player has now is the banner's baseline: only later gains are announced.
        UIManager.Instance?.rewardNotification?.InitResource();
        boostCheck ??= CheckBoostNoti;
        moneyBarIDisposable = EventManager.changeResource.AddListener(boostCheck, moneyBarIDisposable);
        CheckBoostNoti();
        shopNoti.SetActive(PlayerData.IsFreePowerupInShop);
        CheckRenameNoti();
        ShowLevel();
        inputName.text = PlayerData.PlayerName;
        submitted = false;
        var best = PlayerData.BestScore;
        bestScore.gameObject.SetActive(best > 0);
        if (best > 0)
            bestScore.text = string.Format(CultureInfo.InvariantCulture, "Best Score: {0}", best);
        if (GameConfig.SHOW_DAILY_CHECKIN.value != 0)
            CheckDailyNoti();
        snakeUI?.SetSkinData(PlayerData.CurrentSkin);
    }

    protected override void OnDisable() => moneyBarIDisposable?.Dispose();

    public void OnClickPlay()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveHome(false);
        screens.SetActiveMode(true);
    }

    public void OnClickShop()
    {
        var screens = UIManager.Instance!;
        // Without a shop the home screen stays: hiding it would leave nothing on screen.
        if (screens.shopPanel == null)
            return;
        screens.SetActiveHome(false);
        screens.SetActiveShop(true, null);
    }

    /// <summary>Opens the community page; the coming pause is the game's own, so no app-open ad greets the return.</summary>
    public void OnClickChat()
    {
        var community = WebAddresses.Community;
        if (community.Length == 0)
            return;
        AppOpenAdManager.PauseByMediation();
        Device.OpenUrl(community);
    }

    /// <summary>The player submitted a name: it becomes the profile's name, and the rename quest may win skins.</summary>
    public void OnSubmitName(string name)
    {
        submitted = true;
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || string.Equals(trimmed, PlayerData.PlayerName, StringComparison.Ordinal))
        {
            // A blank name would leave the snake unlabelled; an unchanged one is no rename.
            inputName.text = PlayerData.PlayerName;
            return;
        }
        PlayerData.PlayerName = trimmed;
        PlayerData.Rename += 1;
        skinUnlock = GameManager.Instance?.CheckUnlockSkinAchievement() ?? new List<int>();
        popups.Start(skinUnlock);
        CheckRenameNoti();
    }

    private void OnEndEditName(string name)
    {
        if (submitted)
        {
            submitted = false;
            return;
        }
        // Clicking away ends the edit without Enter: a changed name still counts.
        OnSubmitName(name);
        submitted = false;
    }

    private void CheckRenameNoti() => namePlayerNoti.SetActive(PlayerData.Rename == 0);

    private void CheckDailyNoti() => dailyNoti.SetActive(DailyRewardClaim.CanClaim);

    /// <summary>Some power-up's next upgrade is affordable: magnet, speed, food, zoom in turn.</summary>
    private void CheckBoostNoti()
    {
        var table = GameManager.Instance?.boostesUpgrade;
        boostNoti.SetActive(table != null && (CanUpgrade(table.magnetUpgrade, PlayerData.MagnetLevel)
            || CanUpgrade(table.speedUpgrade, PlayerData.SpeedLevel)
            || CanUpgrade(table.foodUpgrade, PlayerData.FoodLevel)
            || CanUpgrade(table.zoomUpgrade, PlayerData.ZoomLevel)));
    }

    private static bool CanUpgrade(List<BoostData> list, int current) =>
        current >= 0 && current < list.Count - 1 && PlayerData.Coin >= list[current].coin;

    private void ShowLevel()
    {
        var current = PlayerData.Level;
        level.text = current.ToString(CultureInfo.InvariantCulture);
        var levels = GameManager.Instance?.levelExpConfig;
        if (levels == null || (levelProgress == null && textExp == null))
            return;
        // The row of level L (at position L − 1) holds what leaving L costs.
        var needed = levels.GetLevelExpData(current - 1).exp;
        var have = PlayerData.CurrentRemainExp;
        if (levelProgress != null)
            levelProgress.fillAmount = needed > 0 ? Math.Clamp(have / (float)needed, 0f, 1f) : 1f;
        if (textExp != null)
            textExp.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} XP", have, needed);
    }
}
