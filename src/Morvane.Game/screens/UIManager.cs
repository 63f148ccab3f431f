namespace Morvane;

/// <summary>
/// The screen manager: one show/hide operation per panel. Showing activates the panel's object,
/// hiding deactivates it; panels decide where their buttons lead by calling these.
/// Panels that are not built yet are plain objects (or null): while a panel is absent its
/// operation does nothing, and a callback meant for it is not kept.
/// At start it runs the launch: a returning player sees the loading screen, a first-run player
/// goes through it straight into an endless match with the name tutorial.
/// </summary>
public sealed class UIManager : SingletonDontDestroy<UIManager>
{
    public LoadingPanel? loadingPanel;
    public GameObject? homePanel;
    public GameObject? modePanel;
    public GameplayPanel? gameplayPanel;
    public GameObject? revivePanel;
    public GameObject? resultPanel;
    public GameObject? boostsPanel;
    public GameObject? dailyRewardPanel;
    public GameObject? shopPanel;
    public GameObject? festivalPanel;
    public GameObject? settingPanel;
    public GameObject? getSkinPanel;
    public GameObject? newSkinPanel;
    public GameObject? rankingPanel;
    public GameObject? rateUsPanel;
    public GameObject? giftPanel;
    public GameObject? outOfTurnPanel;
    public GameObject? openGiftPanel;
    public GameObject? rewardPanel;
    public ForceUpdatePanel? forceUpdatePanel;
    public LegacyUpdatePanel? legacyUpdatePanel;
    public TutorialPanel? tutorialPanel;
    public GameObject? rewardNotification;
    public GameObject? levelUpPanel;

    /// <summary>The mode the launch goes into (endless; tools may pick another).</summary>
    public Mode launchMode = Mode.Infinity;

    /// <summary>
    /// What the back button does on the home screen when no popup is open over it (ask before
    /// quitting); null does nothing.
    /// </summary>
    public Action? onBackAtHome;

    // Popups that answer the back button, lowest first: the topmost open one is asked first.
    private readonly List<(GameObject Panel, Func<bool> OnBack)> backHandlers = new();

    public bool isActiveRevive => revivePanel != null && revivePanel.activeSelf;

    public bool isActiveResult => resultPanel != null && resultPanel.activeSelf;

    protected override void Start()
    {
        AddStartUpBackHandlers();
        // A scene without the loading screen (the arena alone) has no launch sequence.
        if (loadingPanel == null)
            return;
        // The panels are wired after the managers exist, so the loading panel's first showing
        // (where it subscribes to loading requests and hides again) happens here.
        loadingPanel.gameObject.SetActive(true);
        if (PlayerData.InfinityCount != 0)
        {
            // Until the home screen exists a returning player goes through loading into an
            // endless match as well; the home screen will take this place.
            if (homePanel != null)
                EventManager.loading.Invoke(() => SetActiveHome(true));
            else
                PlayGameBehindLoading(launchMode, null);
            return;
        }
        PlayGameBehindLoading(launchMode, () => SetActiveTutorial(true));
    }

    // Escape is the desktop's back button.
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            HandleBack();
    }

    /// <summary>
    /// Adds a popup that answers the back button while it is shown. Popups drawn over others are
    /// added after them. <paramref name="onBack"/> returns whether it took the press; a popup
    /// that cannot be dismissed takes it and stays.
    /// </summary>
    public void AddBackHandler(GameObject panel, Func<bool> onBack) => backHandlers.Add((panel, onBack));

    /// <summary>The back button: the topmost open popup that takes it, else the home screen's answer.</summary>
    public bool HandleBack()
    {
        for (var i = backHandlers.Count - 1; i >= 0; i--)
        {
            var (panel, onBack) = backHandlers[i];
            if (panel.activeInHierarchy && onBack())
                return true;
        }
        if (homePanel == null || !homePanel.activeInHierarchy || onBackAtHome == null)
            return false;
        onBackAtHome();
        return true;
    }

    private void AddStartUpBackHandlers()
    {
        // Back on the name dialog is its OK: the stored name stays and the match runs on.
        if (tutorialPanel != null)
            AddBackHandler(tutorialPanel.gameObject, () => { tutorialPanel.OnClickOK(); return true; });
        if (legacyUpdatePanel != null)
            AddBackHandler(legacyUpdatePanel.gameObject, () => { legacyUpdatePanel.OnClickNoThank(); return true; });
        // The forced update keeps the game behind it: back is taken and nothing closes.
        if (forceUpdatePanel != null)
            AddBackHandler(forceUpdatePanel.gameObject, () => true);
    }

    public void SetActiveHome(bool active) => homePanel?.SetActive(active);

    public void SetActiveGamePlay(bool active) => gameplayPanel?.gameObject.SetActive(active);

    public void SetActiveMode(bool active) => modePanel?.SetActive(active);

    public void SetActiveRevive(bool active)
    {
        // Without a revive screen no revive can be offered: the match ends at the result.
        if (revivePanel == null)
        {
            if (active)
                SetActiveResult(true);
            return;
        }
        revivePanel.SetActive(active);
    }

    public void SetActiveResult(bool active)
    {
        if (active && !isActiveResult)
            ApplyMatchEndUntilResultScreenExists();
        if (resultPanel == null)
            ReplayUntilEndScreensExist(active);
        resultPanel?.SetActive(active);
    }

    /// <summary>
    /// The result opening closes the match: its statistics are recorded and the score uploaded
    /// now, once. The result screen will do this (with the rewards) when it opens, and this call will go.
    /// </summary>
    private static void ApplyMatchEndUntilResultScreenExists()
    {
        var match = GamePlayManager.Instance;
        match?.UpdateAchievement();
        // The result screen uploads the final score once when it opens; until it exists, here.
        if (match?.snakePlayer != null)
            LeaderBoardManager.Instance?.PushScore((int)match.snakePlayer.score);
    }

    /// <summary>
    /// Until the revive and result screens exist, a finished match goes back through loading
    /// into a new match of the same mode (only where the launch screens are built).
    /// </summary>
    private void ReplayUntilEndScreensExist(bool showing)
    {
        var game = GameManager.Instance;
        if (!showing || loadingPanel == null || game == null)
            return;
        game.ExitGame();
        PlayGameBehindLoading(game.mode, null);
    }

    public void SetActiveShop(bool active, Action? callbackCloseShop) => shopPanel?.SetActive(active);

    public void SetActiveBoosts(bool active) => boostsPanel?.SetActive(active);

    public void SetActiveFestival(bool active) => festivalPanel?.SetActive(active);

    public void SetActiveSetting(bool active) => settingPanel?.SetActive(active);

    public void SetActiveLevelUp(bool active) => levelUpPanel?.SetActive(active);

    public void ActiveNewSkin(int skinId, Action? callbackClose) => newSkinPanel?.SetActive(true);

    public void ActiveGetSkin(int skinId, Action? callbackClose) => getSkinPanel?.SetActive(true);

    public void SetActiveRanking(bool active) => rankingPanel?.SetActive(active);

    public void SetActiveDailyReward(bool active) => dailyRewardPanel?.SetActive(active);

    public void SetActiveRateUs(bool active) => rateUsPanel?.SetActive(active);

    public void SetActiveGift(bool active, Action? callback) => giftPanel?.SetActive(active);

    public void SetActiveOutOfTurn(bool active, Action? callback) => outOfTurnPanel?.SetActive(active);

    public void SetActiveOpenGift(bool active, Action? callback) => openGiftPanel?.SetActive(active);

    public void SetActiveReward(bool active, Action? callback) => rewardPanel?.SetActive(active);

    public void SetActiveTutorial(bool active) => tutorialPanel?.gameObject.SetActive(active);

    /// <summary>The version gate's blocking screen; it never closes once shown.</summary>
    public void SetActiveForceUpdate(bool active) => forceUpdatePanel?.gameObject.SetActive(active);

    public void SetActiveLegacyUpdate(bool active) => legacyUpdatePanel?.gameObject.SetActive(active);

    /// <summary>
    /// Starts a match of <paramref name="mode"/> behind the loading screen: the arena is set up
    /// while the bar runs, then the match starts, the HUD shows and <paramref name="callbackSuccess"/>
    /// runs. This is the mode screen's play path; the launch uses it until the mode screen exists.
    /// </summary>
    public void PlayGameBehindLoading(Mode mode, Action? callbackSuccess)
    {
        var game = GameManager.Instance!;
        game.mode = mode;
        SetActiveMode(false);
        game.PreLoadGame();
        EventManager.loading.Invoke(() =>
        {
            game.PlayGame();
            SetActiveGamePlay(true);
            callbackSuccess?.Invoke();
        });
    }
}
