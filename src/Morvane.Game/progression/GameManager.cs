using System.Globalization;

namespace Morvane;

/// <summary>
/// The game's top manager: the mode of the match being prepared or played, the catalogues and
/// tables the rest of the game reads, the festival calendar, the match flow the screens call,
/// coin spending, the quest lookups and the version gates.
/// </summary>
public sealed class GameManager : SingletonDontDestroy<GameManager>
{
    /// <summary>Days one festival event lasts.</summary>
    public const int maxDayFestival = 3;

    /// <summary>The quest description table: a header line, then "type,description" lines.</summary>
    public string questDescriptionCsv = "";
    public Mode mode = Mode.Infinity;
    public MultipleConfig multipleConfig = null!;
    public SkinSpriteConfig skinSpriteConfig = null!;
    public SkinRarityConfig skinRarityConfig = null!;
    public RankRewardConfig rankRewardConfig = null!;
    public BoostesUpgrade boostesUpgrade = null!;
    public Achievement achievement = new();
    public List<Achievement> festivalQuestList = new();

    /// <summary>Reward icons: speed, magnet, double food, zoom, small/medium/large coins, skin (last).</summary>
    public List<Sprite?> spriteRewards = new();
    public GamePlayManager? gamePlayManager;

    /// <summary>When the current festival event ends; set by <see cref="CheckFestivalEvent"/>.</summary>
    public DateTime endEventFestival;
    public GameObject? logView;
    public Dictionary<QuestType, string>? dictQuestDiscription;

    // The level-up popup and the progression rules read the reward tables from here.
    public LevelUpConfig levelUpConfig = null!;
    public DailyRewardConfig dailyRewardConfig = null!;

    /// <summary>Runs after the match was switched on for a new match (the scene dresses the arena in its theme).</summary>
    public Action? matchPrepared;

    /// <summary>The festival event that runs now; assigned by the calendar.</summary>
    public Achievement? currentFestivalQuest { get; set; }

    /// <summary>Versions that must update: tags such as ",a_1.4.2," (written by remote configuration).</summary>
    public static string FORCE_VERSION => StoredSettings.GetString("FORCE_VERSION", "");

    /// <summary>Versions that are asked to update, in the same form.</summary>
    public static string LEGACY_VERSION => StoredSettings.GetString("LEGACY_VERSION", "");

    /// <summary>
    /// Runs just before the game sends the player to a web page of its own (set by the wiring to
    /// the app-open ad's <c>PauseByMediation</c>, so coming back shows no app-open ad).
    /// </summary>
    public Action? leavingForPage;

    public LevelExpConfig levelExpConfig => multipleConfig.currentLevelExpConfig;

    public ThemeConfig themeConfig => multipleConfig.currentThemeConfig;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        // The store and community pages are the only addresses the game ever asks the device to open.
        WebAddresses.Allow();
        // The first read on a fresh install fixes the rating popup's reference time.
        _ = PlayerData.TimeToPopupRateUs;
        if (logView != null)
            logView.SetActive(IsCheatDevice());
    }

    protected override void Start()
    {
        CheckUnlockSkinByQuestStartGame();
        CheckUpdateVersion();
    }

    // Match flow.

    /// <summary>Switches the match on: its activation sets the arena up for <see cref="mode"/>.</summary>
    public void PreLoadGame()
    {
        if (gamePlayManager == null)
        {
            Debug.LogError("No match manager in the scene; the match cannot start");
            return;
        }
        gamePlayManager.gameObject.SetActive(true);
        matchPrepared?.Invoke();
    }

    /// <summary>The match starts counting (called once the loading screen has covered the view).</summary>
    public void PlayGame() => gamePlayManager?.PlayGame();

    public void Revive() => gamePlayManager?.Revive();

    /// <summary>Pooled match objects go home, then the match switches off.</summary>
    public void ExitGame()
    {
        EventManager.exitGamePlay.Invoke();
        gamePlayManager?.gameObject.SetActive(false);
    }

    /// <summary>Leaves the match and starts a new one of the same mode at once.</summary>
    public void Replay()
    {
        ExitGame();
        PreLoadGame();
        gamePlayManager?.PlayGame();
    }

    /// <summary>
    /// What the result screen does when it opens, in its order: the festival listener goes, the
    /// rank reward and level-up are paid, the match statistics are applied, then the festival
    /// quest and the standing quests are settled. The level-up reward is only looked up: its
    /// popup claims it.
    /// </summary>
    public MatchSettlement SettleMatch()
    {
        gamePlayManager?.DisposQuestFestival();
        var settlement = MatchRewards.PayMatchReward(rankRewardConfig, levelExpConfig);
        gamePlayManager?.UpdateAchievement();
        settlement.levelReward = MatchRewards.GetLevelUpReward(levelUpConfig);
        var festivalSkin = FestivalQuestRules.CompleteCurrentQuest(mode, currentFestivalQuest);
        if (festivalSkin >= 0)
            settlement.skinsToAnnounce.Add(festivalSkin);
        settlement.skinsToAnnounce.AddRange(CheckUnlockSkinAchievement());
        return settlement;
    }

    // Festival calendar.

    /// <summary>Ends the current festival event when its time is up or its skins are all owned, and starts the next.</summary>
    public void CheckFestivalEvent()
    {
        ClampEvent();
        var now = GameClock.Now;
        endEventFestival = PlayerData.TimeStartFestival.AddDays(maxDayFestival);
        if (endEventFestival > now && currentFestivalQuest?.GetCurrentQuestLock() != null)
            return;
        PlayerData.FestivalEventId += 1;
        PlayerData.CurrentQuestFestivalType = 0;
        ClampEvent();
        CheckResetCurrentQuestFestival();
        PlayerData.TimeStartFestival = now;
        endEventFestival = now.AddDays(maxDayFestival);
    }

    /// <summary>A new current quest starts its counter at 0.</summary>
    public void CheckResetCurrentQuestFestival()
    {
        if (currentFestivalQuest == null)
            return;
        var quest = currentFestivalQuest.GetCurrentQuestLock();
        if (quest == null)
        {
            PlayerData.CurrentQuestFestivalType = 0;
            return;
        }
        if ((int)quest.questType == PlayerData.CurrentQuestFestivalType)
            return;
        PlayerData.CurrentQuestFestivalType = (int)quest.questType;
        PlayerData.CurrentQuestFestivalNumber = 0;
    }

    private void ClampEvent()
    {
        if (festivalQuestList.Count == 0)
        {
            Debug.LogError("No festival event is configured");
            currentFestivalQuest = null;
            return;
        }
        if (PlayerData.FestivalEventId >= festivalQuestList.Count || PlayerData.FestivalEventId < 0)
            PlayerData.FestivalEventId = 0;
        currentFestivalQuest = festivalQuestList[PlayerData.FestivalEventId];
    }

    // Version gates.

    /// <summary>Shows the forced or the optional update screen when this version is listed.</summary>
    public void CheckUpdateVersion()
    {
        var tag = VersionTag(Device.platform, Application.version);
        // The version tag is a diagnostic: debug level keeps it out of every normal run.
        Debug.LogDebug(tag);
        var screens = UIManager.Instance;
        if (FORCE_VERSION.Contains(tag, StringComparison.Ordinal))
            screens?.SetActiveForceUpdate(true);
        else if (LEGACY_VERSION.Contains(tag, StringComparison.Ordinal))
            screens?.SetActiveLegacyUpdate(true);
    }

    /// <summary>",a_1.4.2," on Android, ",i_1.4.2," elsewhere: the commas keep 1.4.2 from matching inside 1.4.20.</summary>
    public static string VersionTag(string platform, string version) =>
        "," + (platform == "Android" ? "a" : "i") + "_" + version + ",";

    // Coins, store, icons.

    /// <summary>Spends <paramref name="value"/> coins if the balance covers them; the success callback runs before they are taken.</summary>
    public void UseMoney(int value, Action? callbackSuccess = null, Action? callbackFail = null)
    {
        if (PlayerData.Coin >= value)
        {
            callbackSuccess?.Invoke();
            PlayerData.Coin -= value;
            EventManager.changeResource.Invoke();
            return;
        }
        NotificationPopup.Instance?.ShowNotification("Not Enough Coin");
        callbackFail?.Invoke();
    }

    /// <summary>Opens the game's store page (a stored setting; a desktop opens it in the browser).</summary>
    public void GoToStore()
    {
        leavingForPage?.Invoke();
        var store = WebAddresses.Store;
        if (store.Length > 0)
            Device.OpenUrl(store);
    }

    /// <summary>The icon of a reward of this type and amount.</summary>
    public Sprite? GetSpriteReward(RewardType reward, int number)
    {
        if (spriteRewards.Count == 0)
            return null;
        return spriteRewards[Math.Min(SpriteRewardIndex(reward, number), spriteRewards.Count - 1)];
    }

    /// <summary>Position of a reward's icon in <see cref="spriteRewards"/>; −1 for the last (the skin icon).</summary>
    public int SpriteRewardIndex(RewardType reward, int number) => reward switch
    {
        RewardType.Coin when number < 100 => 4,
        RewardType.Coin when number < 500 => 5,
        RewardType.Coin => 6,
        RewardType.Speed => 0,
        RewardType.Magnet => 1,
        RewardType.XFood => 2,
        RewardType.Zoom => 3,
        _ => spriteRewards.Count - 1,
    };

    /// <summary>A control for testers: every pellet is worth ten times as much.</summary>
    public void FaceScaleScore() => GameConfig.SCALE_SCORE_FOOD.value = 10;

    /// <summary>Logs every catalogue skin that no quest wins.</summary>
    public void LogMissSkinConfig()
    {
        var won = new HashSet<int>(achievement.achievementUnlockSkin.Select(quest => quest.skin));
        foreach (var festivalEvent in festivalQuestList)
            won.UnionWith(festivalEvent.achievementUnlockSkin.Select(quest => quest.skin));
        for (var skin = 1; skin < skinRarityConfig.skinRarityDatas.Count; skin++)
        {
            if (!won.Contains(skin))
                Debug.LogError("Miss skin in quest " + skin.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Quests.

    public bool CheckIsTotalQuestByQuestType(QuestType questType) => QuestTypes.IsTotal(questType);

    public int GetAchievementByQuestType(QuestType questType) => QuestTypes.Statistic(questType);

    /// <summary>The statistic for a total type, else 0.</summary>
    public int GetNumberStartByQuestType(QuestType questType) =>
        QuestTypes.IsTotal(questType) ? QuestTypes.Statistic(questType) : 0;

    /// <summary>Where in-match festival counting starts: the stored progress for a total type, else 0.</summary>
    public int GetNumberStartCurrentFestivalByQuestType(QuestType questType) =>
        QuestTypes.IsTotal(questType) ? PlayerData.CurrentQuestFestivalNumber : 0;

    /// <summary>The description format of a quest type; the bare count when the table has none.</summary>
    public string GetDescriptionQuest(QuestType questType)
    {
        dictQuestDiscription ??= QuestDescriptions.Parse(questDescriptionCsv);
        if (dictQuestDiscription.TryGetValue(questType, out var description))
            return description;
        Debug.LogError($"Null Description Quest Type {questType}");
        return "{0}";
    }

    /// <summary>The start-up check: standing quests already reached win their skins, silently.</summary>
    public void CheckUnlockSkinByQuestStartGame()
    {
        foreach (var quest in achievement.achievementUnlockSkin)
        {
            if (!PlayerData.IsOwnSkin(quest.skin) && QuestTypes.Statistic(quest.questType) >= quest.count)
                PlayerData.OwnSkin(quest.skin);
        }
    }

    /// <summary>
    /// Standing quests reached since the last check: their skins are unlocked (to be taken by
    /// video) or owned, by the setting; returns them in list order for the screen to announce.
    /// </summary>
    public List<int> CheckUnlockSkinAchievement()
    {
        var reached = new List<int>();
        var byVideo = GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value != 0;
        foreach (var quest in achievement.achievementUnlockSkin)
        {
            if (PlayerData.IsSkinUnlock(quest.skin) || QuestTypes.Statistic(quest.questType) < quest.count)
                continue;
            if (byVideo)
                PlayerData.UnLockSkin(quest.skin);
            else
                PlayerData.OwnSkin(quest.skin);
            reached.Add(quest.skin);
        }
        return reached;
    }

    private static bool IsCheatDevice()
    {
        var id = Device.uniqueIdentifier;
        // An empty id would be "contained" in any list.
        return !string.IsNullOrEmpty(id) && StoredSettings.GetString("DEVICE_CHEAT", "").Contains(id, StringComparison.Ordinal);
    }
}
