namespace Morvane.Tests.Screens;

/// <summary>The shop through the real scene: tabs, the skin strip, getting, trying and wearing skins.</summary>
public sealed class ShopPanelTests
{
    private static ShopPanel OpenShop(ScreensWorld world)
    {
        world.Screens.SetActiveShop(true, null);
        world.Host.Step();
        return world.Screens.shopPanel!;
    }

    [Theory]
    // The first page (cells 0-3) needs no scroll; later cells scroll by quarter pages of
    // ceil(count / 4) pages; once the first unowned cell is on the last page the strip ends.
    [InlineData(0, 10, 0f)]
    [InlineData(3, 10, 0f)]
    [InlineData(5, 10, 1.25f / 3f)]
    [InlineData(6, 10, 0.5f)]
    [InlineData(7, 10, 1f)]
    [InlineData(8, 12, 2f / 3f)]
    [InlineData(9, 12, 1f)]
    public void The_strip_scrolls_to_the_first_unowned_skin(int first, int count, float expected)
    {
        Assert.Equal(expected, ShopPanel.GridScroll(first, count), 4);
    }

    [Fact]
    public void A_tab_selects_its_first_unowned_skin_and_scrolls_there_and_a_fully_owned_tab_starts_at_zero()
    {
        using var world = MenuScene.AtMenus();
        var shop = OpenShop(world);
        Assert.True(shop.packBackGround.activeSelf);
        Assert.False(shop.skinBackGround.activeSelf);

        // The six skins every player has lead the basic tab; the seventh is the first to win.
        world.Click(shop.basicButton);
        Assert.True(shop.skinBackGround.activeSelf);
        Assert.True(shop.onModeButton[1].activeSelf);
        Assert.Single(shop.onModeButton, o => o.activeSelf);
        Assert.Equal(12, shop.skinShops!.Count);
        Assert.Equal(6, shop.skinSelect!.skinId);
        Assert.Equal(0.5f, shop.skinScrollRect.horizontalNormalizedPosition, 3);
        Assert.True(shop.skinShops[6].select.activeSelf);
        Assert.True(shop.skinShops[0].tick.activeSelf);
        Assert.False(shop.skinShops[0].isLocked);
        Assert.True(shop.skinShops[6].isLocked);
        // A quest wins it: its progress shows, and a video can lend it for a match.
        Assert.True(shop.progress.Shown());
        Assert.True(shop.tryButton.Shown());
        Assert.False(shop.getButton.Shown());

        for (var skin = 6; skin < 12; skin++)
            PlayerData.OwnSkin(skin);
        world.Click(shop.rareButton);
        world.Click(shop.basicButton);
        Assert.Equal(0, shop.skinSelect!.skinId);
        Assert.Equal(0f, shop.skinScrollRect.horizontalNormalizedPosition, 4);
        Assert.True(shop.selectedButton.activeSelf);
        Assert.False(shop.progress.Shown());

        // Rebuilding a tab reuses the pooled cells rather than making more.
        var cells = shop.contentSkin.transform.childCount;
        world.Click(shop.rareButton);
        world.Click(shop.basicButton);
        Assert.Equal(cells, shop.contentSkin.transform.childCount);
    }

    [Fact]
    public void The_skin_strip_shows_arrows_where_more_skins_wait_and_an_arrow_or_a_wheel_notch_moves_one_cell()
    {
        using var world = ScreensWorld.AtHome();
        world.Click(world.Screens.homePanel!.shopButton);
        var shop = world.Screens.shopPanel!;
        world.Click(shop.basicButton);
        world.Host.Step();
        var hint = shop.skinScrollRect.GetComponent<ScrollHint>()!;
        // Twelve cells in a view of four, opened half-way: skins wait on both sides.
        Assert.Equal(0.5f, shop.skinScrollRect.horizontalNormalizedPosition, 3);
        Assert.True(hint.before.gameObject.activeSelf && hint.after.gameObject.activeSelf);

        // Eight cells are out of sight: a press moves one of them, an eighth of the way.
        world.Click(hint.before);
        Assert.Equal(0.375f, shop.skinScrollRect.horizontalNormalizedPosition, 3);
        for (var i = 0; i < 3; i++)
            world.Click(hint.before);
        world.Host.Step();
        Assert.Equal(0f, shop.skinScrollRect.horizontalNormalizedPosition, 3);
        Assert.False(hint.before.gameObject.activeSelf, "nothing waits before the first cell");
        Assert.True(hint.after.gameObject.activeSelf);

        // One wheel notch over the strip moves one cell on.
        world.Host.Input.SetPointer(UIScreen.ToInput(ScreensWorld.CentreOf(shop.skinScrollRect)), false);
        world.Host.Input.wheelDelta = 1;
        world.Host.Step();
        Assert.Equal(0.125f, shop.skinScrollRect.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void An_owned_skin_is_worn_with_use_and_the_marks_follow()
    {
        using var world = MenuScene.AtMenus();
        var shop = OpenShop(world);
        world.Click(shop.basicButton);
        // The strip opened on the first skin to win; the player scrolls back to the start.
        shop.skinScrollRect.horizontalNormalizedPosition = 0;
        world.Host.Step();
        var third = shop.skinShops![2];
        world.Click(third.button);
        Assert.Same(third, shop.skinSelect);
        Assert.True(shop.useButton.Shown());

        world.Click(shop.useButton);
        Assert.Equal(2, PlayerData.SkinLastUse);
        Assert.True(third.tick.activeSelf);
        Assert.False(shop.skinShops[0].tick.activeSelf);
        Assert.True(shop.selectedButton.activeSelf);
        Assert.False(shop.useButton.Shown());
    }

    [Fact]
    public void A_trial_skin_is_worn_in_the_next_match_only()
    {
        using var world = MenuScene.AtMenus();
        var shop = OpenShop(world);
        world.Click(shop.legendButton);
        var cell = shop.skinShops!.First(c => c.skinId == 38);
        world.Click(cell.button);
        Assert.True(shop.tryButton.Shown());

        world.WatchVideoFor(shop.tryButton);
        Assert.Equal(38, PlayerData.SkinTry);
        Assert.False(PlayerData.IsOwnSkin(38));
        Assert.False(cell.isLocked);
        Assert.True(cell.tryObject.activeSelf);
        Assert.False(shop.tryButton.Shown());
        Assert.False(shop.getButton.Shown());

        // The next match dresses the player in it; its end takes the trial back.
        world.Click(shop.backButton);
        PlayEndless(world);
        Assert.Equal(38, world.Player.skinId);
        world.DieAndDeclineRevive();
        Assert.Equal(-1, PlayerData.SkinTry);
        world.CloseRewardPopups();
        world.Click(world.Screens.resultPanel!.okButton);
        world.CloseRewardPopups();
        PlayEndless(world);
        Assert.Equal(PlayerData.SkinLastUse, world.Player.skinId);
    }

    [Fact]
    public void An_unlocked_skin_is_got_by_video_through_the_new_skin_popup()
    {
        using var world = MenuScene.AtMenus(() => PlayerData.UnLockSkin(6));
        var shop = OpenShop(world);
        world.Click(shop.basicButton);
        Assert.Equal(6, shop.skinSelect!.skinId);
        Assert.True(shop.getButton.Shown());
        var coins = PlayerData.Coin;

        world.WatchVideoFor(shop.getButton);
        Assert.True(PlayerData.IsOwnSkin(6));
        Assert.Equal(coins, PlayerData.Coin);
        var popup = world.Screens.newSkinPanel!;
        Assert.True(popup.Shown());
        Assert.Equal(6, popup.skinId);
        Assert.Equal(6, popup.skin.lastId);

        world.Click(popup.useButton);
        Assert.False(popup.Shown());
        Assert.Equal(6, PlayerData.SkinLastUse);
        // Closing the popup brings the shop's cell up to date.
        Assert.False(shop.skinShops![6].isLocked);
        Assert.True(shop.skinShops[6].tick.activeSelf);
        Assert.True(shop.selectedButton.activeSelf);
    }

    // A purchase brings the gain banner up at the foot of the screen: the balance it has just
    // changed stays in sight beside it, on the power-ups and on the skins alike.
    [Fact]
    public void A_power_up_bought_from_home_is_announced_clear_of_the_shops_coin_counter()
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => MenuScene.Today);
            GameConfig.COIN_BUY_POWERUP.value = 180;
            PlayerData.Coin = 1000;
            PlayerData.TimeFreePowerupInShop = MenuScene.Today.AddHours(-1);
        });
        world.Click(world.Screens.homePanel!.shopButton);
        var shop = world.Screens.shopPanel!;
        Assert.True(shop.packBackGround.activeInHierarchy);
        var counter = Assert.Single(Shown<MoneyBar>(shop));

        world.Click(shop.packBackGround.GetComponentInChildren<ShopPack>()!.speed.buyButtonCoin);

        var banner = world.Screens.rewardNotification!.anima;
        Assert.True(banner.gameObject.activeInHierarchy, "the power-up bought should be announced");
        Assert.Equal("820", counter.money.text);
        AssertApart(banner, counter);
        world.Click(shop.basicButton);
        Assert.Equal(new[] { counter }, Shown<MoneyBar>(shop));
        AssertApart(banner, counter);
    }

    private static List<T> Shown<T>(Component root) where T : Component
    {
        var all = new List<T>();
        root.gameObject.GetComponentsInChildren(all);
        return all.Where(c => c.gameObject.activeInHierarchy).ToList();
    }

    private static void AssertApart(Component a, Component b)
    {
        var (first, second) = (a.gameObject.GetComponent<RectTransform>()!.GetScreenRect(), b.gameObject.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.False(UIRects.Overlaps(first, second), $"{a.gameObject.name} at {first} covers {b.gameObject.name} at {second}");
    }

    [Fact]
    public void Back_leads_home_or_runs_the_close_callback_and_the_shop_reopens_on_the_power_ups()
    {
        using var world = MenuScene.AtMenus();
        var closed = 0;
        world.Screens.SetActiveShop(true, () => closed++);
        world.Host.Step();
        var shop = world.Screens.shopPanel!;
        world.Click(shop.epicButton);
        world.Click(shop.backButton);
        Assert.False(shop.Shown());
        Assert.Equal(1, closed);

        world.Screens.SetActiveShop(true, null);
        world.Host.Step();
        Assert.True(shop.packBackGround.activeSelf);
        Assert.Null(shop.callbackCloseShop);
        world.PressKey(KeyCode.Escape);
        Assert.False(shop.Shown());
        Assert.Equal(1, closed);
    }

    private static void PlayEndless(ScreensWorld world)
    {
        world.Click(world.OpenModes().infilityButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
    }
}
