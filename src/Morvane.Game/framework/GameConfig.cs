/*
 * Holds the game's tunable numbers as static rows, each tied to a key in the stored settings. The
 * static constructor runs Load before any outside code can touch a member, and registers it so
 * that an engine reset builds the rows again. Load creates each row through Int or Float, which
 * also append it to a list, so the settings can be walked by type as well as read by name. A new
 * setting needs both a field and a line in Load.
 */
namespace Morvane;

/// <summary>
/// The tunable settings: one persisted value per row, each with its stored key and built-in
/// default. The remote configuration assigns them; every reader goes through <c>value</c>.
/// </summary>
public static class GameConfig
{
    /// <summary>
    /// The null! only quiets the compiler: Load fills these fields before other code can read them.
    /// They are not readonly because Load replaces the row objects on a reset. Read a setting
    /// through its field each time, since a row kept from before a reset still returns its old
    /// cached value.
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
    /// Field initializers run before the static constructor's body, so both lists exist by the time
    /// Load clears them.
    /// </summary>
    private static readonly List<IntCacheLocal> intRows = new();
    private static readonly List<FloatCacheLocal> floatRows = new();

    /// <summary>Every int (and flag) setting, in declared order.</summary>
    public static IReadOnlyList<IntCacheLocal> IntRows => intRows;

    /// <summary>Every float setting, in declared order.</summary>
    public static IReadOnlyList<FloatCacheLocal> FloatRows => floatRows;

    /// <summary>
    /// Being explicit, this constructor runs at the first use of any member. If Load threw here,
    /// the type would stay unusable, and each later access would throw TypeInitializationException.
    /// </summary>
    static GameConfig()
    {
        // Registering alone is not relied on to fill the rows, so the first load is made directly.
        Load();
        EngineReset.Register(Load);
    }

    /// <summary>(Re)reads every setting from the current store, in declared order.</summary>
    internal static void Load()
    {
        // The public views expose these same list objects, so without clearing, a second Load
        // would leave the old rows in front of the new ones. Code that is enumerating a view while
        // Load runs gets an InvalidOperationException on its next step.
        intRows.Clear();
        floatRows.Clear();
        // The string is the key the value is stored under, and the number is the default passed
        // along with the read. Changing a key cuts the setting off from the value already saved
        // under the old one, while changing a default leaves saved values alone.
        REVIVE_BOT_PERCENT = Float("REVIVE_BOT_PERCENT", 0f);
        SCALE_SUB_SCORE_SPEED = Float("SCALE_SUB_SCORE_SPEED", 1f);
        SCALE_SCORE_FOOD = Float("SCALE_SCORE_FOOD", 1f);
        SCALE_SCORE_START = Float("SCALE_SCORE_START", 1f);
        SCALE_ADD_FOOD_AUTO = Float("SCALE_ADD_FOOD_AUTO", 1f);
        // Int and float rows are indexed separately: this is the first Int call, so it becomes
        // IntRows[0] although five Float calls precede it, and the next Float call becomes
        // FloatRows[5]. Moving a line shifts these positions.
        SHOW_DAILY_CHECKIN = Int("SHOW_DAILY_CHECKIN", 1);
        SHOW_LEVEL_UP = Int("SHOW_LEVEL_UP", 0);
        DELTA_ACTIVE_BY_CAMERA = Float("DELTA_ACTIVE_BY_CAMERA", 38f);
        COUNT_SHOW_DAILY_REWARD = Int("COUNT_SHOW_DAILY_REWARD", 1);
        MAX_SMOOTH_AI = Float("MAX_SMOOTH_AI", 0.8f);
        SCALE_FOOD_DEFAULT = Float("SCALE_FOOD_DEFAULT", 0.5f);
        SCALE_FOOD_SNAKE = Float("SCALE_FOOD_SNAKE", 1f);
        MAX_TURN_SURVIVAL = Int("MAX_TURN_SURVIVAL", 2);
        DEFAULT_CONTRIOL_SETTING = Int("DEFAULT_CONTRIOL_SETTING", 0);
        SPAWN_TARGET_PALYER = Int("SPAWN_TARGET_PALYER", 1);
        TIME_TO_REGEN_SURVIVAL = Int("TIME_TO_REGEN_SURVIVAL", 3600);
        TIME_TO_REGEN_FESTIVAL = Int("TIME_TO_REGEN_FESTIVAL", 3600);
        NUMBER_VIDEO_COIN = Int("NUMBER_VIDEO_COIN", 200);
        TOP_TO_RECEIVE_GIFT = Int("TOP_TO_RECEIVE_GIFT", 10);
        PLAY_COUNT_SHOW_GIFT = Int("PLAY_COUNT_SHOW_GIFT", 2);
        HOURS_TO_RATE_AGAIN = Int("HOURS_TO_RATE_AGAIN", 12);
        TIME_TO_RATE_START = Int("TIME_TO_RATE_START", 10);
        NUMBER_BOT_CAN_REVIVE_SURVIVAL = Int("NUMBER_BOT_CAN_REVIVE_SURVIVAL", 10);
        TOP_TO_RATE_AGAIN = Int("TOP_TO_RATE_AGAIN", 5);
        COIN_BUY_POWERUP = Int("COIN_BUY_POWERUP", 200);
        START_SPEED_SNAKE = Float("START_SPEED_SNAKE", 5f);
        INDEX_THEME_CONFIG = Int("INDEX_THEME_CONFIG", 0);
        INDEX_SNAKE_DATA_CONFIG = Int("INDEX_SNAKE_DATA_CONFIG", 4);
        INDEX_SCORE_BOT_CONFIG = Int("INDEX_SCORE_BOT_CONFIG", 0);
        INDEX_LEVEL_EXP_CONFIG = Int("INDEX_LEVEL_EXP_CONFIG", 1);
        INDEX_SPAWN_FOOD_CONFIG = Int("INDEX_SPAWN_FOOD_CONFIG", 0);
        INDEX_RANK_BOT_ACTIVE = Int("INDEX_RANK_BOT_ACTIVE", 1);
        INDEX_AI_BY_RANK = Int("INDEX_AI_BY_RANK", 1);
        // The stored key differs from the field name here, so code that looks a row up by its key
        // must use JOYSTICK_FOLLOW_CACHE.
        JOYSTICK_FOLLOW = Int("JOYSTICK_FOLLOW_CACHE", 0);
        MAX_SCALE_SNAKE = Float("MAX_SCALE_SNAKE", 3f);
        MAX_SCORE_SCALE_SNAKE = Int("MAX_SCORE_SCALE_SNAKE", 10000);
        SCALE_LIMIT_SCORE_RANK = Float("SCALE_LIMIT_SCORE_RANK", 1f);
        CHANGE_SCORE_CHECK_SCALE = Int("CHANGE_SCORE_CHECK_SCALE", 50);
        COIN_REVIVE = Int("COIN_REVIVE", 500);
        VIDEO_UNLOCK_SKIN_ACHIEVEMENT = Int("VIDEO_UNLOCK_SKIN_ACHIEVEMENT", 1);
        VIDEO_UNLOCK_SKIN_EVENT = Int("VIDEO_UNLOCK_SKIN_EVENT", 0);
        LEVEL_UNLOCK_SURVIVAL = Int("LEVEL_UNLOCK_SURVIVAL", 3);
        LEVEL_UNLOCK_FESTIVAL = Int("LEVEL_UNLOCK_FESTIVAL", 5);
        SHOW_REPLAY = Int("SHOW_REPLAY", 0);
        DELTA_VIBRATE = Int("DELTA_VIBRATE", 10);
    }

    /// <summary>
    /// Building the row reads the store at once, and the value is then served from memory. A later
    /// change made directly in the store is not seen until the next Load, whereas assigning the
    /// row's value updates both.
    /// </summary>
    private static IntCacheLocal Int(string key, int valueDefault)
    {
        var row = new IntCacheLocal(key, valueDefault);
        intRows.Add(row);
        return row;
    }

    /// <summary>
    /// Float counterpart of Int. Keys are not checked for duplicates in either method, so each call
    /// needs a key of its own.
    /// </summary>
    private static FloatCacheLocal Float(string key, float valueDefault)
    {
        var row = new FloatCacheLocal(key, valueDefault);
        floatRows.Add(row);
        return row;
    }
}
