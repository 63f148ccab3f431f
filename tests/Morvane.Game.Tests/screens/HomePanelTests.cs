/*
 * Opens the home screen with chosen player data and checks its badges, labels, buttons and the way
 * back to it. Where a test needs a certain state, it seeds PlayerData, GameConfig or the clock in
 * the callback of ScreensWorld.AtHome, then presses buttons and keys or raises the events the
 * screen reacts to. Results are read from the widgets, from PlayerData and from the headless
 * device.
 */
namespace Morvane.Tests.Screens;

public sealed class HomePanelTests
{
    [Fact]
    public void A_player_who_never_renamed_sees_the_badge_and_a_rename_offers_the_skin_it_wins()
    {
        using var world = ScreensWorld.AtHome(() => PlayerData.Rename = 0);
        var screens = world.Screens;
        var getSkin = screens.getSkinPanel!.gameObject;
        var home = screens.homePanel!;
        Assert.True(home.namePlayerNoti.activeSelf);
        // Single throws unless exactly one achievement is tied to renaming, so the test relies on
        // the content holding just one.
        var renameSkin = world.Game.content.achievement.achievementUnlockSkin.Single(q => q.questType == QuestType.Rename).skin;
        Assert.False(PlayerData.IsSkinUnlock(renameSkin));

        // Raising the field's submit event runs the rename at once; no frame is stepped before the
        // results are read.
        home.inputName.onSubmit.Invoke("Viper");

        Assert.Equal("Viper", PlayerData.PlayerName);
        Assert.Equal(1, PlayerData.Rename);
        Assert.False(home.namePlayerNoti.activeSelf);
        Assert.Equal(new[] { renameSkin }, home.skinUnlock);
        // Unlocked for a video, not owned: the get-skin popup offers it.
        Assert.True(PlayerData.IsSkinUnlock(renameSkin));
        Assert.False(PlayerData.IsOwnSkin(renameSkin));
        Assert.True(getSkin.activeSelf);

        // A second rename wins nothing new.
        home.inputName.onSubmit.Invoke("Cobra");
        // The count still rises to 2, but skinUnlock holds just what the latest rename won and so
        // is empty now.
        Assert.Equal(2, PlayerData.Rename);
        Assert.Empty(home.skinUnlock);
    }

    [Fact]
    public void A_blank_or_unchanged_name_is_no_rename()
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            PlayerData.Rename = 0;
            PlayerData.PlayerName = "Viper";
        });
        var home = world.Screens.homePanel!;
        // After the blank entry the field must show the stored name again, and submitting that
        // same name does not count either, so Rename stays 0 and the badge stays lit.
        home.inputName.onSubmit.Invoke("   ");
        home.inputName.onSubmit.Invoke("Viper");
        Assert.Equal(0, PlayerData.Rename);
        Assert.Equal("Viper", home.inputName.text);
        Assert.True(home.namePlayerNoti.activeSelf);
    }

    public static TheoryData<string, bool> HomeButtons => new()
    {
        // Button, and whether home stays under the panel it opens.
        { "shop", false },
        { "ranking", true },
        { "boosts", true },
        { "settings", true },
        { "daily", true },
        { "skins", true },
    };

    /// <summary>
    /// HomeWay turns the row's word into a button and its panel. The panel is checked as closed
    /// first, so that its opening is due to the press.
    /// </summary>
    [Theory]
    [MemberData(nameof(HomeButtons))]
    public void Each_way_out_of_home_opens_its_panel_when_pressed(string button, bool homeStays)
    {
        using var world = ScreensWorld.AtHome();
        var screens = world.Screens;
        var home = screens.homePanel!;
        var (pressed, opened) = world.HomeWay(button);
        Assert.False(opened.gameObject.activeInHierarchy);

        world.Click(pressed);

        Assert.True(opened.gameObject.activeInHierarchy, button + " should open its panel");
        Assert.Equal(homeStays, home.gameObject.activeSelf);
    }

    /// <summary>
    /// One setting decides both buttons: 1 shows daily and hides community, 0 does the reverse.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Exactly_one_of_the_daily_and_community_buttons_shows(int showDaily, bool daily)
    {
        using var world = ScreensWorld.AtHome(() => GameConfig.SHOW_DAILY_CHECKIN.value = showDaily);
        var home = world.Screens.homePanel!;
        Assert.Equal(daily, home.dailyButton.gameObject.activeSelf);
        Assert.Equal(!daily, home.chatButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_community_button_opens_the_community_page_as_the_games_own_trip()
    {
        using var world = ScreensWorld.AtHome(() => GameConfig.SHOW_DAILY_CHECKIN.value = 0);
        // The headless device records the addresses it is asked to open, so the test can demand
        // exactly one.
        var device = (HeadlessDeviceServices)Device.services;
        world.Click(world.Screens.homePanel!.chatButton);
        Assert.Equal(new[] { "https://community.morvane.game/" }, device.OpenedUrls);
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
    }

    [Fact]
    public void The_community_page_is_a_stored_setting()
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            GameConfig.SHOW_DAILY_CHECKIN.value = 0;
            StoredSettings.SetString("COMMUNITY_ADDRESS", "https://example.org/club");
        });
        var device = (HeadlessDeviceServices)Device.services;
        world.Click(world.Screens.homePanel!.chatButton);
        Assert.Equal(new[] { "https://example.org/club" }, device.OpenedUrls);
    }

    /// <summary>
    /// A best score of 0 hides the label, and its text is then not compared; 81 shows it with the
    /// number after the prefix.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(81, true, "Best Score: 81")]
    public void The_best_score_shows_only_once_there_is_one(int best, bool shown, string text)
    {
        using var world = ScreensWorld.AtHome(() => PlayerData.BestScore = best);
        var label = world.Screens.homePanel!.bestScore;
        Assert.Equal(shown, label.gameObject.activeSelf);
        if (shown)
            Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_daily_badge_comes_back_when_midnight_passes_with_the_game_open()
    {
        // Claimed today, half a minute before midnight.
        var now = new DateTime(2025, 6, 2, 23, 59, 30, DateTimeKind.Local);
        // The clock reads the captured variable, so it stands still until now is reassigned,
        // however many frames run. The claim at 22:59:30 has the same date, so the badge starts
        // dark.
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => now);
            PlayerData.LastDailyCheckin = now.AddHours(-1);
            PlayerData.Level = 4;
        });
        var home = world.Screens.homePanel!;
        Assert.Equal("4", home.level.text);
        Assert.False(home.dailyNoti.activeSelf);

        // 23:59:50 is still the day of the claim, so three seconds of frames must leave the badge
        // dark.
        now = now.AddSeconds(20);
        world.Host.RunSeconds(3f);
        Assert.False(home.dailyNoti.activeSelf);

        // This makes it 00:00:10 on the next day; the badge gets up to 320 frames to notice.
        now = now.AddSeconds(20);
        Assert.True(world.Host.RunUntil(() => home.dailyNoti.activeSelf, 64 * 5), "the daily badge should light once the date has changed");
    }

    [Fact]
    public void The_coin_counter_and_the_upgrade_badge_follow_a_claimed_reward_and_a_paid_upgrade()
    {
        var now = new DateTime(2025, 6, 2, 9, 0, 0, DateTimeKind.Local);
        var reward = ConfigLoader.Load<DailyRewardConfig>(DailyRewardConfig.FileName).GetDailyRewardByDay(0);
        var upgrades = ConfigLoader.Load<BoostesUpgrade>(BoostesUpgrade.FileName);
        var (cheapest, price) = new[]
        {
            (Powerup.Magnet, upgrades.magnetUpgrade[0].coin), (Powerup.Speed, upgrades.speedUpgrade[0].coin),
            (Powerup.XFood, upgrades.foodUpgrade[0].coin), (Powerup.Zoom, upgrades.zoomUpgrade[0].coin),
        }.MinBy(p => p.Item2);
        Assert.Equal(RewardType.Coin, reward.reward);
        // Short of the cheapest first upgrade before the first day's coins, ten over it after.
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => now);
            // A claim one day old leaves today's reward open, and the zero count makes it the day
            // 0 reward loaded above.
            PlayerData.LastDailyCheckin = now.AddDays(-1);
            PlayerData.DailyCheckin = 0;
            // With a price of 100 and a reward of 30, say, the player starts with 80, has 110
            // after the claim and 10 after the purchase, so the upgrade badge goes from off to on
            // to off. The reward must exceed 10, or the start would already cover the price.
            PlayerData.Coin = price - reward.number + 10;
        });
        var home = world.Screens.homePanel!;
        var counter = home.gameObject.GetComponentInChildren<MoneyBar>()!.money;
        Assert.Equal(Coins(price - reward.number + 10), counter.text);
        Assert.False(home.boostNoti.activeSelf);
        Assert.True(home.dailyNoti.activeSelf);

        world.Click(home.dailyButton);
        world.Click(world.Screens.dailyRewardPanel!.collectButton);
        Assert.Equal(Coins(price + 10), counter.text);
        Assert.True(home.boostNoti.activeSelf);
        Assert.False(home.dailyNoti.activeSelf);

        world.Click(home.boostButton);
        var rows = world.Screens.boostsPanel!.GetComponentInChildren<BoostsUpgrade>()!;
        // The row is looked up by power-up type, since the loaded tables decide which one is
        // cheapest.
        world.Click(new[] { rows.magnet, rows.speed, rows.food, rows.zoom }.Single(r => r.powerupType == cheapest).buttonCoin);
        world.Click(world.Screens.boostsPanel!.backlButton);
        Assert.Equal(Coins(10), counter.text);
        Assert.False(home.boostNoti.activeSelf);
    }

    private static string Coins(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Escape on home just opens the question; quitRequested is raised by the quit button, not by
    /// asking.
    /// </summary>
    [Fact]
    public void Back_on_home_asks_before_quitting_and_stay_keeps_the_game()
    {
        using var world = ScreensWorld.AtHome();
        var quit = world.Screens.quitPanel!;
        world.PressKey(KeyCode.Escape);
        Assert.True(quit.gameObject.activeSelf);
        world.Click(quit.stayButton);
        Assert.False(quit.gameObject.activeSelf);
        Assert.False(Application.quitRequested);

        world.PressKey(KeyCode.Escape);
        world.Click(quit.quitButton);
        Assert.True(Application.quitRequested);
    }

    /// <summary>
    /// Each Escape goes back one screen; the second lands on home and must not also raise the quit
    /// question.
    /// </summary>
    [Fact]
    public void Back_walks_from_the_festival_to_the_modes_and_home()
    {
        using var world = ScreensWorld.AtHome(() => PlayerData.Level = 5);
        world.Click(world.OpenModes().festivalButton);
        world.PressKey(KeyCode.Escape);
        Assert.True(world.Screens.modePanel!.gameObject.activeSelf);
        Assert.False(world.Screens.festivalPanel!.gameObject.activeSelf);
        world.PressKey(KeyCode.Escape);
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf);
        Assert.False(world.Screens.quitPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Home_takes_the_reward_banners_baseline_when_shown_so_an_earlier_gain_is_not_announced_later()
    {
        using var world = ScreensWorld.AtHome();
        var screens = world.Screens;
        var banner = screens.rewardNotification!;
        // Home is hidden and shown again because showing it takes the banner's baseline, here with
        // the three magnets already counted.
        screens.SetActiveHome(false);
        // Three magnets arrive while home is away, with no change announced.
        PlayerData.MagnetCount += 3;
        screens.SetActiveHome(true);
        world.Host.Step();

        PlayerData.Coin += 50;
        // The banner reacts to this event, so just the 50 coins gained since the baseline may
        // appear.
        EventManager.changeResource.Invoke();

        Assert.Equal((true, "50"), (banner.coin.Shown(), banner.coin.textNumber.text));
        Assert.False(banner.magnet.Shown(), "the magnets came before home was shown");
    }
}
