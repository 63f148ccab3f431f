/*
 * Holds the tunable settings as static cache objects, each tying a stored key to a built-in
 * default. The first use of the class runs the static constructor, which calls Load to build the
 * objects from StoredSettings and registers Load with EngineReset so that the same pass can run
 * again. After that a read comes from memory, while an assignment to value updates memory and
 * store together. MultipleConfig reads the INDEX settings at every access to pick its active
 * tables. Because Load replaces the objects themselves, callers should reach a setting through its
 * field here and not keep the cache object.
 */
namespace Morvane;

/// <summary>
/// The tunable settings: one persisted value per row, each with its stored key and built-in
/// default. The remote configuration assigns them; every reader goes through <c>value</c>.
/// </summary>
public static class GameConfig
{
    /// <summary>
    /// The null! initialisers only quiet the nullable check: the static constructor fills the
    /// fields before outside code can read them. They are not readonly because Load assigns them
    /// again on a reset. A new setting needs both a field here and a line in Load, or it stays
    /// null.
    /// </summary>
    public static FloatCacheLocal REVIVE_BOT_PERCENT = null!;
    public static FloatCacheLocal SCALE_SUB_SCORE_SPEED = null!;
    public static FloatCacheLocal SCALE_SCORE_FOOD = null!;
    public static FloatCacheLocal SCALE_SCORE_START = null!;
    public static FloatCacheLocal SCALE_ADD_FOOD_AUTO = null!;
    public static IntCacheLocal SHOW_DAILY_CHECKIN = null!;
    public static IntCacheLocal SHOW_LEVEL_UP = null!;
    public static FloatCacheLocal DELTA_ACTIVE_BY_CAMERA = null!;
    public static IntCacheLocal COUNT_SHOW_DAILY_REWARD = null!;
    public static FloatCacheLocal MAX_SMOOTH_AI = null!;
    public static FloatCacheLocal SCALE_FOOD_DEFAULT = null!;
    public static FloatCacheLocal SCALE_FOOD_SNAKE = null!;
    public static IntCacheLocal MAX_TURN_SURVIVAL = null!;
    public static IntCacheLocal DEFAULT_CONTRIOL_SETTING = null!;
    public static IntCacheLocal SPAWN_TARGET_PALYER = null!;
    public static IntCacheLocal TIME_TO_REGEN_SURVIVAL = null!;
    public static IntCacheLocal TIME_TO_REGEN_FESTIVAL = null!;
    public static IntCacheLocal NUMBER_VIDEO_COIN = null!;
    public static IntCacheLocal TOP_TO_RECEIVE_GIFT = null!;
    public static IntCacheLocal PLAY_COUNT_SHOW_GIFT = null!;
    public static IntCacheLocal HOURS_TO_RATE_AGAIN = null!;
    public static IntCacheLocal TIME_TO_RATE_START = null!;
    public static IntCacheLocal NUMBER_BOT_CAN_REVIVE_SURVIVAL = null!;
    public static IntCacheLocal TOP_TO_RATE_AGAIN = null!;
    public static IntCacheLocal COIN_BUY_POWERUP = null!;
    public static FloatCacheLocal START_SPEED_SNAKE = null!;
    public static IntCacheLocal INDEX_THEME_CONFIG = null!;
    public static IntCacheLocal INDEX_SNAKE_DATA_CONFIG = null!;
    public static IntCacheLocal INDEX_SCORE_BOT_CONFIG = null!;
    public static IntCacheLocal INDEX_LEVEL_EXP_CONFIG = null!;
    public static IntCacheLocal INDEX_SPAWN_FOOD_CONFIG = null!;
    public static IntCacheLocal INDEX_RANK_BOT_ACTIVE = null!;
    public static IntCacheLocal INDEX_AI_BY_RANK = null!;
    public static IntCacheLocal JOYSTICK_FOLLOW = null!;
    public static FloatCacheLocal MAX_SCALE_SNAKE = null!;
    public static IntCacheLocal MAX_SCORE_SCALE_SNAKE = null!;
    public static FloatCacheLocal SCALE_LIMIT_SCORE_RANK = null!;
    public static IntCacheLocal CHANGE_SCORE_CHECK_SCALE = null!;
    public static IntCacheLocal COIN_REVIVE = null!;
    public static IntCacheLocal VIDEO_UNLOCK_SKIN_ACHIEVEMENT = null!;
    public static IntCacheLocal VIDEO_UNLOCK_SKIN_EVENT = null!;
    public static IntCacheLocal LEVEL_UNLOCK_SURVIVAL = null!;
    public static IntCacheLocal LEVEL_UNLOCK_FESTIVAL = null!;
    public static IntCacheLocal SHOW_REPLAY = null!;
    public static IntCacheLocal DELTA_VIBRATE = null!;

    /// <summary>
    /// An explicit static constructor runs right at the first use of the class, so StoredSettings
    /// must be able to answer by then. An exception thrown in here would make every later access
    /// fail with TypeInitializationException.
    /// </summary>
    static GameConfig()
    {
        Load();
        // A reset must rebuild the objects, since each one reads the store only in its
        // constructor; without this the values of the previous run would stay in memory.
        EngineReset.Register(Load);
    }

    /// <summary>(Re)reads every setting from the current store, in declared order.</summary>
    internal static void Load()
    {
        // The key text, not the field name, links a setting to its saved value: change it and the
        // saved value is no longer found, so the default applies. Keys must also stay distinct, or
        // two settings would write to the same entry. The choice of float or int class decides
        // which StoredSettings calls are used for the key.
        REVIVE_BOT_PERCENT = new FloatCacheLocal("REVIVE_BOT_PERCENT", 0f);
        SCALE_SUB_SCORE_SPEED = new FloatCacheLocal("SCALE_SUB_SCORE_SPEED", 1f);
        SCALE_SCORE_FOOD = new FloatCacheLocal("SCALE_SCORE_FOOD", 1f);
        SCALE_SCORE_START = new FloatCacheLocal("SCALE_SCORE_START", 1f);
        SCALE_ADD_FOOD_AUTO = new FloatCacheLocal("SCALE_ADD_FOOD_AUTO", 1f);
        // Where an int setting is read through boolValue, any non-zero number counts as true, so a
        // default of 1 gives true and 0 gives false.
        SHOW_DAILY_CHECKIN = new IntCacheLocal("SHOW_DAILY_CHECKIN", 1);
        SHOW_LEVEL_UP = new IntCacheLocal("SHOW_LEVEL_UP", 0);
        DELTA_ACTIVE_BY_CAMERA = new FloatCacheLocal("DELTA_ACTIVE_BY_CAMERA", 38f);
        COUNT_SHOW_DAILY_REWARD = new IntCacheLocal("COUNT_SHOW_DAILY_REWARD", 1);
        MAX_SMOOTH_AI = new FloatCacheLocal("MAX_SMOOTH_AI", 0.8f);
        SCALE_FOOD_DEFAULT = new FloatCacheLocal("SCALE_FOOD_DEFAULT", 0.5f);
        SCALE_FOOD_SNAKE = new FloatCacheLocal("SCALE_FOOD_SNAKE", 1f);
        MAX_TURN_SURVIVAL = new IntCacheLocal("MAX_TURN_SURVIVAL", 2);
        DEFAULT_CONTRIOL_SETTING = new IntCacheLocal("DEFAULT_CONTRIOL_SETTING", 0);
        SPAWN_TARGET_PALYER = new IntCacheLocal("SPAWN_TARGET_PALYER", 1);
        TIME_TO_REGEN_SURVIVAL = new IntCacheLocal("TIME_TO_REGEN_SURVIVAL", 3600);
        TIME_TO_REGEN_FESTIVAL = new IntCacheLocal("TIME_TO_REGEN_FESTIVAL", 3600);
        NUMBER_VIDEO_COIN = new IntCacheLocal("NUMBER_VIDEO_COIN", 200);
        TOP_TO_RECEIVE_GIFT = new IntCacheLocal("TOP_TO_RECEIVE_GIFT", 10);
        PLAY_COUNT_SHOW_GIFT = new IntCacheLocal("PLAY_COUNT_SHOW_GIFT", 2);
        HOURS_TO_RATE_AGAIN = new IntCacheLocal("HOURS_TO_RATE_AGAIN", 12);
        TIME_TO_RATE_START = new IntCacheLocal("TIME_TO_RATE_START", 10);
        NUMBER_BOT_CAN_REVIVE_SURVIVAL = new IntCacheLocal("NUMBER_BOT_CAN_REVIVE_SURVIVAL", 10);
        TOP_TO_RATE_AGAIN = new IntCacheLocal("TOP_TO_RATE_AGAIN", 5);
        COIN_BUY_POWERUP = new IntCacheLocal("COIN_BUY_POWERUP", 200);
        START_SPEED_SNAKE = new FloatCacheLocal("START_SPEED_SNAKE", 5f);
        INDEX_THEME_CONFIG = new IntCacheLocal("INDEX_THEME_CONFIG", 0);
        // MultipleConfig.Select clamps this index to its array. With five tables the default 4
        // picks the last one; with three it is cut to 2, again the last.
        INDEX_SNAKE_DATA_CONFIG = new IntCacheLocal("INDEX_SNAKE_DATA_CONFIG", 4);
        INDEX_SCORE_BOT_CONFIG = new IntCacheLocal("INDEX_SCORE_BOT_CONFIG", 0);
        // Indexes count from zero, so 1 picks the second table, or the only one when a single
        // table is listed.
        INDEX_LEVEL_EXP_CONFIG = new IntCacheLocal("INDEX_LEVEL_EXP_CONFIG", 1);
        INDEX_SPAWN_FOOD_CONFIG = new IntCacheLocal("INDEX_SPAWN_FOOD_CONFIG", 0);
        INDEX_RANK_BOT_ACTIVE = new IntCacheLocal("INDEX_RANK_BOT_ACTIVE", 1);
        INDEX_AI_BY_RANK = new IntCacheLocal("INDEX_AI_BY_RANK", 1);
        // This key differs from its field name, so a lookup in the store must use the longer text.
        JOYSTICK_FOLLOW = new IntCacheLocal("JOYSTICK_FOLLOW_CACHE", 0);
        MAX_SCALE_SNAKE = new FloatCacheLocal("MAX_SCALE_SNAKE", 3f);
        MAX_SCORE_SCALE_SNAKE = new IntCacheLocal("MAX_SCORE_SCALE_SNAKE", 10000);
        SCALE_LIMIT_SCORE_RANK = new FloatCacheLocal("SCALE_LIMIT_SCORE_RANK", 1f);
        CHANGE_SCORE_CHECK_SCALE = new IntCacheLocal("CHANGE_SCORE_CHECK_SCALE", 50);
        COIN_REVIVE = new IntCacheLocal("COIN_REVIVE", 500);
        VIDEO_UNLOCK_SKIN_ACHIEVEMENT = new IntCacheLocal("VIDEO_UNLOCK_SKIN_ACHIEVEMENT", 1);
        VIDEO_UNLOCK_SKIN_EVENT = new IntCacheLocal("VIDEO_UNLOCK_SKIN_EVENT", 0);
        LEVEL_UNLOCK_SURVIVAL = new IntCacheLocal("LEVEL_UNLOCK_SURVIVAL", 3);
        LEVEL_UNLOCK_FESTIVAL = new IntCacheLocal("LEVEL_UNLOCK_FESTIVAL", 5);
        SHOW_REPLAY = new IntCacheLocal("SHOW_REPLAY", 0);
        DELTA_VIBRATE = new IntCacheLocal("DELTA_VIBRATE", 10);
    }
}
