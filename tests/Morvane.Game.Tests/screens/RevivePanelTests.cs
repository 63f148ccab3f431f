/*
 * Kills the player in an endless match and checks the revive offer: which buttons it shows, what
 * each way of reviving costs, and how its countdown leads to the result. AtRevive returns a world
 * with the offer just opened, so a test's timings count from there. Tests of the paid ways first
 * set NumberReviceFree to 0, because while a free revive is left the coin and video buttons stay
 * hidden.
 */
namespace Morvane.Tests.Screens;

public sealed class RevivePanelTests
{
    /// <summary>An endless match in which the player has just died and the revive offer is up.</summary>
    private static ScreensWorld AtRevive(Action? profile = null)
    {
        var world = ScreensWorld.InMatch(profile);
        world.DieAndAwaitRevive();
        return world;
    }

    [Fact]
    public void A_new_player_is_offered_only_the_free_revive_until_it_is_used()
    {
        using var world = AtRevive();
        var revive = world.Screens.revivePanel!;
        Assert.True(revive.reviveButtonFree.gameObject.activeSelf);
        Assert.False(revive.reviveButtonVideo.gameObject.activeSelf);
        Assert.False(revive.reviveButtonCoin.gameObject.activeSelf);

        world.Click(revive.reviveButtonFree);
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.True(world.Player.gameObject.activeSelf);
        // The free revive is spent, so the second death in the same match brings up the two paid
        // offers instead.
        Assert.Equal(0, PlayerData.NumberReviceFree);

        world.DieAndAwaitRevive();
        Assert.False(revive.reviveButtonFree.gameObject.activeSelf);
        Assert.True(revive.reviveButtonVideo.gameObject.activeSelf);
        Assert.True(revive.reviveButtonCoin.gameObject.activeSelf);
        Assert.Equal("500", revive.textCoinRevive.text);
    }

    [Fact]
    public void With_no_coin_price_the_coin_revive_is_hidden()
    {
        using var world = AtRevive(() =>
        {
            // Without this the coin button would be hidden by the free revive, and the test would
            // prove nothing about the price.
            PlayerData.NumberReviceFree = 0;
            GameConfig.COIN_REVIVE.value = 0;
        });
        var revive = world.Screens.revivePanel!;
        Assert.True(revive.reviveButtonVideo.gameObject.activeSelf);
        Assert.False(revive.reviveButtonCoin.gameObject.activeSelf);
    }

    [Fact]
    public void The_countdown_starts_at_ten_shows_decline_after_two_seconds_and_opens_the_result_at_zero()
    {
        using var world = AtRevive();
        var revive = world.Screens.revivePanel!;
        Assert.Equal("10", revive.textTime.text);
        Assert.False(revive.noThankButton.gameObject.activeSelf);
        // The waits add up to 1.9 and then 2.1 seconds, one on either side of the two-second mark.
        world.Host.RunSeconds(1.9f);
        Assert.False(revive.noThankButton.gameObject.activeSelf);
        world.Host.RunSeconds(0.2f);
        Assert.True(revive.noThankButton.gameObject.activeSelf);

        // Now 9.8 seconds in, the offer is still open; the next 0.3 carry it past ten.
        world.Host.RunSeconds(7.7f);
        Assert.True(world.Screens.isActiveRevive);
        world.Host.RunSeconds(0.3f);
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Screens.isActiveResult);
    }

    /// <summary>
    /// At a price of 500, 600 coins leave 100; 499 is one short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(600, true, 100)]
    [InlineData(499, false, 499)]
    public void Coins_revive_when_they_suffice_and_otherwise_the_notice_shows_and_the_countdown_runs_on(int coins, bool revived, int left)
    {
        using var world = AtRevive(() =>
        {
            PlayerData.NumberReviceFree = 0;
            PlayerData.Coin = coins;
        });
        var revive = world.Screens.revivePanel!;
        // The price is 500: the button looks pressable only when the coins cover it.
        Assert.Equal(revived ? 1f : RevivePanel.UnaffordableAlpha, revive.reviveCoinLook!.alpha);
        world.Click(revive.reviveButtonCoin);
        Assert.Equal(left, PlayerData.Coin);
        Assert.Equal(!revived, world.Screens.isActiveRevive);
        Assert.Equal(revived, world.Player.gameObject.activeSelf);
        if (!revived)
        {
            Assert.Equal("Not Enough Coin", NotificationPopup.Instance!.content.text);
            // The notice stands clear of the revive offer it answers.
            var notice = NotificationPopup.Instance!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(UIRects.Overlaps(notice, revive.reviveButtonCoin.GetComponent<RectTransform>()!.GetScreenRect()));
            // A whole countdown's length, so the result opens however little had run off before
            // the refused press.
            world.Host.RunSeconds(10f);
            Assert.True(world.Screens.isActiveResult);
        }
    }

    [Fact]
    public void A_watched_video_revives_and_the_countdown_stands_still_while_it_plays()
    {
        using var world = AtRevive(() => PlayerData.NumberReviceFree = 0);
        var revive = world.Screens.revivePanel!;
        // The video may need time to become ready, and the countdown can run meanwhile, so the
        // time left is read after this wait.
        Assert.True(world.Host.RunUntil(() => AdsMgr.Instance.IsRewardedAdReady(), 64 * 60));
        var left = revive.time;
        world.Click(revive.reviveButtonVideo);
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds - 1f);
        // Almost the whole video has played. A running countdown would have lost far more than the
        // 0.1 second allowed for the frames around the click.
        Assert.InRange(revive.time, left - 0.1f, left);
        // Carries on to half a second past the video's end, when the revive must have happened.
        world.Host.RunSeconds(1.5f);
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Player.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
    }
}
