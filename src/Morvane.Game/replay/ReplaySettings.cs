namespace Morvane;

/// <summary>
/// The stored settings that shape a match: every tunable setting, and the profile values the
/// match, its HUD and its revive offer read (level, skin, power-up stock and upgrades, festival,
/// controls, free revives, the name). Nothing else of the profile goes into a replay: no device
/// id, no server token, no history. A key the profile does not hold is left out, so playback
/// falls back to the same default (or draws the same new name).
/// </summary>
public static class ReplaySettings
{
    private static readonly string[] ProfileInts =
    {
        "Level", "Coin", "SkinLastUse", "SkinTry",
        "MagnetCount", "SpeedCount", "XFoodCount", "ZoomCount",
        "MagnetLevel", "SpeedLevel", "FoodLevel", "ZoomLevel",
        "FestivalEventId", "CurrentQuestFestivalType", "CurrentQuestFestivalNumber",
        "NumberReviceFree", "ControlSetting", "HandRightSetting", "HideUI", "Music", "Sound",
    };

    private static readonly string[] ProfileTexts = { "PlayerName" };

    /// <summary>The keys and their kinds, in the order they are recorded.</summary>
    public static IEnumerable<(string key, ReplaySettingKind kind)> Keys()
    {
        foreach (var row in GameConfig.IntRows)
            yield return (row.key, ReplaySettingKind.Int);
        foreach (var row in GameConfig.FloatRows)
            yield return (row.key, ReplaySettingKind.Float);
        foreach (var key in ProfileInts)
            yield return (key, ReplaySettingKind.Int);
        foreach (var key in ProfileTexts)
            yield return (key, ReplaySettingKind.Text);
    }

    /// <summary>What <paramref name="store"/> holds of the keys now.</summary>
    public static List<ReplaySetting> Capture(ISettingsStore store)
    {
        var captured = new List<ReplaySetting>();
        foreach (var (key, kind) in Keys())
        {
            if (!store.HasKey(key))
                continue;
            captured.Add(kind switch
            {
                ReplaySettingKind.Int => new ReplaySetting(key, kind, intValue: store.GetInt(key, 0)),
                ReplaySettingKind.Float => new ReplaySetting(key, kind, floatValue: store.GetFloat(key, 0f)),
                _ => new ReplaySetting(key, kind, text: store.GetString(key, "")),
            });
        }
        return captured;
    }

    /// <summary>
    /// A throw-away profile for playing <paramref name="replay"/>: its settings, and (unless the
    /// launch itself started it) a player who has played before, so the launch goes home instead
    /// of into a first match. The player's own profile is never touched by a replay.
    /// </summary>
    public static MemorySettingsStore StoreFor(MatchReplay replay)
    {
        var store = new MemorySettingsStore();
        Apply(store, replay.settings);
        if (replay.start != ReplayStart.Launch)
            store.SetInt("InfinityCount", Math.Max(1, store.GetInt("InfinityCount", 0)));
        return store;
    }

    /// <summary>Writes <paramref name="settings"/> into <paramref name="store"/>.</summary>
    public static void Apply(ISettingsStore store, IEnumerable<ReplaySetting> settings)
    {
        foreach (var setting in settings)
        {
            switch (setting.kind)
            {
                case ReplaySettingKind.Int:
                    store.SetInt(setting.key, setting.intValue);
                    break;
                case ReplaySettingKind.Float:
                    store.SetFloat(setting.key, setting.floatValue);
                    break;
                default:
                    store.SetString(setting.key, setting.text);
                    break;
            }
        }
    }
}
