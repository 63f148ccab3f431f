/*
 * Checks settings that pair a key with a default and keep assigned values in a settings store. The
 * tests read them through a HeadlessHost, which must exist before a setting is touched. One test
 * builds its own settings, one compares the GameConfig defaults with a table, and one runs two
 * hosts on a shared store to stand for a restart.
 */
namespace Morvane.Tests.Framework;

public class CachedSettingsTests
{
    [Fact]
    public void An_absent_key_gives_its_default_and_is_not_written_until_assigned()
    {
        using var host = new HeadlessHost();
        var coins = new IntCacheLocal("Coins", 50);
        var volume = new FloatCacheLocal("Volume", 0.75f);
        Assert.Equal(50, coins.value);
        Assert.Equal(0.75f, volume.value);
        // Checked after both values were read, so it shows that reading a default does not store
        // it.
        Assert.False(StoredSettings.HasKey("Coins"));
        Assert.False(StoredSettings.HasKey("Volume"));

        coins.value = 120;
        volume.value = 0.5f;
        // A new object with the same key returns 120 rather than its default of 50, so the value
        // must have come from the store and not from the first object.
        Assert.Equal(120, new IntCacheLocal("Coins", 50).value);
        Assert.Equal(0.5f, new FloatCacheLocal("Volume", 0.75f).value);
        Assert.Equal("120", coins.ToString());
    }

    [Fact]
    public void A_first_run_has_every_tunable_default()
    {
        using var host = new HeadlessHost();
        // Values are held as float so that whole-number and fractional settings fit one table. The
        // largest, 10000, is exact in a float, so no tolerance is needed.
        var expected = new (object setting, float value)[]
        {
            (GameConfig.REVIVE_BOT_PERCENT, 0), (GameConfig.SCALE_SUB_SCORE_SPEED, 1), (GameConfig.SCALE_SCORE_FOOD, 1),
            (GameConfig.SCALE_SCORE_START, 1), (GameConfig.SCALE_ADD_FOOD_AUTO, 1), (GameConfig.SHOW_DAILY_CHECKIN, 1),
            (GameConfig.SHOW_LEVEL_UP, 0), (GameConfig.DELTA_ACTIVE_BY_CAMERA, 38), (GameConfig.COUNT_SHOW_DAILY_REWARD, 1),
            (GameConfig.MAX_SMOOTH_AI, 0.8f), (GameConfig.SCALE_FOOD_DEFAULT, 0.5f), (GameConfig.SCALE_FOOD_SNAKE, 1),
            (GameConfig.MAX_TURN_SURVIVAL, 2), (GameConfig.DEFAULT_CONTRIOL_SETTING, 0), (GameConfig.SPAWN_TARGET_PALYER, 1),
            (GameConfig.TIME_TO_REGEN_SURVIVAL, 3600), (GameConfig.TIME_TO_REGEN_FESTIVAL, 3600), (GameConfig.NUMBER_VIDEO_COIN, 200),
            (GameConfig.TOP_TO_RECEIVE_GIFT, 10), (GameConfig.PLAY_COUNT_SHOW_GIFT, 2), (GameConfig.HOURS_TO_RATE_AGAIN, 12),
            (GameConfig.TIME_TO_RATE_START, 10), (GameConfig.NUMBER_BOT_CAN_REVIVE_SURVIVAL, 10), (GameConfig.TOP_TO_RATE_AGAIN, 5),
            (GameConfig.COIN_BUY_POWERUP, 200), (GameConfig.START_SPEED_SNAKE, 5), (GameConfig.INDEX_THEME_CONFIG, 0),
            (GameConfig.INDEX_SNAKE_DATA_CONFIG, 4), (GameConfig.INDEX_SCORE_BOT_CONFIG, 0), (GameConfig.INDEX_LEVEL_EXP_CONFIG, 1),
            (GameConfig.INDEX_SPAWN_FOOD_CONFIG, 0), (GameConfig.INDEX_RANK_BOT_ACTIVE, 1), (GameConfig.INDEX_AI_BY_RANK, 1),
            (GameConfig.JOYSTICK_FOLLOW, 0), (GameConfig.MAX_SCALE_SNAKE, 3), (GameConfig.MAX_SCORE_SCALE_SNAKE, 10000),
            (GameConfig.SCALE_LIMIT_SCORE_RANK, 1), (GameConfig.CHANGE_SCORE_CHECK_SCALE, 50), (GameConfig.COIN_REVIVE, 500),
            (GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT, 1), (GameConfig.VIDEO_UNLOCK_SKIN_EVENT, 0), (GameConfig.LEVEL_UNLOCK_SURVIVAL, 3),
            (GameConfig.LEVEL_UNLOCK_FESTIVAL, 5), (GameConfig.SHOW_REPLAY, 0), (GameConfig.DELTA_VIBRATE, 10),
        };
        foreach (var (setting, value) in expected)
        {
            // A setting of another type yields NaN, which equals nothing, so it can never match
            // its expected value.
            var actual = setting switch
            {
                IntCacheLocal i => i.value,
                FloatCacheLocal f => f.value,
                _ => float.NaN,
            };
            // The message is built on every pass, not just on failure, so KeyOf has to work for
            // each setting in the table.
            Assert.True(actual == value, $"{setting.GetType().Name} {KeyOf(setting)} is {actual}, expected {value}");
        }
    }

    [Fact]
    public void An_assigned_setting_survives_a_restart_and_the_joystick_flag_has_its_own_key()
    {
        // The store is created outside both hosts and outlives them; the first host is disposed
        // before the second starts.
        using var store = new MemorySettingsStore();
        using (new HeadlessHost(new HostOptions { Settings = store }))
        {
            GameConfig.START_SPEED_SNAKE.value = 6.5f;
            GameConfig.JOYSTICK_FOLLOW.value = 1;
        }
        using (new HeadlessHost(new HostOptions { Settings = store }))
        {
            Assert.Equal(6.5f, GameConfig.START_SPEED_SNAKE.value);
            Assert.True(GameConfig.JOYSTICK_FOLLOW.boolValue);
            // This setting's stored key differs from its field name. Renaming the key would lose
            // values that were already saved.
            Assert.True(store.HasKey("JOYSTICK_FOLLOW_CACHE"));
            Assert.False(store.HasKey("JOYSTICK_FOLLOW"));
        }
    }

    /// <summary>
    /// Anything other than the two setting types throws InvalidCastException here.
    /// </summary>
    private static string KeyOf(object setting) => setting is IntCacheLocal i ? i.key : ((FloatCacheLocal)setting).key;
}
