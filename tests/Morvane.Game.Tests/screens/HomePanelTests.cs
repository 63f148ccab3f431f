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
        var renameSkin = world.Game.content.achievement.achievementUnlockSkin.Single(q => q.questType == QuestType.Rename).skin;
        Assert.False(PlayerData.IsSkinUnlock(renameSkin));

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

    [Theory]
    [MemberData(nameof(HomeButtons))]
    public void Each_way_out_of_home_opens_its_panel_when_pressed(string button, bool homeStays)
    {
        using var world = ScreensWorld.AtHome();
        var screens = world.Screens;
        var home = screens.homePanel!;
        var (pressed, opened) = button switch
        {
            "shop" => (home.shopButton, (Behaviour)screens.shopPanel!),
            "ranking" => (home.rankingButton, screens.rankingPanel!),
            "boosts" => (home.boostButton, screens.boostsPanel!),
            "settings" => (home.settingButton, screens.settingPanel!),
            "skins" => (home.skinsButton!, screens.skinsPanel!),
            _ => (home.dailyButton, (Behaviour)screens.dailyRewardPanel!),
        };
        Assert.False(opened.gameObject.activeInHierarchy);

        world.Click(pressed);

        Assert.True(opened.gameObject.activeInHierarchy, button + " should open its panel");
        Assert.Equal(homeStays, home.gameObject.activeSelf);
    }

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
        var device = (HeadlessDeviceServices)Device.services;
        world.Click(world.Screens.homePanel!.chatButton);
        Assert.Equal(new[] { ScreenBuilder.CommunityAddress }, device.OpenedUrls);
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
    }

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
    public void The_badges_follow_the_profile_and_the_coins_follow_every_change()
    {
        var today = new DateTime(2025, 6, 2, 9, 0, 0, DateTimeKind.Local);
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => today);
            PlayerData.LastDailyCheckin = today.AddHours(-1);
            PlayerData.Coin = 10;
            PlayerData.Level = 4;
        });
        var home = world.Screens.homePanel!;
        Assert.False(home.dailyNoti.activeSelf);
        Assert.False(home.boostNoti.activeSelf);
        Assert.Equal("4", home.level.text);
        var money = home.gameObject.GetComponentInChildren<MoneyBar>()!;
        Assert.Equal("10", money.money.text);

        // Enough coins for the first magnet upgrade: the power-up badge lights up with the coin change.
        PlayerData.Coin = world.Game.content.boostesUpgrade.magnetUpgrade[0].coin;
        EventManager.changeResource.Invoke();
        Assert.True(home.boostNoti.activeSelf);
        Assert.Equal(PlayerData.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture), money.money.text);

        // A new day: the daily badge returns on its event.
        today = today.AddDays(1);
        EventManager.checkNotiDailyCheckin.Invoke();
        Assert.True(home.dailyNoti.activeSelf);
    }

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
}
