/*
 * Opens the daily, level-up, gift, video-coin and rating popups over the menus and checks that
 * what they show is what they grant, once. A test sets the profile, opens a popup through Screens
 * or its own check, steps a frame so it can fill in, then presses a button and compares
 * PlayerData. Counters passed as callbacks show that the flow behind a popup goes on exactly once,
 * whether the offer was taken or declined.
 */
namespace Morvane.Tests.Screens;

/// <summary>The reward popups and the gain banner through the real scene.</summary>
public sealed class RewardPopupTests
{
    /// <summary>
    /// Replaces the configured week, so it has to run before the popup is opened. The table may be
    /// shorter than seven days; its rewards then repeat within the week shown.
    /// </summary>
    private static void SetDaily(ScreensWorld world, params Reward[] week) =>
        world.Screens.dailyRewardPanel!.dailyRewardConfig = new DailyRewardConfig { dailyRewards = week.ToList() };

    private static Reward Coins(int n) => new(RewardType.Coin, n);

    [Fact]
    public void The_daily_popup_shows_the_week_of_the_current_day_and_says_tomorrow_once_taken()
    {
        // Nine rewards taken, the last yesterday: today is day 9, the third cell of the second week.
        using var world = MenuScene.AtMenus(() =>
        {
            PlayerData.DailyCheckin = 9;
            PlayerData.LastDailyCheckin = MenuScene.Today.AddDays(-1);
            PlayerData.Coin = 0;
        });
        SetDaily(world, Enumerable.Range(1, 7).Select(i => Coins(i * 100)).ToArray());
        world.Screens.SetActiveDailyReward(true);
        world.Host.Step();
        var daily = world.Screens.dailyRewardPanel!;
        var cells = daily.itemDailyCheckins;
        // Labels count from one, DailyCheckin from zero. 9 lies in the week 7 to 13, labelled 8 to
        // 14, and 9 - 7 = 2 selects the third cell, labelled DAY 10.
        Assert.Equal(Enumerable.Range(8, 7).Select(d => "DAY " + d), cells.Select(c => c.dayText.text));
        Assert.Equal(new[] { true, true, false, false, false, false, false }, cells.Select(c => c.tick.activeSelf));
        Assert.Equal(new[] { false, false, true, false, false, false, false }, cells.Select(c => c.select.activeSelf));
        // Day 9 of a seven-day table is its third reward.
        Assert.Equal("300", cells[2].number.text);
        Assert.True(daily.collectButton.Shown() && daily.videoX2Button.Shown());

        // Doubled by a video: 600 coins, the day moves on and the home badge is told.
        var badge = 0;
        // The event is static, so the listener is disposed with the test and does not go on
        // counting in later ones.
        using var listening = EventManager.checkNotiDailyCheckin.AddListener(() => badge++, null);
        world.WatchVideoFor(daily.videoX2Button);
        Assert.Equal(600, PlayerData.Coin);
        Assert.Equal(10, PlayerData.DailyCheckin);
        Assert.Equal(MenuScene.Today, PlayerData.LastDailyCheckin);
        Assert.Equal(1, badge);
        Assert.False(daily.Shown());

        // Reopened on the same day: the reward just taken is ticked, and the next cell waits
        // without being selected.
        world.Screens.SetActiveDailyReward(true);
        world.Host.Step();
        Assert.Equal("TOMORROW", cells[3].dayText.text);
        Assert.False(cells[3].select.activeSelf || cells[3].tick.activeSelf);
        Assert.True(cells[2].tick.activeSelf);
        Assert.False(daily.collectButton.Shown() || daily.videoX2Button.Shown());
        world.Click(daily.buttonClose);
        Assert.False(daily.Shown());
        Assert.Equal(600, PlayerData.Coin);
    }

    [Fact]
    public void A_skin_of_the_day_is_not_doubled_and_is_granted_once()
    {
        using var world = MenuScene.AtMenus(() =>
        {
            // Index 1 of the table below, which is the skin.
            PlayerData.DailyCheckin = 1;
            PlayerData.LastDailyCheckin = MenuScene.Today.AddDays(-1);
            PlayerData.Coin = 0;
        });
        SetDaily(world, Coins(100), new Reward(RewardType.Skin, 20));
        world.Screens.SetActiveDailyReward(true);
        world.Host.Step();
        var daily = world.Screens.dailyRewardPanel!;
        var cell = daily.itemDailyCheckins[1];
        Assert.True(cell.snakeUI.Shown());
        Assert.Equal(20, cell.snakeUI.lastId);
        // The snake's picture takes the place of the amount and the icon.
        Assert.False(cell.number.Shown() || cell.reward.Shown());
        Assert.True(daily.collectButton.Shown());
        Assert.False(daily.videoX2Button.Shown());

        world.Click(daily.collectButton);
        Assert.True(PlayerData.IsOwnSkin(20));
        var popup = world.Screens.newSkinPanel!;
        Assert.True(popup.Shown());
        Assert.Equal(20, popup.skinId);
        world.Click(popup.noThankButton);

        // The cycle comes round to the skin again a day later: owned, it pays coins instead.
        PlayerData.DailyCheckin = 3;
        GameClock.Use(() => MenuScene.Today.AddDays(1));
        world.Screens.SetActiveDailyReward(true);
        world.Host.Step();
        Assert.Equal("1000", daily.itemDailyCheckins[3].number.text);
        world.Click(daily.collectButton);
        // The balance was 0 until now, so the skin's first grant paid no coins and this one paid
        // once.
        Assert.Equal(1000, PlayerData.Coin);
        Assert.False(popup.Shown());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_level_up_reward_is_offered_once_and_the_banner_announces_it(bool video, int times)
    {
        using var world = MenuScene.AtMenus(() =>
        {
            GameConfig.SHOW_LEVEL_UP.value = 1;
            PlayerData.Level = 5;
            // One level behind the player's level, so exactly one reward is outstanding.
            PlayerData.LastLevelUp = 4;
            PlayerData.Coin = 10;
            PlayerData.MagnetCount = 0;
        });
        // A table with level 5 alone, so the amounts below do not depend on the game's own
        // configuration.
        world.Game.gameManager.levelUpConfig = new LevelUpConfig
        {
            listLevelReward = { new LevelReward { level = 5, listReward = { Coins(100), new Reward(RewardType.Magnet, 1) } } },
        };
        var done = 0;
        var levelUp = world.Screens.levelUpPanel!;
        Assert.True(levelUp.CheckLevelUpReward(() => done++));
        world.Host.Step();
        Assert.True(levelUp.Shown());
        Assert.Equal("5", levelUp.textLevel.text);
        Assert.Equal(new[] { "100", "1" }, levelUp.listReward.Select(r => r.textNumber.text));

        if (video)
            world.WatchVideoFor(levelUp.videoX2Button);
        else
            world.Click(levelUp.collectButton);
        // The video doubles every entry: 10 + 200 = 210 coins and 2 magnets, against 110 and 1
        // without it.
        Assert.Equal((10 + 100 * times, times), (PlayerData.Coin, PlayerData.MagnetCount));
        Assert.Equal(5, PlayerData.LastLevelUp);
        Assert.Equal(1, done);
        Assert.False(levelUp.Shown());
        // The rows are cleared on closing, so a later level does not show them again beside its
        // own.
        Assert.Empty(levelUp.listReward);
        var banner = world.Screens.rewardNotification!;
        Assert.True(banner.anima.gameObject.activeSelf);
        Assert.Equal((true, (100 * times).ToString()), (banner.coin.Shown(), banner.coin.textNumber.text));
        Assert.Equal((true, times.ToString()), (banner.magnet.Shown(), banner.magnet.textNumber.text));
        Assert.False(banner.speed.Shown() || banner.xFood.Shown() || banner.zoom.Shown());

        // Collected, it is not offered again: the callback runs at once.
        Assert.False(levelUp.CheckLevelUpReward(() => done++));
        Assert.Equal(2, done);
    }

    [Fact]
    public void With_the_level_up_popup_switched_off_the_result_goes_straight_on()
    {
        using var world = MenuScene.AtMenus(() =>
        {
            // A reward is outstanding here too, level 2 against 1, so having nothing to collect is
            // not what keeps the popup shut.
            PlayerData.Level = 2;
            PlayerData.LastLevelUp = 1;
        });
        var done = 0;
        Assert.False(world.Screens.levelUpPanel!.CheckLevelUpReward(() => done++));
        // The callback still has to run, or whatever waits behind the popup would never continue.
        Assert.Equal(1, done);
        Assert.False(world.Screens.levelUpPanel.Shown());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    [InlineData(2024)]
    public void The_opened_gift_shows_one_or_two_power_ups_and_grants_exactly_what_it_shows(int seed)
    {
        using var world = MenuScene.AtMenus(() =>
        {
            PlayerData.MagnetCount = 0;
            PlayerData.XFoodCount = 0;
            PlayerData.SpeedCount = 0;
            PlayerData.ZoomCount = 0;
        });
        var finished = 0;
        var gift = world.Screens.giftPanel!;
        world.Screens.SetActiveGift(true, () => finished++);
        world.Host.Step();
        // Seeded after the scene has loaded and the gift is open, so random draws made on the way
        // there cannot shift the sequence.
        GameRandom.InitState(seed);
        world.WatchVideoFor(gift.claimBtn);
        Assert.False(gift.Shown());

        // One or two kinds of power-up, each one to five of them.
        var open = world.Screens.openGiftPanel!;
        Assert.True(open.Shown());
        var shown = Enumerable.Range(0, 4).Where(i => open.listItems[i].activeSelf).ToList();
        Assert.InRange(shown.Count, 1, 2);
        // Kinds that are not shown keep 0, so the comparison below also catches a power-up granted
        // without being shown.
        var expected = new int[4];
        foreach (var i in shown)
        {
            var text = open.textItems[i].text;
            Assert.StartsWith("x", text, StringComparison.Ordinal);
            // Drops the leading "x": "x3" gives 3.
            expected[i] = int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(expected[i], 1, 5);
        }

        world.Click(open.ok);
        // In the gift's order: magnet, double food, speed, zoom.
        Assert.Equal(expected, new[] { PlayerData.MagnetCount, PlayerData.XFoodCount, PlayerData.SpeedCount, PlayerData.ZoomCount });
        Assert.False(open.Shown());
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Declining_the_gift_grants_nothing_and_the_result_moves_on()
    {
        using var world = MenuScene.AtMenus();
        // The profile is left as it comes, so the stock is compared with itself instead of with
        // zero.
        var stock = PlayerData.MagnetCount + PlayerData.XFoodCount + PlayerData.SpeedCount + PlayerData.ZoomCount;
        var finished = 0;
        world.Screens.SetActiveGift(true, () => finished++);
        world.Host.Step();
        world.Click(world.Screens.giftPanel!.noTksBtn);
        // Declining also runs the callback; the result waits for it before moving on.
        Assert.Equal(1, finished);
        Assert.False(world.Screens.giftPanel.Shown());
        Assert.False(world.Screens.openGiftPanel!.Shown());
        Assert.Equal(stock, PlayerData.MagnetCount + PlayerData.XFoodCount + PlayerData.SpeedCount + PlayerData.ZoomCount);
    }

    [Fact]
    public void The_video_coins_popup_pays_the_amount_the_configuration_sets_on_ok()
    {
        using var world = MenuScene.AtMenus(() =>
        {
            PlayerData.Coin = 5;
            GameConfig.NUMBER_VIDEO_COIN.value = 350;
        });
        var closed = 0;
        world.Screens.SetActiveReward(true, () => closed++);
        world.Host.Step();
        var reward = world.Screens.rewardPanel!;
        Assert.Equal("x350", reward.coin.text);
        world.Click(reward.okButton);
        // 5 + 350, paid by the press on OK.
        Assert.Equal(355, PlayerData.Coin);
        Assert.Equal(1, closed);
        Assert.False(reward.Shown());
    }

    [Fact]
    public void Rating_opens_the_store_and_ends_the_prompts_while_not_now_asks_again_hours_later()
    {
        // The clock reads this variable through the lambda below, so assigning to it later moves
        // the game's time without a new call to Use.
        var now = MenuScene.Today;
        using var world = MenuScene.AtMenus(() =>
        {
            GameClock.Use(() => now);
            PlayerData.LastTimeRank = 2;
            PlayerData.TimeToPopupRateUs = MenuScene.Today.AddDays(-1);
        });
        // The headless services record the addresses they are asked to open, which shows whether
        // the store was reached.
        var device = (HeadlessDeviceServices)Device.services;
        Assert.True(RatingPrompt.IsDue());
        world.Screens.SetActiveRateUs(true);
        world.Host.Step();
        world.Click(world.Screens.rateUsPanel!.exitButton);
        Assert.False(world.Screens.rateUsPanel.Shown());
        // Declining stores the current moment, and the twelve-hour wait is measured from it: a
        // minute short is not yet due, the full twelve hours are.
        Assert.Equal(now, PlayerData.TimeToPopupRateUs);
        Assert.Empty(device.OpenedUrls);
        now = MenuScene.Today.AddHours(12).AddMinutes(-1);
        Assert.False(RatingPrompt.IsDue());
        now = MenuScene.Today.AddHours(12);
        Assert.True(RatingPrompt.IsDue());

        world.Screens.SetActiveRateUs(true);
        world.Host.Step();
        world.Click(world.Screens.rateUsPanel.rateButton);
        Assert.True(PlayerData.IsRated);
        Assert.Equal(new[] { "https://morvane.game/download" }, device.OpenedUrls);
        Assert.False(world.Screens.rateUsPanel.Shown());
        // Thirty days are far beyond the wait, so it is the rating that keeps the prompt away.
        now = MenuScene.Today.AddDays(30);
        Assert.False(RatingPrompt.IsDue());
    }
}
