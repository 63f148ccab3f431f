using System.Globalization;

namespace Morvane;

/// <summary>
/// The persisted player profile: one property per stored value, every assignment written to the
/// stored settings at once. The fifteen most used ints are cached in memory from the first touch
/// (and again after every engine reset); all other values go to the store on each read.
/// No other class stores profile values.
/// </summary>
public static class PlayerData
{
    private static IntCacheLocal level = null!;
    private static IntCacheLocal coin = null!;
    private static IntCacheLocal skinLastUse = null!;
    private static IntCacheLocal skinTry = null!;
    private static IntCacheLocal magnetCount = null!;
    private static IntCacheLocal speedCount = null!;
    private static IntCacheLocal xFoodCount = null!;
    private static IntCacheLocal zoomCount = null!;
    private static IntCacheLocal magnetLevel = null!;
    private static IntCacheLocal speedLevel = null!;
    private static IntCacheLocal foodLevel = null!;
    private static IntCacheLocal zoomLevel = null!;
    private static IntCacheLocal festivalEventId = null!;
    private static IntCacheLocal currentQuestFestivalType = null!;
    private static IntCacheLocal currentQuestFestivalNumber = null!;

    /// <summary>
    /// Whether a skin is owned from the start by its catalogue rarity; set by the owner of the skin
    /// catalogue. Until it is set only skin 0 is owned without a key.
    /// </summary>
    public static Func<int, bool>? isSkinIncluded;

    static PlayerData()
    {
        Load();
        EngineReset.Register(Load);
    }

    /// <summary>(Re)reads the cached values from the current store, in declared order.</summary>
    internal static void Load()
    {
        level = new IntCacheLocal("Level", 1);
        coin = new IntCacheLocal("Coin", 0);
        skinLastUse = new IntCacheLocal("SkinLastUse", 0);
        skinTry = new IntCacheLocal("SkinTry", -1);
        magnetCount = new IntCacheLocal("MagnetCount", 1);
        speedCount = new IntCacheLocal("SpeedCount", 1);
        xFoodCount = new IntCacheLocal("XFoodCount", 1);
        zoomCount = new IntCacheLocal("ZoomCount", 1);
        magnetLevel = new IntCacheLocal("MagnetLevel", 0);
        speedLevel = new IntCacheLocal("SpeedLevel", 0);
        foodLevel = new IntCacheLocal("FoodLevel", 0);
        zoomLevel = new IntCacheLocal("ZoomLevel", 0);
        festivalEventId = new IntCacheLocal("FestivalEventId", 0);
        currentQuestFestivalType = new IntCacheLocal("CurrentQuestFestivalType", 0);
        currentQuestFestivalNumber = new IntCacheLocal("CurrentQuestFestivalNumber", 0);
        isSkinIncluded = null;
    }

    // Cached values.

    /// <summary>Assigned after every match; each assignment reports the level to analytics.</summary>
    public static int Level
    {
        get => level.value;
        set
        {
            level.value = value;
            ReportLevel(value);
        }
    }

    public static int Coin { get => coin.value; set => coin.value = value; }

    public static int SkinLastUse { get => skinLastUse.value; set => skinLastUse.value = value; }

    /// <summary>Skin lent for the next match; 0 or less means none.</summary>
    public static int SkinTry { get => skinTry.value; set => skinTry.value = value; }

    public static int MagnetCount { get => magnetCount.value; set => magnetCount.value = value; }

    public static int SpeedCount { get => speedCount.value; set => speedCount.value = value; }

    public static int XFoodCount { get => xFoodCount.value; set => xFoodCount.value = value; }

    public static int ZoomCount { get => zoomCount.value; set => zoomCount.value = value; }

    public static int MagnetLevel { get => magnetLevel.value; set => magnetLevel.value = value; }

    public static int SpeedLevel { get => speedLevel.value; set => speedLevel.value = value; }

    public static int FoodLevel { get => foodLevel.value; set => foodLevel.value = value; }

    public static int ZoomLevel { get => zoomLevel.value; set => zoomLevel.value = value; }

    public static int FestivalEventId { get => festivalEventId.value; set => festivalEventId.value = value; }

    public static int CurrentQuestFestivalType { get => currentQuestFestivalType.value; set => currentQuestFestivalType.value = value; }

    public static int CurrentQuestFestivalNumber { get => currentQuestFestivalNumber.value; set => currentQuestFestivalNumber.value = value; }

    // Direct ints.

    public static int SurvivalTurnRemain
    {
        get => StoredSettings.GetInt(nameof(SurvivalTurnRemain), GameConfig.MAX_TURN_SURVIVAL.value);
        set => StoredSettings.SetInt(nameof(SurvivalTurnRemain), value);
    }

    public static int InfinityCount { get => GetInt(nameof(InfinityCount), 0); set => SetInt(nameof(InfinityCount), value); }

    public static int SurvivalCount { get => GetInt(nameof(SurvivalCount), 0); set => SetInt(nameof(SurvivalCount), value); }

    public static int FestivalCount { get => GetInt(nameof(FestivalCount), 0); set => SetInt(nameof(FestivalCount), value); }

    /// <summary>Daily rewards claimed so far: the day index of the next one.</summary>
    public static int DailyCheckin { get => GetInt(nameof(DailyCheckin), 0); set => SetInt(nameof(DailyCheckin), value); }

    /// <summary>The player's rank (1 = first) when the last match ended; -1 before any.</summary>
    public static int LastTimeRank { get => GetInt(nameof(LastTimeRank), -1); set => SetInt(nameof(LastTimeRank), value); }

    public static int LastLevelUp { get => GetInt(nameof(LastLevelUp), 1); set => SetInt(nameof(LastLevelUp), value); }

    public static int CurrentRemainExp { get => GetInt(nameof(CurrentRemainExp), 0); set => SetInt(nameof(CurrentRemainExp), value); }

    public static int Revive { get => GetInt(nameof(Revive), 0); set => SetInt(nameof(Revive), value); }

    public static int BestScore { get => GetInt(nameof(BestScore), 0); set => SetInt(nameof(BestScore), value); }

    public static int TotalScore { get => GetInt(nameof(TotalScore), 0); set => SetInt(nameof(TotalScore), value); }

    public static int TurnCount { get => GetInt(nameof(TurnCount), 0); set => SetInt(nameof(TurnCount), value); }

    public static int DailyTurnCount { get => GetInt(nameof(DailyTurnCount), 0); set => SetInt(nameof(DailyTurnCount), value); }

    public static int BestDailyTurnCount { get => GetInt(nameof(BestDailyTurnCount), 0); set => SetInt(nameof(BestDailyTurnCount), value); }

    public static int DayPlayContinuous { get => GetInt(nameof(DayPlayContinuous), 0); set => SetInt(nameof(DayPlayContinuous), value); }

    public static int BestDayPlayContinuous { get => GetInt(nameof(BestDayPlayContinuous), 0); set => SetInt(nameof(BestDayPlayContinuous), value); }

    public static int Rename { get => GetInt(nameof(Rename), 0); set => SetInt(nameof(Rename), value); }

    public static int BestKillOneTurn { get => GetInt(nameof(BestKillOneTurn), 0); set => SetInt(nameof(BestKillOneTurn), value); }

    public static int KillTotal { get => GetInt(nameof(KillTotal), 0); set => SetInt(nameof(KillTotal), value); }

    public static int KillDaily { get => GetInt(nameof(KillDaily), 0); set => SetInt(nameof(KillDaily), value); }

    public static int BestKillDaily { get => GetInt(nameof(BestKillDaily), 0); set => SetInt(nameof(BestKillDaily), value); }

    public static int MagnetUsed { get => GetInt(nameof(MagnetUsed), 0); set => SetInt(nameof(MagnetUsed), value); }

    public static int SpeedUsed { get => GetInt(nameof(SpeedUsed), 1); set => SetInt(nameof(SpeedUsed), value); }

    public static int XFoodUsed { get => GetInt(nameof(XFoodUsed), 1); set => SetInt(nameof(XFoodUsed), value); }

    public static int ZoomUsed { get => GetInt(nameof(ZoomUsed), 1); set => SetInt(nameof(ZoomUsed), value); }

    /// <summary>Skin in use when <see cref="BestScore"/> was set.</summary>
    public static int SkinBestScore { get => GetInt(nameof(SkinBestScore), 0); set => SetInt(nameof(SkinBestScore), value); }

    public static int ControlSetting
    {
        get => StoredSettings.GetInt(nameof(ControlSetting), GameConfig.DEFAULT_CONTRIOL_SETTING.value);
        set => StoredSettings.SetInt(nameof(ControlSetting), value);
    }

    /// <summary>Free revives left; nothing refills it.</summary>
    public static int NumberReviceFree { get => GetInt(nameof(NumberReviceFree), 1); set => SetInt(nameof(NumberReviceFree), value); }

    /// <summary><see cref="GamePlayCount"/> when the gift was last offered.</summary>
    public static int LastPlayCountShowGift { get => GetInt(nameof(LastPlayCountShowGift), 0); set => SetInt(nameof(LastPlayCountShowGift), value); }

    /// <summary>The power-up offered free in the shop; drawn (and stored) at the first read.</summary>
    public static Powerup CurrentPowerupFree
    {
        get => StoredSettings.HasKey(nameof(CurrentPowerupFree))
            ? (Powerup)StoredSettings.GetInt(nameof(CurrentPowerupFree), 0)
            : RandomPowerUpFree();
        set => StoredSettings.SetInt(nameof(CurrentPowerupFree), (int)value);
    }

    // Flags.

    public static bool Music { get => GetFlag(nameof(Music)); set => SetFlag(nameof(Music), value); }

    public static bool Sound { get => GetFlag(nameof(Sound)); set => SetFlag(nameof(Sound), value); }

    public static bool HideUI { get => GetFlag(nameof(HideUI)); set => SetFlag(nameof(HideUI), value); }

    /// <summary>Whether an online match marks the humans' names and map dots; off until chosen.</summary>
    public static bool MarkHumans { get => StoredSettings.GetInt(nameof(MarkHumans), 0) == 1; set => SetFlag(nameof(MarkHumans), value); }

    public static bool HandRightSetting { get => GetFlag(nameof(HandRightSetting)); set => SetFlag(nameof(HandRightSetting), value); }

    /// <summary>True as soon as the key exists, whatever it holds.</summary>
    public static bool IsRated
    {
        get => StoredSettings.HasKey(nameof(IsRated));
        set
        {
            // Presence is the flag, so clearing it has to remove the key.
            if (value)
                StoredSettings.SetInt(nameof(IsRated), 1);
            else
                StoredSettings.DeleteKey(nameof(IsRated));
        }
    }

    // Text.

    /// <summary>The player's name; a new profile gets "Player" and a random number, stored at once.</summary>
    public static string PlayerName
    {
        get
        {
            if (StoredSettings.HasKey(nameof(PlayerName)))
                return StoredSettings.GetString(nameof(PlayerName), "");
            var name = "Player" + GameRandom.Range(1, 9999).ToString(CultureInfo.InvariantCulture);
            StoredSettings.SetString(nameof(PlayerName), name);
            return name;
        }
        set => StoredSettings.SetString(nameof(PlayerName), value);
    }

    // Date-times, local time.

    /// <summary>Start of the current survival regeneration period (stored as "TimeForSurvivalTurn").</summary>
    public static DateTime TimeStartSurvivalTurn
    {
        get => GetDate("TimeForSurvivalTurn", static now => now, storeDefault: true);
        set => SetDate("TimeForSurvivalTurn", value);
    }

    public static DateTime LastDailyCheckin
    {
        get => GetDate(nameof(LastDailyCheckin), static now => now.AddDays(-3), storeDefault: false);
        set => SetDate(nameof(LastDailyCheckin), value);
    }

    /// <summary>When the last match was finished. Absent, it reads as now and starts the day streak at 1.</summary>
    public static DateTime LastTimePlayGame
    {
        get => GetDate(nameof(LastTimePlayGame), static now =>
        {
            DayPlayContinuous = 1;
            return now;
        }, storeDefault: false);
        set => SetDate(nameof(LastTimePlayGame), value);
    }

    public static DateTime LastTimePlayFestivalEvent
    {
        get => GetDate(nameof(LastTimePlayFestivalEvent), static now => now, storeDefault: false);
        set => SetDate(nameof(LastTimePlayFestivalEvent), value);
    }

    public static DateTime TimeStartFestival
    {
        get => GetDate(nameof(TimeStartFestival), static now => now, storeDefault: true);
        set => SetDate(nameof(TimeStartFestival), value);
    }

    /// <summary>Reference time of the rating popup; the first read places it so the popup may come a few minutes after the first start.</summary>
    public static DateTime TimeToPopupRateUs
    {
        get => GetDate(nameof(TimeToPopupRateUs), static now =>
            now.AddHours(-GameConfig.HOURS_TO_RATE_AGAIN.value).AddMinutes(GameConfig.TIME_TO_RATE_START.value), storeDefault: true);
        set => SetDate(nameof(TimeToPopupRateUs), value);
    }

    public static DateTime TimeFreePowerupInShop
    {
        get => GetDate(nameof(TimeFreePowerupInShop), static now => now.AddDays(-10), storeDefault: false);
        set => SetDate(nameof(TimeFreePowerupInShop), value);
    }

    public static DateTime TimePlayFestivalFree
    {
        get => GetDate(nameof(TimePlayFestivalFree), static now => now.AddDays(-10), storeDefault: false);
        set => SetDate(nameof(TimePlayFestivalFree), value);
    }

    // Derived values.

    /// <summary>The skin of the next match: the lent skin when there is one, else the chosen one.</summary>
    public static int CurrentSkin => SkinTry > 0 ? SkinTry : SkinLastUse;

    public static int GamePlayCount => InfinityCount + SurvivalCount + FestivalCount;

    /// <summary>The free shop power-up waits once a day has passed since the last one was taken.</summary>
    public static bool IsFreePowerupInShop => GameClock.Now - TimeFreePowerupInShop >= TimeSpan.FromDays(1);

    // Skins.

    public static string GetKeyOwnSkin(int skinId) => string.Format(CultureInfo.InvariantCulture, "Skin_{0}", skinId);

    public static string GetKeyUnlockSkin(int skinId) => string.Format(CultureInfo.InvariantCulture, "Unlock_Skin_{0}", skinId);

    public static void OwnSkin(int skinId) => StoredSettings.SetInt(GetKeyOwnSkin(skinId), 1);

    /// <summary>Marks a skin whose achievement is reached: it waits to be taken.</summary>
    public static void UnLockSkin(int skinId) => StoredSettings.SetInt(GetKeyUnlockSkin(skinId), 1);

    public static bool IsOwnSkin(int skinId) =>
        skinId == 0 || isSkinIncluded?.Invoke(skinId) == true || StoredSettings.HasKey(GetKeyOwnSkin(skinId));

    public static bool IsSkinUnlock(int skinId) => IsOwnSkin(skinId) || StoredSettings.HasKey(GetKeyUnlockSkin(skinId));

    /// <summary>Draws the next free shop power-up, stores and returns it.</summary>
    public static Powerup RandomPowerUpFree()
    {
        var drawn = (Powerup)GameRandom.Range(0, 4);
        CurrentPowerupFree = drawn;
        return drawn;
    }

    private static void ReportLevel(int value)
    {
        var services = CloudServicesManager.Instance;
        if (services == null)
            return;
        if (services.ServicesInitialized)
            services.SetUserProperty("Level", value.ToString(CultureInfo.InvariantCulture));
        services.LogEvent("LevelUp", new ParameterEvent().AddCurrentLevel());
    }

    private static int GetInt(string key, int valueDefault) => StoredSettings.GetInt(key, valueDefault);

    private static void SetInt(string key, int value) => StoredSettings.SetInt(key, value);

    private static bool GetFlag(string key) => StoredSettings.GetInt(key, 1) == 1;

    private static void SetFlag(string key, bool value) => StoredSettings.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Reads a stored date. An absent key, or a text that is no date code (reported), yields the
    /// value's default, which some values store at once so that it stays fixed.
    /// </summary>
    private static DateTime GetDate(string key, Func<DateTime, DateTime> valueDefault, bool storeDefault)
    {
        if (StoredSettings.HasKey(key))
        {
            var text = StoredSettings.GetString(key, "");
            if (DateTimeCode.TryParse(text, out var stored))
                return stored;
            Debug.LogWarning($"Profile date \"{key}\" holds \"{text}\", which is not a date code; using its default");
        }
        var fallback = valueDefault(GameClock.Now);
        if (storeDefault)
            SetDate(key, fallback);
        return fallback;
    }

    private static void SetDate(string key, DateTime value) => StoredSettings.SetString(key, DateTimeCode.ToText(value));
}
