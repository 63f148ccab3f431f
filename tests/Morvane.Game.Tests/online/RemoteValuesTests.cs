/*
 * Checks how RemoteValues.Apply carries text values into GameConfig fields, static fields of other
 * classes and StoredSettings. Most tests take the shipped file as a dictionary, overwrite a few
 * entries, apply them in RemoteKeys.Order and then read the destinations. Those destinations are
 * static state shared between tests, so each test opens a HeadlessHost before applying, and the
 * assertions on untouched values count on the defaults being in force at that point.
 */
using System.Globalization;

namespace Morvane.Tests.Online;

public class RemoteValuesTests
{
    // The keys in the order they are applied.
    private static readonly string[] PartOrder =
    {
        "MIN_VALUE_REVENUE", "MAX_DAY_SEND_REVENUE", "MIN_SCORE_SAVE_TO_SERVER", "TIME_CACHE_RANK_WEEKLY", "TIME_CACHE_RANK_DAILY",
        "TIME_CACHE_RANK_ALL_TIME", "TOP_TO_RATE_AGAIN", "HOURS_TO_RATE_AGAIN", "TIME_TO_RATE_START", "TIME_TO_REGEN_SURVIVAL",
        "MAX_TURN_SURVIVAL", "TIME_TO_REGEN_FESTIVAL", "NUMBER_VIDEO_COIN", "TOP_TO_RECEIVE_GIFT", "PLAY_COUNT_SHOW_GIFT",
        "LEGACY_VERSION", "FORCE_VERSION", "OPEN_ADS_ENABLE", "COUNT_OPEN_SHOW_ADS", "TIME_PAUSE_SHOW_ADS",
        "NUMBER_BOT_CAN_REVIVE_SURVIVAL", "SPAWN_TARGET_PALYER", "DEVICE_CHEAT", "JOYSTICK_FOLLOW", "INDEX_SNAKE_DATA_CONFIG",
        "INDEX_LEVEL_EXP_CONFIG", "INDEX_SCORE_BOT_CONFIG", "INDEX_SPAWN_FOOD_CONFIG", "INDEX_RANK_BOT_ACTIVE", "INDEX_AI_BY_RANK",
        "INDEX_THEME_CONFIG", "COUNT_SHOW_DAILY_REWARD", "DEFAULT_CONTRIOL_SETTING", "SHOW_DAILY_CHECKIN", "SHOW_LEVEL_UP",
        "MAX_SCORE_SCALE_SNAKE", "SCALE_FOOD_SNAKE", "SCALE_FOOD_DEFAULT", "MAX_SMOOTH_AI", "START_SPEED_SNAKE",
        "DELTA_ACTIVE_BY_CAMERA", "SCALE_ADD_FOOD_AUTO", "SCALE_SCORE_FOOD", "SCALE_SCORE_START", "SCALE_SUB_SCORE_SPEED",
        "SCALE_LIMIT_SCORE_RANK", "MAX_SCALE_SNAKE", "REVIVE_BOT_PERCENT", "COIN_REVIVE", "VIDEO_UNLOCK_SKIN_ACHIEVEMENT",
        "VIDEO_UNLOCK_SKIN_EVENT", "LEVEL_UNLOCK_SURVIVAL", "LEVEL_UNLOCK_FESTIVAL", "SHOW_REPLAY", "DELTA_VIBRATE",
    };

    /// <summary>
    /// Builds a new dictionary on each call, so a test may change or remove entries without
    /// touching another's. ToDictionary throws on a repeated key, so a duplicate in the shipped
    /// file fails the tests that load it.
    /// </summary>
    private static Dictionary<string, ConfigValue> Shipped() =>
        RemoteConfigFile.Read(RemoteConfigFile.ShippedPath).ToDictionary(p => p.Key, p => new ConfigValue(p.Value));

    [Fact]
    public void The_keys_apply_in_the_fixed_order_and_the_shipped_file_holds_every_one()
    {
        Assert.Equal(PartOrder, RemoteKeys.Order.Select(k => k.key));
        using var host = new HeadlessHost();
        // Apply returns how many keys it got through before stopping, so the full length means
        // that no key was missing or unreadable.
        Assert.Equal(PartOrder.Length, RemoteValues.Apply(Shipped(), RemoteKeys.Order));
    }

    [Fact]
    public void The_shipped_file_makes_a_new_desktop_player_steer_by_mouse_and_turns_on_play_again_and_level_up()
    {
        using var host = new HeadlessHost();
        // Both start at 0, so the change seen after applying can only come from the shipped file.
        Assert.Equal(0, GameConfig.DEFAULT_CONTRIOL_SETTING.value);
        Assert.Equal(0, PlayerData.ControlSetting);

        RemoteValues.Apply(Shipped(), RemoteKeys.Order);

        Assert.Equal(GameInput.MouseScheme, PlayerData.ControlSetting);
        Assert.Equal(1, GameConfig.SHOW_REPLAY.value);
        Assert.Equal(1, GameConfig.SHOW_LEVEL_UP.value);
        // A scheme the player chose stays theirs.
        PlayerData.ControlSetting = 1;
        // The second run carries the same default scheme as the first, yet must leave the 1 set by
        // the player in place.
        RemoteValues.Apply(Shipped(), RemoteKeys.Order);
        Assert.Equal(1, PlayerData.ControlSetting);
    }

    [Theory]
    // A key missing, an int that is a fraction or beyond 32 bits, a float with a comma: applying stops there.
    [InlineData("MAX_TURN_SURVIVAL", null)]
    [InlineData("MAX_TURN_SURVIVAL", "3.5")]
    [InlineData("MAX_TURN_SURVIVAL", "4294967296")]
    [InlineData("SCALE_FOOD_SNAKE", "1,5")]
    [InlineData("SCALE_FOOD_SNAKE", "NaN")]
    public void A_bad_or_missing_value_ends_the_applying_at_its_key(string badKey, string? badValue)
    {
        using var host = new HeadlessHost();
        var values = Shipped();
        // Every value is changed, so what was applied shows.
        values["TIME_TO_REGEN_SURVIVAL"] = new ConfigValue("1800");
        values["MAX_TURN_SURVIVAL"] = new ConfigValue("3");
        values["MAX_SCORE_SCALE_SNAKE"] = new ConfigValue("20000");
        values["SCALE_FOOD_SNAKE"] = new ConfigValue("2");
        values["DELTA_VIBRATE"] = new ConfigValue("25");
        if (badValue == null)
            values.Remove(badKey);
        else
            values[badKey] = new ConfigValue(badValue);

        var applied = RemoteValues.Apply(values, RemoteKeys.Order);

        // The count returned equals the zero-based index of the bad key, because that many keys
        // come before it: 10 for MAX_TURN_SURVIVAL and 36 for SCALE_FOOD_SNAKE.
        Assert.Equal(Array.IndexOf(PartOrder, badKey), applied);
        Assert.Equal(1800, GameConfig.TIME_TO_REGEN_SURVIVAL.value);
        var stoppedAtSurvival = badKey == "MAX_TURN_SURVIVAL";
        // Stopping at MAX_TURN_SURVIVAL leaves this field at its default of 2 and never reaches
        // MAX_SCORE_SCALE_SNAKE, which stays 10000. Stopping at SCALE_FOOD_SNAKE comes after both,
        // so they hold the new 3 and 20000.
        Assert.Equal(stoppedAtSurvival ? 2 : 3, GameConfig.MAX_TURN_SURVIVAL.value);
        Assert.Equal(stoppedAtSurvival ? 10000 : 20000, GameConfig.MAX_SCORE_SCALE_SNAKE.value);
        // In every case this key is either the bad one or lies behind it, so the default stays.
        Assert.Equal(1f, GameConfig.SCALE_FOOD_SNAKE.value);
        // DELTA_VIBRATE is the last key, so its 25 is never applied, which shows that a bad value
        // is not merely skipped.
        Assert.Equal(10, GameConfig.DELTA_VIBRATE.value);
        // Keys before the stop keep their effect in the stored settings too; nothing is rolled
        // back.
        Assert.Equal(1800, StoredSettings.GetInt("TIME_TO_REGEN_SURVIVAL"));
    }

    [Fact]
    public void A_decimal_with_a_point_is_read_the_same_on_a_machine_that_writes_a_comma()
    {
        var culture = CultureInfo.CurrentCulture;
        // In German notation the point groups thousands, so a parse that followed the current
        // culture would read "1.5" as 15 and "6.25" as 625.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var host = new HeadlessHost();
            var values = Shipped();
            values["SCALE_SCORE_FOOD"] = new ConfigValue("1.5");
            values["START_SPEED_SNAKE"] = new ConfigValue("6.25");

            RemoteValues.Apply(values, RemoteKeys.Order);

            Assert.Equal(1.5f, GameConfig.SCALE_SCORE_FOOD.value);
            Assert.Equal(1.5f, StoredSettings.GetFloat("SCALE_SCORE_FOOD"));
            Assert.Equal(6.25f, GameConfig.START_SPEED_SNAKE.value);
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Values_reach_each_kind_of_destination()
    {
        using var host = new HeadlessHost();
        var values = Shipped();
        values["MIN_VALUE_REVENUE"] = new ConfigValue("4");
        values["MIN_SCORE_SAVE_TO_SERVER"] = new ConfigValue("800");
        values["FORCE_VERSION"] = new ConfigValue(",i_1.0.01,");
        values["COUNT_OPEN_SHOW_ADS"] = new ConfigValue("6");
        values["DEVICE_CHEAT"] = new ConfigValue("dev-1,dev-2");
        values["JOYSTICK_FOLLOW"] = new ConfigValue("1");

        RemoteValues.Apply(values, RemoteKeys.Order);

        Assert.Equal(4, AnalyticsRevenueAds.MIN_VALUE_REVENUE);
        // This value lives in the static field alone, and applying must not leave a stored copy
        // under its key.
        Assert.False(StoredSettings.HasKey("MIN_VALUE_REVENUE"));
        Assert.Equal(800, LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER);
        Assert.Equal(",i_1.0.01,", GameManager.FORCE_VERSION);
        Assert.Equal(6, StoredSettings.GetInt(AppOpenAdManager.COUNT_OPEN_SHOW_ADS));
        Assert.Equal("dev-1,dev-2", StoredSettings.GetString("DEVICE_CHEAT"));
        // The stored key differs from the configuration key: JOYSTICK_FOLLOW is saved as
        // JOYSTICK_FOLLOW_CACHE.
        Assert.Equal(1, StoredSettings.GetInt("JOYSTICK_FOLLOW_CACHE"));
    }
}
