namespace Morvane.Tests.Screens;

/// <summary>The shop's power-up shelf and the upgrade screen, pressed through the real scene.</summary>
public sealed class PowerupShopTests
{
    private static ShopPack OpenShelf(ScreensWorld world)
    {
        world.Screens.SetActiveShop(true, null);
        world.Host.Step();
        return world.Screens.shopPanel!.packBackGround.GetComponentInChildren<ShopPack>()!;
    }

    /// <summary>The buy button that shows on an item (exactly one does).</summary>
    private static string Offer(PowerupItemInShop item)
    {
        var shown = new[] { ("coin", item.buyButtonCoin), ("video", item.buyButtonVideo), ("free", item.buyButtonFree) }
            .Where(b => b.Item2.Shown()).Select(b => b.Item1).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    [Fact]
    public void Coins_buy_one_power_up_while_they_last_and_a_short_balance_spends_nothing()
    {
        // No free power-up today: it was taken an hour ago. The price is the configuration's.
        using var world = MenuScene.AtMenus(() =>
        {
            GameConfig.COIN_BUY_POWERUP.value = 180;
            PlayerData.Coin = 450;
            PlayerData.SpeedCount = 0;
            PlayerData.MagnetCount = 0;
            PlayerData.TimeFreePowerupInShop = MenuScene.Today.AddHours(-1);
        });
        var shelf = OpenShelf(world);
        Assert.Equal("180", shelf.speed.price.text);
        Assert.Equal("coin", Offer(shelf.speed));

        world.Click(shelf.speed.buyButtonCoin);
        world.Click(shelf.speed.buyButtonCoin);
        Assert.Equal((90, 2), (PlayerData.Coin, PlayerData.SpeedCount));
        Assert.Equal("x2", shelf.speedCount.text);
        // 90 coins do not reach: every item now offers its video instead.
        Assert.All(new[] { shelf.magnet, shelf.energy, shelf.speed, shelf.zoom }, item => Assert.Equal("video", Offer(item)));

        // A balance that fell behind the shelf's back: the press is refused with the notice.
        PlayerData.Coin = 250;
        EventManager.changeResource.Invoke();
        PlayerData.Coin = 150;
        world.Click(shelf.magnet.buyButtonCoin);
        Assert.Equal("Not Enough Coin", world.NoticeText());
        Assert.Equal((150, 0), (PlayerData.Coin, PlayerData.MagnetCount));

        world.WatchVideoFor(shelf.magnet.buyButtonVideo);
        Assert.Equal((150, 1), (PlayerData.Coin, PlayerData.MagnetCount));
        Assert.Equal("x1", shelf.magnetCount.text);
    }

    [Fact]
    public void The_free_power_up_is_offered_once_a_day_on_the_drawn_kind_only()
    {
        var now = MenuScene.Today;
        using var world = MenuScene.AtMenus(() =>
        {
            GameClock.Use(() => now);
            PlayerData.Coin = 0;
            PlayerData.XFoodCount = 0;
            PlayerData.TimeFreePowerupInShop = MenuScene.Today.AddDays(-1);
            PlayerData.CurrentPowerupFree = Powerup.XFood;
        });
        var shop = world.Screens.shopPanel!;
        var shelf = OpenShelf(world);
        Assert.Equal("free", Offer(shelf.energy));
        Assert.Equal("video", Offer(shelf.magnet));
        Assert.False(shop.notiPack.activeSelf);
        // Away from the shelf, its tab carries the badge.
        world.Click(shop.rareButton);
        Assert.True(shop.notiPack.activeSelf);
        world.Click(shop.packButton);

        world.Click(shelf.energy.buyButtonFree);
        Assert.Equal(1, PlayerData.XFoodCount);
        Assert.Equal(now, PlayerData.TimeFreePowerupInShop);
        Assert.All(new[] { shelf.magnet, shelf.energy, shelf.speed, shelf.zoom }, item => Assert.Equal("video", Offer(item)));
        world.Click(shop.epicButton);
        Assert.False(shop.notiPack.activeSelf);

        // A second short of a day it is still closed; at the day it opens on the newly drawn kind.
        now = MenuScene.Today.AddDays(1).AddSeconds(-1);
        world.Click(shop.packButton);
        Assert.DoesNotContain(new[] { shelf.magnet, shelf.energy, shelf.speed, shelf.zoom }, item => Offer(item) == "free");
        now = MenuScene.Today.AddDays(1);
        world.Click(shop.backButton);
        world.Screens.SetActiveShop(true, null);
        world.Host.Step();
        var offered = new[] { shelf.magnet, shelf.energy, shelf.speed, shelf.zoom }.Single(item => Offer(item) == "free");
        Assert.Equal(PlayerData.CurrentPowerupFree, offered.powerupType);
    }

    [Fact]
    public void An_upgrade_is_paid_with_coins_or_once_per_run_with_a_video()
    {
        var store = new MemorySettingsStore();
        using (var world = new ScreensWorld(() =>
               {
                   PlayerData.InfinityCount = 1;
                   PlayerData.SpeedLevel = 3;
                   PlayerData.ZoomLevel = 2;
                   PlayerData.Coin = 1000;
               }, store))
        {
            world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
            world.Screens.SetActiveBoosts(true);
            world.Host.Step();
            var speed = UpgradeRows(world).speed;
            var zoom = UpgradeRows(world).zoom;
            Assert.Equal("9.5s", speed.time.text);
            Assert.Equal("1600", speed.coin.text);

            // 1000 coins do not reach 1600: the notice, nothing spent, and the video is offered.
            world.Click(speed.buttonCoin);
            Assert.Equal("Money No Enough", world.NoticeText());
            Assert.Equal((1000, 3), (PlayerData.Coin, PlayerData.SpeedLevel));
            Assert.True(speed.buttonVideo.Shown());
            Assert.False(speed.buttonCoin.Shown());

            world.WatchVideoFor(speed.buttonVideo);
            // The top of a five-level table: the max marker and no buttons.
            Assert.Equal(4, PlayerData.SpeedLevel);
            Assert.Equal("11s", speed.time.text);
            Assert.True(speed.max.activeSelf);
            Assert.False(speed.buttonCoin.Shown() || speed.buttonVideo.Shown());

            // Zoom 2 → 3 costs 900 of the 1000 coins; then 100 do not reach 1400, and this run's video is spent.
            world.Click(zoom.buttonCoin);
            Assert.Equal((100, 3), (PlayerData.Coin, PlayerData.ZoomLevel));
            Assert.Contains(world.Analytics.events, e => e == "UpgradePowerup: Level=001, Powerup=Zoom, LevelPowerup=003");
            world.Click(zoom.buttonCoin);
            Assert.Equal("Money No Enough", world.NoticeText());
            Assert.False(zoom.buttonVideo.Shown());
            Assert.True(zoom.buttonCoin.Shown());
        }

        // A new run of the app may pay one upgrade by video again.
        using (var relaunch = new ScreensWorld(() => { }, store))
        {
            relaunch.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
            relaunch.Screens.SetActiveBoosts(true);
            relaunch.Host.Step();
            var zoom = UpgradeRows(relaunch).zoom;
            Assert.Equal(3, PlayerData.ZoomLevel);
            relaunch.Click(zoom.buttonCoin);
            Assert.True(zoom.buttonVideo.Shown());
        }
    }

    private static BoostsUpgrade UpgradeRows(ScreensWorld world) =>
        world.Screens.boostsPanel!.GetComponentInChildren<BoostsUpgrade>()!;

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_upgrade_badge_lights_when_the_cheapest_next_level_is_affordable(int coins, bool badge)
    {
        using var world = MenuScene.AtMenus(() => PlayerData.Coin = coins);
        // Magnet, speed and food cost 300 at level 0; zoom is at its top level and costs nothing more.
        PlayerData.ZoomLevel = 4;
        Assert.Equal(badge, BoostsPanel.ActiveNoti());
    }
}
