namespace Morvane;

/// <summary>
/// The screen manager: one show/hide operation per panel. Showing activates the panel's object,
/// hiding deactivates it; panels decide where their buttons lead by calling these.
/// Panels that are not built yet are plain objects (or null): while a panel is absent its
/// operation does nothing, and a callback meant for it is not kept.
/// At start it runs the launch: a returning player sees the loading screen and then home, a
/// first-run player goes through it straight into an endless match with the name tutorial.
/// </summary>
public sealed class UIManager : SingletonDontDestroy<UIManager>
{
    public LoadingPanel? loadingPanel;
    public HomePanel? homePanel;
    public ModePanel? modePanel;
    public GameplayPanel? gameplayPanel;
    public RevivePanel? revivePanel;
    public ResultPanel? resultPanel;
    public BoostsPanel? boostsPanel;
    public DailyRewardPanel? dailyRewardPanel;
    public ShopPanel? shopPanel;
    public FestivalPanel? festivalPanel;
    public SettingPanel? settingPanel;
    public GetSkinPanel? getSkinPanel;
    public NewSkinPanel? newSkinPanel;
    public RankingPanel? rankingPanel;
    public SkinsPanel? skinsPanel;
    public RateUsPanel? rateUsPanel;
    public GiftPanel? giftPanel;
    public OutOfTurnPanel? outOfTurnPanel;
    public OpenGiftPanel? openGiftPanel;
    public RewardPanel? rewardPanel;
    public ForceUpdatePanel? forceUpdatePanel;
    public LegacyUpdatePanel? legacyUpdatePanel;
    public TutorialPanel? tutorialPanel;
    public RewardNotification? rewardNotification;
    public LevelUpPanel? levelUpPanel;

    /// <summary>Says why an online match ended early, over home.</summary>
    public ArenaLostPanel? arenaLostPanel;

    /// <summary>Asks before the game closes (the back button on the home screen, the window closed in a match).</summary>
    public QuitPanel? quitPanel;

    /// <summary>The pause card over a local match (Escape, focus lost, the window minimised).</summary>
    public PausePanel? pausePanel;

    /// <summary>The mode a first run goes into (endless; tools may pick another).</summary>
    public Mode launchMode = Mode.Infinity;

    /// <summary>
    /// What the back button does on the home screen when no popup is open over it (ask before
    /// quitting); null does nothing.
    /// </summary>
    public Action? onBackAtHome;

    // Popups that answer the back button, lowest first: the topmost open one is asked first.
    private readonly List<(GameObject Panel, Func<bool> OnBack)> backHandlers = new();

    // Focus went elsewhere (or the window was minimised) at a moment that could not pause, such
    // as the second after a death: the match pauses as soon as it can, unless the player is back.
    private bool pauseWanted;
    private Action<bool>? onFocus;
    private Action<bool>? onAppPause;
    private Action<string>? onArenaLost;

    public bool isActiveRevive => revivePanel != null && revivePanel.gameObject.activeSelf;

    public bool isActiveResult => resultPanel != null && resultPanel.gameObject.activeSelf;

    protected override void Start()
    {
        OnlineArena.lost += onArenaLost ??= ArenaLost;
        AddStartUpBackHandlers();
        WatchForPauses();
        // A scene without the loading screen (the arena alone) has no launch sequence.
        if (loadingPanel == null)
            return;
        // The panels are wired after the managers exist, so the loading panel's first showing
        // (where it subscribes to loading requests and hides again) happens here.
        loadingPanel.gameObject.SetActive(true);
        if (PlayerData.InfinityCount != 0)
        {
            EventManager.loading.Invoke(() => SetActiveHome(true));
            return;
        }
        GameManager.Instance!.mode = launchMode;
        modePanel!.PlayGame(() => SetActiveTutorial(true));
    }

    // Escape is the desktop's back button.
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            HandleBack();
        if (pauseWanted && pausePanel != null && pausePanel.Pause(this))
            pauseWanted = false;
    }

    protected override void OnDestroy()
    {
        if (onArenaLost != null)
            OnlineArena.lost -= onArenaLost;
        if (onFocus != null)
            Application.focusChanged.RemoveListener(onFocus);
        if (onAppPause != null)
            Application.pauseChanged.RemoveListener(onAppPause);
        if (Application.wantsToQuit == AllowWindowClose)
            Application.wantsToQuit = null;
    }

    /// <summary>An online match lost its arena: every match screen closes, home opens and one popup says why.</summary>
    private void ArenaLost(string why)
    {
        SetActiveGamePlay(false);
        SetActiveRevive(false);
        SetActiveResult(false);
        SetActiveHome(true);
        GameManager.Instance?.ExitGame();
        if (arenaLostPanel != null)
            arenaLostPanel.Show(why);
        else
            NotificationPopup.Instance?.ShowNotification(ArenaLostPanel.Title + ": " + why);
    }

    /// <summary>Focus lost and a minimised or hidden window pause a local match; closing the window in one asks first.</summary>
    private void WatchForPauses()
    {
        if (pausePanel == null)
            return;
        Application.focusChanged.AddListener(onFocus ??= focused => AwayChanged(!focused));
        Application.pauseChanged.AddListener(onAppPause ??= AwayChanged);
        Application.wantsToQuit = AllowWindowClose;
    }

    private void AwayChanged(bool away)
    {
        if (!away)
        {
            // Back before the match could pause: nothing to do. A shown card stays until resumed.
            pauseWanted = false;
            return;
        }
        pauseWanted = IsMatchGoingOn() && !pausePanel!.Pause(this) && !pausePanel.isPaused;
    }

    // Playing, or in the second between a death and the revive offer.
    private bool IsMatchGoingOn()
    {
        var match = GamePlayManager.Instance;
        return (pausePanel != null && PausePanel.CanPauseNow(this))
            || (match != null && match.isActiveAndEnabled && match.endGameRoutine != null && !isActiveResult);
    }

    /// <summary>
    /// The window is being closed: in a match (playing, paused or ending) the quit question comes
    /// first over the paused match; anywhere else, or when the question is already up, it closes.
    /// </summary>
    public bool AllowWindowClose()
    {
        if (quitPanel == null || quitPanel.gameObject.activeSelf)
            return true;
        if (!(pausePanel is { isPaused: true } || IsMatchGoingOn()))
            return true;
        pausePanel?.Pause(this);
        quitPanel.Ask(inMatch: true);
        return false;
    }

    /// <summary>
    /// Adds a popup that answers the back button while it is shown. Popups drawn over others are
    /// added after them. <paramref name="onBack"/> returns whether it took the press; a popup
    /// that cannot be dismissed takes it and stays.
    /// </summary>
    public void AddBackHandler(GameObject panel, Func<bool> onBack) => backHandlers.Add((panel, onBack));

    /// <summary>The back button: the topmost open popup that takes it, else the home screen's answer, else in a match the pause.</summary>
    public bool HandleBack()
    {
        // Topmost first: a higher canvas is drawn over a lower one whatever the order the popups
        // were added in (the match's result registers after the reward popups drawn over it).
        var open = new List<int>();
        for (var i = 0; i < backHandlers.Count; i++)
        {
            if (backHandlers[i].Panel.activeInHierarchy)
                open.Add(i);
        }
        open.Sort((a, b) => DrawnAbove(b, a));
        foreach (var i in open)
        {
            if (backHandlers[i].OnBack())
                return true;
        }
        if (homePanel != null && homePanel.gameObject.activeInHierarchy)
        {
            onBackAtHome?.Invoke();
            return onBackAtHome != null;
        }
        if (pausePanel != null && pausePanel.Pause(this))
            return true;
        return SayNoPause();
    }

    /// <summary>A match that cannot pause (one mirrored from an online arena) says so when asked to.</summary>
    private bool SayNoPause()
    {
        var match = GamePlayManager.Instance;
        if (match == null || !match.isActiveAndEnabled || match.canPause || gameplayPanel is not { gameObject.activeSelf: true })
            return false;
        NotificationPopup.Instance?.ShowNotification(NoPauseOnline);
        return true;
    }

    public const string NoPauseOnline = "An online match cannot pause";

    // Positive when handler a is drawn above handler b: by canvas, then by the order they were added.
    private int DrawnAbove(int a, int b)
    {
        var byCanvas = CanvasOrder(backHandlers[a].Panel).CompareTo(CanvasOrder(backHandlers[b].Panel));
        return byCanvas != 0 ? byCanvas : a.CompareTo(b);
    }

    private static int CanvasOrder(GameObject panel) => panel.GetComponentInParent<Canvas>()?.rootCanvas.sortingOrder ?? 0;

    private void AddStartUpBackHandlers()
    {
        // The screens under the start-up popups come first, so those popups are asked before them.
        AddMenuBackHandlers();
        // Back on the name dialog is its OK: the stored name stays and the match runs on.
        if (tutorialPanel != null)
            AddBackHandler(tutorialPanel.gameObject, () => { tutorialPanel.OnClickOK(); return true; });
        if (legacyUpdatePanel != null)
            AddBackHandler(legacyUpdatePanel.gameObject, () => { legacyUpdatePanel.OnClickNoThank(); return true; });
        // The forced update keeps the game behind it: back is taken and nothing closes.
        if (forceUpdatePanel != null)
            AddBackHandler(forceUpdatePanel.gameObject, () => true);
        if (arenaLostPanel != null)
            AddBackHandler(arenaLostPanel.gameObject, () => { arenaLostPanel.OnClickOK(); return true; });
    }

    private void AddMenuBackHandlers()
    {
        if (modePanel != null)
            AddBackHandler(modePanel.gameObject, () => { modePanel.OnClickBack(); return true; });
        if (festivalPanel != null)
            AddBackHandler(festivalPanel.gameObject, () => { festivalPanel.OnClickBack(); return true; });
        // Back on the revive offer declines it once the decline button shows; the result closes
        // only through its own buttons: back is taken and ignored.
        if (revivePanel != null)
            AddBackHandler(revivePanel.gameObject, () => { revivePanel.OnBack(); return true; });
        if (resultPanel != null)
            AddBackHandler(resultPanel.gameObject, () => true);
        if (outOfTurnPanel != null)
            AddBackHandler(outOfTurnPanel.gameObject, () => { outOfTurnPanel.OnClickExit(); return true; });
        // The card is over the HUD and the revive offer; the settings it opens, on a higher
        // canvas, answer before it.
        if (pausePanel != null)
            AddBackHandler(pausePanel.gameObject, pausePanel.OnBack);
        if (quitPanel != null)
        {
            AddBackHandler(quitPanel.gameObject, () => { quitPanel.OnClickStay(); return true; });
            onBackAtHome ??= () => quitPanel.Ask(inMatch: false);
        }
    }

    public void SetActiveHome(bool active) => homePanel?.gameObject.SetActive(active);

    public void SetActiveGamePlay(bool active) => gameplayPanel?.gameObject.SetActive(active);

    public void SetActiveMode(bool active) => modePanel?.gameObject.SetActive(active);

    public void SetActiveRevive(bool active) => revivePanel?.gameObject.SetActive(active);

    public void SetActiveResult(bool active) => resultPanel?.gameObject.SetActive(active);

    /// <summary>The shop keeps <paramref name="callbackCloseShop"/> before it shows, so its opening knows where back leads.</summary>
    public void SetActiveShop(bool active, Action? callbackCloseShop)
    {
        if (shopPanel == null)
            return;
        shopPanel.callbackCloseShop = callbackCloseShop;
        shopPanel.gameObject.SetActive(active);
    }

    public void SetActiveBoosts(bool active) => boostsPanel?.gameObject.SetActive(active);

    public void SetActiveFestival(bool active) => festivalPanel?.gameObject.SetActive(active);

    public void SetActiveSetting(bool active) => settingPanel?.gameObject.SetActive(active);

    public void SetActiveLevelUp(bool active) => levelUpPanel?.gameObject.SetActive(active);

    public void ActiveNewSkin(int skinId, Action? callbackClose)
    {
        if (newSkinPanel == null)
        {
            callbackClose?.Invoke();
            return;
        }
        newSkinPanel.SetData(skinId, callbackClose);
        newSkinPanel.gameObject.SetActive(true);
    }

    public void ActiveGetSkin(int skinId, Action? callbackClose)
    {
        if (getSkinPanel == null)
        {
            callbackClose?.Invoke();
            return;
        }
        getSkinPanel.SetData(skinId, callbackClose);
        getSkinPanel.gameObject.SetActive(true);
    }

    public void SetActiveSkins(bool active) => skinsPanel?.gameObject.SetActive(active);

    public void SetActiveRanking(bool active) => rankingPanel?.gameObject.SetActive(active);

    public void SetActiveDailyReward(bool active) => dailyRewardPanel?.gameObject.SetActive(active);

    public void SetActiveRateUs(bool active) => rateUsPanel?.gameObject.SetActive(active);

    // The gift, open-gift and reward popups show first and take their callback after: their
    // opening must not depend on it.
    public void SetActiveGift(bool active, Action? callback)
    {
        if (giftPanel == null)
            return;
        giftPanel.gameObject.SetActive(active);
        giftPanel.callbackFinish = callback;
    }

    /// <summary>Shows or hides the out-of-turn panel first, then gives it the work to run after its video.</summary>
    public void SetActiveOutOfTurn(bool active, Action? callback)
    {
        if (outOfTurnPanel == null)
            return;
        outOfTurnPanel.gameObject.SetActive(active);
        outOfTurnPanel.callbackPlayVideoSuccess = callback;
    }

    public void SetActiveOpenGift(bool active, Action? callback)
    {
        if (openGiftPanel == null)
            return;
        openGiftPanel.gameObject.SetActive(active);
        openGiftPanel.callbackFinish = callback;
    }

    public void SetActiveReward(bool active, Action? callback)
    {
        if (rewardPanel == null)
            return;
        rewardPanel.gameObject.SetActive(active);
        rewardPanel.callbackClose = callback;
    }

    public void SetActiveTutorial(bool active) => tutorialPanel?.gameObject.SetActive(active);

    /// <summary>The version gate's blocking screen; it never closes once shown.</summary>
    public void SetActiveForceUpdate(bool active) => forceUpdatePanel?.gameObject.SetActive(active);

    public void SetActiveLegacyUpdate(bool active) => legacyUpdatePanel?.gameObject.SetActive(active);
}
