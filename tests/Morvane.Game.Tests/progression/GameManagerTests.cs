/*
 * Tests what the manager does around a match: spending coins, the version gate, reward icons, the
 * store page, start-up, replay and a check of the skin content. Tests that look at popups and
 * panels use ScreensWorld and step its host once before looking; the others use ProgressionWorld
 * or, for start-up, a bare host. Both worlds take a callback that prepares the profile, and the
 * version lists are set there so that they are in place before the gate runs.
 */
using Morvane.Tests.Screens;

namespace Morvane.Tests.Progression;

public sealed class GameManagerTests
{
    /// <summary>
    /// The comparison is inclusive: 100 covers a price of 100 and leaves 0, and a price of 0
    /// succeeds on an empty balance.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(0, 0, true, 0)]
    public void Spending_takes_the_coins_only_when_the_balance_covers_them(int balance, int value, bool succeeds, int left)
    {
        using var world = new ProgressionWorld(() => PlayerData.Coin = balance);
        // -1 marks a success callback that did not run, since no row has that balance.
        var coinsSeenBySuccess = -1;
        var failed = false;
        var changes = 0;
        var handle = EventManager.changeResource.AddListener(() => changes++, null);

        world.Manager.UseMoney(value, () => coinsSeenBySuccess = PlayerData.Coin, () => failed = true);

        handle.Dispose();
        Assert.Equal(left, PlayerData.Coin);
        Assert.Equal(!succeeds, failed);
        // The purchase is granted before the coins go, so it sees the full balance.
        Assert.Equal(succeeds ? balance : -1, coinsSeenBySuccess);
        // The change event comes once on success, a price of 0 included, and not at all on
        // refusal.
        Assert.Equal(succeeds ? 1 : 0, changes);
    }

    [Fact]
    public void Spending_without_enough_coins_shows_the_notice()
    {
        using var world = new ScreensWorld(() => PlayerData.Coin = 5);
        world.Host.Step();

        // With no failure callback given, a refusal shows the notice popup and leaves the 5 coins
        // alone.
        world.Game.gameManager.UseMoney(6);

        var popup = NotificationPopup.Instance!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("Not Enough Coin", popup.content.text);
        Assert.Equal(5, PlayerData.Coin);
    }

    /// <summary>
    /// A tag is a platform letter and a version between commas: a for Android, i for iOS and also
    /// for Linux. The closing comma keeps 1.4.2 from matching 1.4.20. When both lists hold the tag,
    /// only the forced panel opens.
    /// </summary>
    [Theory]
    [InlineData("Android", "1.4.3", ",a_1.4.2,,a_1.4.3,", "", true, false)]
    [InlineData("iOS", "1.4.3", ",a_1.4.2,,a_1.4.3,", "", false, false)]
    [InlineData("Android", "1.4.20", ",a_1.4.2,", "", false, false)]
    [InlineData("Android", "1.4.2", ",a_1.4.20,", ",a_1.4.2,", false, true)]
    [InlineData("Linux", "1.4.2", "", ",i_1.4.2,", false, true)]
    [InlineData("Linux", "1.4.2", ",i_1.4.2,", ",i_1.4.2,", true, false)]
    [InlineData("Android", "1.4.2", "", "", false, false)]
    public void The_version_gate_matches_whole_tags_of_the_platform(string platform, string version, string force, string legacy, bool forced, bool asked)
    {
        // Opened before the world is built, so that a tag logged during its start-up is caught.
        using var log = new LogCapture();
        using var world = new ScreensWorld(() =>
        {
            var device = (HeadlessDeviceServices)Device.services;
            device.PlatformName = platform;
            device.AppVersion = version;
            StoredSettings.SetString("FORCE_VERSION", force);
            StoredSettings.SetString("LEGACY_VERSION", legacy);
        });
        world.Host.Step();

        Assert.Equal(forced, world.Screens.forceUpdatePanel!.gameObject.activeSelf);
        Assert.Equal(asked, world.Screens.legacyUpdatePanel!.gameObject.activeSelf);
        Assert.True(log.Contains(LogLevel.Debug, "," + (platform == "Android" ? "a" : "i") + "_" + version + ","));
    }

    /// <summary>
    /// Coins pick their icon by amount: place 4 below 100, 5 from 100 to 499, 6 from 500. The
    /// power-ups take places 0 to 3 and skins take 7.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 99, 4)]
    [InlineData(RewardType.Coin, 100, 5)]
    [InlineData(RewardType.Coin, 499, 5)]
    [InlineData(RewardType.Coin, 500, 6)]
    [InlineData(RewardType.Speed, 3, 0)]
    [InlineData(RewardType.Magnet, 1, 1)]
    [InlineData(RewardType.XFood, 1, 2)]
    [InlineData(RewardType.Zoom, 1, 3)]
    [InlineData(RewardType.Skin, 12, 7)]
    public void Each_reward_has_its_icon(RewardType reward, int number, int icon)
    {
        using var world = new ProgressionWorld();
        var icons = Enumerable.Range(0, 8).Select(i => new Sprite("icon" + i, "test", 0, 0, 1, 1, Vector2.Zero, 64)).ToList<Sprite?>();
        world.Manager.spriteRewards = icons;
        Assert.Same(icons[icon], world.Manager.GetSpriteReward(reward, number));
    }

    [Fact]
    public void The_shipped_scene_has_an_icon_for_every_reward()
    {
        using var world = new ProgressionWorld();
        // GetSpriteReward picks from places 0 to 7, so a shorter list or an empty slot in the
        // scene would leave a reward without its icon.
        Assert.Equal(8, world.Manager.spriteRewards.Count);
        Assert.All(world.Manager.spriteRewards, Assert.NotNull);
    }

    [Fact]
    public void Small_medium_and_large_coin_rewards_show_three_different_icons()
    {
        using var world = new ProgressionWorld();
        // Below 100, 100 to 499, and 500 or more.
        var icons = new[] { 99, 100, 499, 500 }.Select(n => world.Manager.GetSpriteReward(RewardType.Coin, n)).ToArray();
        Assert.Same(icons[1], icons[2]);
        Assert.Equal(3, icons.Distinct().Count());
        Assert.DoesNotContain(world.Manager.GetSpriteReward(RewardType.Speed, 1), icons);
    }

    [Fact]
    public void The_store_page_opens_through_the_allow_list()
    {
        using var world = new ProgressionWorld();
        var device = (HeadlessDeviceServices)Device.services;
        world.Manager.GoToStore();
        Assert.Equal(new[] { "https://morvane.game/download" }, device.OpenedUrls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_sets_the_frame_rate_fixes_the_rating_time_and_shows_the_log_viewer_to_listed_devices(bool listed)
    {
        using var host = new HeadlessHost(new HostOptions { Settings = new MemorySettingsStore() });
        GameClock.Use(() => ProgressionWorld.Start);
        // Each id in the list is closed by a comma, so the listed case ends in one too.
        StoredSettings.SetString("DEVICE_CHEAT", listed ? "other," + Device.uniqueIdentifier + "," : "other,");
        var managers = new GameObject("Managers");
        // The object stays inactive while the component is added, so the start-up code waits until
        // SetActive(true) and finds logView already assigned.
        managers.SetActive(false);
        var manager = managers.AddComponent<GameManager>();
        manager.logView = new GameObject("LogView");

        managers.SetActive(true);

        Assert.Equal(60, Application.targetFrameRate);
        // The rating time stores its default at the first read, so the key's presence shows that
        // start-up has fixed it.
        Assert.True(StoredSettings.HasKey("TimeToPopupRateUs"));
        Assert.Equal(listed, manager.logView.activeSelf);
    }

    [Fact]
    public void A_replay_leaves_the_match_and_plays_a_new_one_of_the_same_mode()
    {
        using var world = new ProgressionWorld();
        var returned = 0;
        var handle = EventManager.exitGamePlay.AddListener(() => returned++, null);
        world.Game.StartMatch(Mode.Survival);
        // Lets the match clock move off zero, so that the 0 after the replay shows a new match.
        world.Host.RunSeconds(1);

        world.Manager.Replay();

        handle.Dispose();
        Assert.Equal(1, returned);
        Assert.True(world.Game.matchRoot.activeSelf);
        Assert.Equal(2, PlayerData.SurvivalCount);
        Assert.Equal(0, world.Match.timePlayGame);
        // Snakes left active from the first match would push the number above 50.
        Assert.Equal(50, world.Match.listSnake.Count(s => s.gameObject.activeSelf));
        Assert.NotNull(world.Match.snakePlayer);
        Assert.Equal(Mode.Survival, world.Manager.mode);
    }

    [Fact]
    public void A_tester_control_makes_every_pellet_worth_ten()
    {
        using var world = new ProgressionWorld();
        world.Manager.FaceScaleScore();
        Assert.Equal(10, GameConfig.SCALE_SCORE_FOOD.value);
        // The default of 1 tells a stored 10 from a value changed only in memory.
        Assert.Equal(10, StoredSettings.GetFloat("SCALE_SCORE_FOOD", 1));
    }

    [Fact]
    public void The_skin_check_names_exactly_the_skins_no_quest_wins()
    {
        using var world = new ProgressionWorld();
        using var log = new LogCapture();
        world.Manager.LogMissSkinConfig();
        // Every skin is won by a quest, except those owned from the start and those the level-up and daily rewards pay.
        var missing = log.Messages(LogLevel.Error).Where(m => m.StartsWith("Miss skin in quest ", StringComparison.Ordinal)).ToList();
        var content = world.Game.content;
        var rewardSkins = content.levelUpConfig.listLevelReward.SelectMany(row => row.listReward)
            .Concat(content.dailyRewardConfig.dailyRewards)
            .Where(reward => reward.reward == RewardType.Skin)
            .Select(reward => reward.number);
        // Skins above 0 marked Included are owned from the start, and the reward skins are added
        // to them. There is no Distinct and the comparison is ordered, so a skin in both groups
        // would be expected twice, and the check must report skins in ascending order.
        var expected = content.skinRarityConfig.skinRarityDatas
            .Where(row => row.skin > 0 && row.skinRarityType == SkinRarityType.Included)
            .Select(row => row.skin)
            .Concat(rewardSkins)
            .Order()
            .Select(skin => "Miss skin in quest " + skin);
        Assert.Equal(expected, missing);
    }
}
