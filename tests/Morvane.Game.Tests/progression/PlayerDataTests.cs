/*
 * Pins down the profile: its defaults, which reads write to the store, and how assignments reach
 * it. Each test starts from a FreshInstall, an empty store under a clock that moves only by hand.
 * Cached values, such as Coin, keep what they hold until the next launch, while direct ones, such
 * as KillTotal, are read from the store each time. Relaunch drops the cache and keeps the store,
 * which is how the tests tell the two apart.
 */
namespace Morvane.Tests.Progression;

public class PlayerDataTests
{
    [Fact]
    public void A_fresh_install_reads_the_starting_profile()
    {
        using var install = new FreshInstall();
        // Decides which skins count as included and so are owned from the start. Skin 0 is owned
        // although this returns false for it; skin 1 is not.
        PlayerData.isSkinIncluded = id => id is 3 or 7;

        Assert.Equal(1, PlayerData.Level);
        Assert.Equal(0, PlayerData.Coin);
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { PlayerData.MagnetCount, PlayerData.SpeedCount, PlayerData.XFoodCount, PlayerData.ZoomCount });
        Assert.Equal(new[] { 0, 1, 1, 1 }, new[] { PlayerData.MagnetUsed, PlayerData.SpeedUsed, PlayerData.XFoodUsed, PlayerData.ZoomUsed });
        Assert.Equal(0, PlayerData.CurrentSkin);
        Assert.True(PlayerData.IsOwnSkin(0) && PlayerData.IsOwnSkin(3) && PlayerData.IsOwnSkin(7));
        Assert.False(PlayerData.IsOwnSkin(1));
        Assert.Matches("^Player[1-9][0-9]{0,3}$", PlayerData.PlayerName);
        Assert.True(DailyRewardClaim.CanClaim);
        Assert.True(PlayerData.IsFreePowerupInShop);
        Assert.Equal(install.now.AddDays(-10), PlayerData.TimePlayFestivalFree);
        Assert.Equal(1, PlayerData.NumberReviceFree);
        Assert.Equal(GameConfig.MAX_TURN_SURVIVAL.value, PlayerData.SurvivalTurnRemain);
        Assert.Equal(-1, PlayerData.LastTimeRank);
        Assert.Equal(-1, PlayerData.SkinTry);
        Assert.Equal(1, PlayerData.LastLevelUp);
        Assert.True(PlayerData.Music && PlayerData.Sound && PlayerData.HideUI && PlayerData.HandRightSetting);
        Assert.False(PlayerData.IsRated);
        Assert.Equal(0, PlayerData.GamePlayCount);
    }

    [Fact]
    public void Reading_a_new_profile_stores_only_the_values_that_must_stay_fixed()
    {
        using var install = new FreshInstall();
        // Forgets what the launch itself wrote, so that the list holds only writes caused by
        // reads.
        install.Store.ForgetWrites();
        ReadEveryValue();

        // Whatever key a read stores counts, listed or not. "DayPlayContinuous" is set by reading
        // the absent last play time.
        Assert.Equal(
            new[] { "CurrentPowerupFree", "DayPlayContinuous", "PlayerName", "TimeForSurvivalTurn", "TimeStartFestival", "TimeToPopupRateUs" },
            install.Store.Written.Order(StringComparer.Ordinal));

        // Those stored at the first read keep their first value on later reads and launches.
        var name = PlayerData.PlayerName;
        var powerup = PlayerData.CurrentPowerupFree;
        var festivalStart = PlayerData.TimeStartFestival;
        install.Advance(TimeSpan.FromHours(5));
        install.Relaunch();
        Assert.Equal(name, PlayerData.PlayerName);
        Assert.Equal(powerup, PlayerData.CurrentPowerupFree);
        Assert.Equal(festivalStart, PlayerData.TimeStartFestival);
        // This default is not stored, so it follows the clock: three days before the new time, not
        // before the first launch.
        Assert.Equal(install.now.AddDays(-3), PlayerData.LastDailyCheckin);
    }

    [Fact]
    public void Date_defaults_follow_the_clock_and_the_settings()
    {
        using var install = new FreshInstall();
        // Set before the first read, because TimeToPopupRateUs stores its default then and a later
        // change would not reach it.
        GameConfig.HOURS_TO_RATE_AGAIN.value = 12;
        GameConfig.TIME_TO_RATE_START.value = 10;
        var now = install.now;
        Assert.Equal(now, PlayerData.TimeStartSurvivalTurn);
        Assert.Equal(now.AddDays(-3), PlayerData.LastDailyCheckin);
        Assert.Equal(now, PlayerData.LastTimePlayGame);
        Assert.Equal(now, PlayerData.LastTimePlayFestivalEvent);
        Assert.Equal(now, PlayerData.TimeStartFestival);
        // At 15:00 this gives 03:10 the same day; adding the 12 hours back leads to ten minutes
        // from now.
        Assert.Equal(now.AddHours(-12).AddMinutes(10), PlayerData.TimeToPopupRateUs);
        Assert.Equal(now.AddDays(-10), PlayerData.TimeFreePowerupInShop);
        Assert.Equal(now.AddDays(-10), PlayerData.TimePlayFestivalFree);
    }

    [Fact]
    public void Cached_values_write_through_and_are_read_again_after_a_reset()
    {
        using var install = new FreshInstall();
        PlayerData.Coin = 250;
        Assert.Equal(250, install.Store.GetInt("Coin", 0));

        // Another process changed the store: the cache only sees it on the next launch.
        install.Store.SetInt("Coin", 900);
        install.Store.SetInt("ZoomLevel", 4);
        Assert.Equal(250, PlayerData.Coin);
        install.Relaunch();
        Assert.Equal(900, PlayerData.Coin);
        Assert.Equal(4, PlayerData.ZoomLevel);

        // Direct values go to the store on every read.
        install.Store.SetInt("KillTotal", 31);
        Assert.Equal(31, PlayerData.KillTotal);
    }

    [Fact]
    public void Direct_defaults_that_come_from_settings_follow_the_setting()
    {
        using var install = new FreshInstall();
        GameConfig.MAX_TURN_SURVIVAL.value = 3;
        GameConfig.DEFAULT_CONTRIOL_SETTING.value = 2;
        // Nothing is stored yet, so the setting shows through. Once 1 is assigned to
        // ControlSetting, the stored value wins over the setting's 2.
        Assert.Equal(3, PlayerData.SurvivalTurnRemain);
        Assert.Equal(2, PlayerData.ControlSetting);
        PlayerData.ControlSetting = 1;
        Assert.Equal(1, PlayerData.ControlSetting);
    }

    /// <summary>
    /// The flag is compared with 1, not with non-zero, so a stored 2 reads as off.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Flags_are_on_only_for_a_stored_one(int stored, bool expected)
    {
        using var install = new FreshInstall();
        install.Store.SetInt("Music", stored);
        install.Store.SetInt("HandRightSetting", stored);
        Assert.Equal(expected, PlayerData.Music);
        Assert.Equal(expected, PlayerData.HandRightSetting);

        PlayerData.Sound = false;
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, install.Store.GetInt("Sound", -1));
    }

    [Fact]
    public void Rated_is_the_presence_of_its_key()
    {
        using var install = new FreshInstall();
        install.Store.SetInt("IsRated", 0);
        Assert.True(PlayerData.IsRated);

        // Since even a stored 0 counts as rated, assigning false has to remove the key rather than
        // write 0.
        PlayerData.IsRated = false;
        Assert.False(PlayerData.IsRated);
        RatingPrompt.Rate();
        Assert.Equal(1, install.Store.GetInt("IsRated", 0));
    }

    [Fact]
    public void Skin_keys_mark_owned_and_unlocked_skins()
    {
        using var install = new FreshInstall();
        Assert.Equal("Skin_12", PlayerData.GetKeyOwnSkin(12));
        Assert.Equal("Unlock_Skin_12", PlayerData.GetKeyUnlockSkin(12));

        // The two marks work in one direction only: an unlocked skin is not yet owned, but an
        // owned one counts as unlocked.
        PlayerData.UnLockSkin(12);
        Assert.True(PlayerData.IsSkinUnlock(12));
        Assert.False(PlayerData.IsOwnSkin(12));

        PlayerData.OwnSkin(5);
        Assert.True(PlayerData.IsOwnSkin(5));
        Assert.True(PlayerData.IsSkinUnlock(5));
        Assert.Equal(1, install.Store.GetInt("Skin_5", 0));
        Assert.False(PlayerData.IsSkinUnlock(6));
    }

    /// <summary>
    /// SkinTry wins when above 0; at 0 or -1 SkinLastUse is used. Skin 0 therefore cannot be lent.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 4)]
    [InlineData(0, 4, 4)]
    [InlineData(9, 4, 9)]
    public void The_current_skin_is_the_lent_one_only_when_above_zero(int skinTry, int skinLastUse, int expected)
    {
        using var install = new FreshInstall();
        PlayerData.SkinTry = skinTry;
        PlayerData.SkinLastUse = skinLastUse;
        Assert.Equal(expected, PlayerData.CurrentSkin);
    }

    [Fact]
    public void Random_names_and_free_power_ups_cover_their_whole_range()
    {
        using var install = new FreshInstall();
        // A fixed seed makes the 400 rounds repeat from run to run, so the range and spread checks
        // give a steady result.
        GameRandom.InitState(7);
        var numbers = new List<int>();
        var drawn = new HashSet<Powerup>();
        for (var i = 0; i < 400; i++)
        {
            // The name is stored at its first read, so the key has to go before a new one is
            // drawn.
            install.Store.DeleteKey("PlayerName");
            numbers.Add(int.Parse(PlayerData.PlayerName["Player".Length..]));
            drawn.Add(PlayerData.RandomPowerUpFree());
            Assert.Equal(PlayerData.CurrentPowerupFree, (Powerup)install.Store.GetInt("CurrentPowerupFree", -1));
        }
        Assert.All(numbers, n => Assert.InRange(n, 1, 9998));
        // 400 draws out of 9998 numbers should collide about 8 times, leaving some 392 distinct,
        // so 350 is a loose bound that still catches a narrow range.
        Assert.True(numbers.Distinct().Count() > 350);
        Assert.Equal(4, drawn.Count);
    }

    [Fact]
    public void Assigning_the_level_reports_it_only_once_the_services_run()
    {
        using var install = new FreshInstall();
        var sink = new RecordingAnalytics();

        // Analytics has not been initialised yet, so this level is stored but does not appear
        // among the events.
        PlayerData.Level = 2;
        Assert.Equal(2, install.Store.GetInt("Level", 0));

        CloudServicesManager.Instance!.InitializeAnalytics(sink);
        PlayerData.Level = 7;
        PlayerData.Level = 7;
        PlayerData.Level = 42;
        PlayerData.Level = 1500;

        // The same level twice gives two events, so an assignment reports even without a change.
        // Event levels are padded to three digits and capped at 999, while the user property keeps
        // the full 1500.
        Assert.Equal(new[] { "LevelUp: Level=007", "LevelUp: Level=007", "LevelUp: Level=042", "LevelUp: Level=999" }, sink.events);
        Assert.Equal("1500", sink.userProperties["Level"]);
    }

    /// <summary>
    /// Reads every value of the profile: each public property of <see cref="PlayerData"/> (so a new
    /// one is read too, without a list to keep) and the first skin's ownership.
    /// </summary>
    private static void ReadEveryValue()
    {
        var properties = typeof(PlayerData).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.GetMethod != null && p.GetIndexParameters().Length == 0)
            .ToList();
        // Fails with a clear message when reflection finds too few properties, before the caller
        // compares an incomplete list of writes.
        Assert.True(properties.Count > 50, "the profile's properties should be found");
        // Reflection promises no order, so a caller must not rely on the order of the writes; the
        // test above sorts them.
        foreach (var property in properties)
            GC.KeepAlive(property.GetValue(null));
        GC.KeepAlive(PlayerData.IsOwnSkin(0));
    }
}
