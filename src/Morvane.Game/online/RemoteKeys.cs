/*
 * Binds remote key names to the code that stores their values, as one fixed list that is built
 * once and holds no fetched data itself. Each entry pairs a name with a kind and a delegate, and
 * nothing is written until RemoteValues.Apply is given the list and calls those delegates. Entries
 * take one of three routes: a direct write to a static member, a write through a GameConfig
 * setting object by way of the Config helpers, or a write to StoredSettings under the key's own
 * name. Apply stops at the first key it cannot use, so the sequence is part of the behaviour.
 */
namespace Morvane;

/// <summary>
/// The remote keys in the order they are applied, each with its destination: the tunable
/// settings, the leaderboard settings, the version gates, the tester list and the ad settings.
/// </summary>
public static class RemoteKeys
{
    /// <summary>
    /// Position decides what a partial configuration changes. If TOP_TO_RATE_AGAIN, at index 6, is
    /// missing from the fetched values, Apply returns 6: the two revenue values and the four
    /// leaderboard values are already assigned, and nothing from index 6 down is touched, version
    /// gates included. A key added in the middle therefore holds back the ones after it for as long
    /// as the source does not supply it, while one added at the end can hold back only itself.
    /// </summary>
    public static readonly IReadOnlyList<RemoteKey> Order = new[]
    {
        // The two revenue values stay in memory for this run.
        RemoteKey.Int("MIN_VALUE_REVENUE", v => AnalyticsRevenueAds.MIN_VALUE_REVENUE = v),
        RemoteKey.Int("MAX_DAY_SEND_REVENUE", v => AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE = v),
        RemoteKey.Int("MIN_SCORE_SAVE_TO_SERVER", v => LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER = v),
        RemoteKey.Int("TIME_CACHE_RANK_WEEKLY", v => LeaderBoardManager.TIME_CACHE_RANK_WEEKLY = v),
        RemoteKey.Int("TIME_CACHE_RANK_DAILY", v => LeaderBoardManager.TIME_CACHE_RANK_DAILY = v),
        RemoteKey.Int("TIME_CACHE_RANK_ALL_TIME", v => LeaderBoardManager.TIME_CACHE_RANK_ALL_TIME = v),
        Config("TOP_TO_RATE_AGAIN", () => GameConfig.TOP_TO_RATE_AGAIN),
        Config("HOURS_TO_RATE_AGAIN", () => GameConfig.HOURS_TO_RATE_AGAIN),
        Config("TIME_TO_RATE_START", () => GameConfig.TIME_TO_RATE_START),
        Config("TIME_TO_REGEN_SURVIVAL", () => GameConfig.TIME_TO_REGEN_SURVIVAL),
        Config("MAX_TURN_SURVIVAL", () => GameConfig.MAX_TURN_SURVIVAL),
        Config("TIME_TO_REGEN_FESTIVAL", () => GameConfig.TIME_TO_REGEN_FESTIVAL),
        Config("NUMBER_VIDEO_COIN", () => GameConfig.NUMBER_VIDEO_COIN),
        Config("TOP_TO_RECEIVE_GIFT", () => GameConfig.TOP_TO_RECEIVE_GIFT),
        Config("PLAY_COUNT_SHOW_GIFT", () => GameConfig.PLAY_COUNT_SHOW_GIFT),
        RemoteKey.StoredText("LEGACY_VERSION"),
        RemoteKey.StoredText("FORCE_VERSION"),
        RemoteKey.StoredInt(AppOpenAdManager.OPEN_ADS_ENABLE),
        RemoteKey.StoredInt(AppOpenAdManager.COUNT_OPEN_SHOW_ADS),
        RemoteKey.StoredInt(AppOpenAdManager.TIME_PAUSE_SHOW_ADS),
        Config("NUMBER_BOT_CAN_REVIVE_SURVIVAL", () => GameConfig.NUMBER_BOT_CAN_REVIVE_SURVIVAL),
        Config("SPAWN_TARGET_PALYER", () => GameConfig.SPAWN_TARGET_PALYER),
        RemoteKey.StoredText("DEVICE_CHEAT"),
        Config("JOYSTICK_FOLLOW", () => GameConfig.JOYSTICK_FOLLOW),
        Config("INDEX_SNAKE_DATA_CONFIG", () => GameConfig.INDEX_SNAKE_DATA_CONFIG),
        Config("INDEX_LEVEL_EXP_CONFIG", () => GameConfig.INDEX_LEVEL_EXP_CONFIG),
        Config("INDEX_SCORE_BOT_CONFIG", () => GameConfig.INDEX_SCORE_BOT_CONFIG),
        Config("INDEX_SPAWN_FOOD_CONFIG", () => GameConfig.INDEX_SPAWN_FOOD_CONFIG),
        Config("INDEX_RANK_BOT_ACTIVE", () => GameConfig.INDEX_RANK_BOT_ACTIVE),
        Config("INDEX_AI_BY_RANK", () => GameConfig.INDEX_AI_BY_RANK),
        Config("INDEX_THEME_CONFIG", () => GameConfig.INDEX_THEME_CONFIG),
        Config("COUNT_SHOW_DAILY_REWARD", () => GameConfig.COUNT_SHOW_DAILY_REWARD),
        Config("DEFAULT_CONTRIOL_SETTING", () => GameConfig.DEFAULT_CONTRIOL_SETTING),
        Config("SHOW_DAILY_CHECKIN", () => GameConfig.SHOW_DAILY_CHECKIN),
        Config("SHOW_LEVEL_UP", () => GameConfig.SHOW_LEVEL_UP),
        Config("MAX_SCORE_SCALE_SNAKE", () => GameConfig.MAX_SCORE_SCALE_SNAKE),
        Config("SCALE_FOOD_SNAKE", () => GameConfig.SCALE_FOOD_SNAKE),
        Config("SCALE_FOOD_DEFAULT", () => GameConfig.SCALE_FOOD_DEFAULT),
        Config("MAX_SMOOTH_AI", () => GameConfig.MAX_SMOOTH_AI),
        Config("START_SPEED_SNAKE", () => GameConfig.START_SPEED_SNAKE),
        Config("DELTA_ACTIVE_BY_CAMERA", () => GameConfig.DELTA_ACTIVE_BY_CAMERA),
        Config("SCALE_ADD_FOOD_AUTO", () => GameConfig.SCALE_ADD_FOOD_AUTO),
        Config("SCALE_SCORE_FOOD", () => GameConfig.SCALE_SCORE_FOOD),
        Config("SCALE_SCORE_START", () => GameConfig.SCALE_SCORE_START),
        Config("SCALE_SUB_SCORE_SPEED", () => GameConfig.SCALE_SUB_SCORE_SPEED),
        Config("SCALE_LIMIT_SCORE_RANK", () => GameConfig.SCALE_LIMIT_SCORE_RANK),
        Config("MAX_SCALE_SNAKE", () => GameConfig.MAX_SCALE_SNAKE),
        Config("REVIVE_BOT_PERCENT", () => GameConfig.REVIVE_BOT_PERCENT),
        Config("COIN_REVIVE", () => GameConfig.COIN_REVIVE),
        Config("VIDEO_UNLOCK_SKIN_ACHIEVEMENT", () => GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT),
        Config("VIDEO_UNLOCK_SKIN_EVENT", () => GameConfig.VIDEO_UNLOCK_SKIN_EVENT),
        Config("LEVEL_UNLOCK_SURVIVAL", () => GameConfig.LEVEL_UNLOCK_SURVIVAL),
        Config("LEVEL_UNLOCK_FESTIVAL", () => GameConfig.LEVEL_UNLOCK_FESTIVAL),
        Config("SHOW_REPLAY", () => GameConfig.SHOW_REPLAY),
        Config("DELTA_VIBRATE", () => GameConfig.DELTA_VIBRATE),
    };

    // The setting is looked up at each assignment: a fresh launch makes new setting objects.
    private static RemoteKey Config(string key, Func<IntCacheLocal> setting) => RemoteKey.Int(key, v => setting().value = v);

    /// <summary>
    /// The type of the GameConfig member returned by the lambda picks between the two overloads,
    /// and with it how the value is read. Changing a setting from IntCacheLocal to FloatCacheLocal
    /// thus changes its parsing without an edit to the list. Here the text "1.5" is assigned as 1.5
    /// under any system language, whereas "NaN" parses but is refused as not finite, which ends the
    /// applying at that key.
    /// </summary>
    private static RemoteKey Config(string key, Func<FloatCacheLocal> setting) => RemoteKey.Float(key, v => setting().value = v);
}
