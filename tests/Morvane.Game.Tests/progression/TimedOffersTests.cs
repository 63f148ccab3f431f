/*
 * Checks the offers that open by clock, rank or match count: the free power-up, the rating prompt,
 * the daily reward and the gift. Each has a condition to query or try, and accepting it records a
 * time or count in PlayerData that closes it until the next wait is over. The tests therefore try
 * twice, or move the clock to just before and exactly onto the limit.
 */
namespace Morvane.Tests.Progression;

public class TimedOffersTests
{
    [Fact]
    public void The_free_power_up_is_given_once_a_day_and_the_next_kind_is_drawn_at_once()
    {
        using var install = new FreshInstall();
        GameRandom.InitState(3);
        var changes = 0;
        using var handle = EventManager.changeResource.AddListener(() => changes++, null);
        // This first read draws and stores the kind, so the offer taken below must be the same
        // one.
        var offered = PlayerData.CurrentPowerupFree;
        var stockBefore = PowerupStock.Get(offered);

        Assert.True(FreePowerupOffer.TryTake(out var taken));

        Assert.Equal(offered, taken);
        Assert.Equal(stockBefore + 1, PowerupStock.Get(offered));
        Assert.Equal(1, changes);
        Assert.Equal(install.now, PlayerData.TimeFreePowerupInShop);
        Assert.False(FreePowerupOffer.IsOpen);
        Assert.False(FreePowerupOffer.TryTake(out _));
        // A refused attempt raises no resource event.
        Assert.Equal(1, changes);

        install.Advance(TimeSpan.FromHours(23.99));
        Assert.False(PlayerData.IsFreePowerupInShop);
        // Together this makes exactly 24 hours, so the limit itself already counts as open.
        install.Advance(TimeSpan.FromHours(0.01));
        Assert.True(PlayerData.IsFreePowerupInShop);
    }

    [Fact]
    public void Power_up_stock_changes_by_kind()
    {
        using var install = new FreshInstall();
        // A different amount for each kind, on top of the one in stock at the start, reveals any
        // kind wired to the wrong counter.
        PowerupStock.Add(Powerup.Speed, 2);
        PowerupStock.Add(Powerup.Magnet, 3);
        PowerupStock.Add(Powerup.XFood, 4);
        PowerupStock.Add(Powerup.Zoom, 5);
        Assert.Equal((3, 4, 5, 6), (PlayerData.SpeedCount, PlayerData.MagnetCount, PlayerData.XFoodCount, PlayerData.ZoomCount));
    }

    [Fact]
    public void The_first_rating_prompt_comes_minutes_after_the_first_start()
    {
        using var install = new FreshInstall();
        PlayerData.LastTimeRank = 3;
        // The default prompt time has to be fixed once: recomputed from the clock on each read, it
        // would stay ten minutes ahead and never fall due.
        Assert.False(RatingPrompt.IsDue());
        install.Advance(TimeSpan.FromMinutes(9));
        Assert.False(RatingPrompt.IsDue());
        install.Advance(TimeSpan.FromMinutes(1));
        Assert.True(RatingPrompt.IsDue());

        // Dismissing starts a new wait of twelve hours, whereas rating ends the prompts for good.
        RatingPrompt.Dismiss();
        install.Advance(TimeSpan.FromHours(11));
        Assert.False(RatingPrompt.IsDue());
        install.Advance(TimeSpan.FromHours(1));
        Assert.True(RatingPrompt.IsDue());

        RatingPrompt.Rate();
        Assert.False(RatingPrompt.IsDue());
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(-1, true)]
    public void The_rating_prompt_needs_a_top_finish(int lastRank, bool due)
    {
        using var install = new FreshInstall();
        // Twelve hours back makes the time condition true, leaving the rank to decide: 5 passes, 6
        // does not, and -1, the default rank, passes.
        PlayerData.TimeToPopupRateUs = install.now.AddHours(-12);
        PlayerData.LastTimeRank = lastRank;
        Assert.Equal(due, RatingPrompt.IsDue());
    }

    [Theory]
    // last claim, now, claimable
    [InlineData("2025-03-09T23:59", "2025-03-10T00:00", true)]
    [InlineData("2025-03-10T00:00", "2025-03-10T23:59", false)]
    [InlineData("2025-02-10T12:00", "2025-03-10T12:00", true)]
    [InlineData("2025-03-11T08:00", "2025-03-10T12:00", true)]
    public void The_daily_reward_is_claimable_once_per_calendar_day(string last, string now, bool claimable)
    {
        // Calendar dates are compared, not elapsed hours: one minute across midnight is enough.
        // The February case catches comparing only the day of the month, and a last claim dated
        // tomorrow does not block today's.
        using var install = new FreshInstall(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        PlayerData.LastDailyCheckin = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(claimable, DailyRewardClaim.CanClaim);
    }

    [Fact]
    public void Each_claim_grants_the_next_day_in_order()
    {
        using var install = new FreshInstall();
        var granted = new List<(int day, int counter)>();
        // Notes the counter at the moment of granting, which shows whether it moved before or
        // after.
        void Grant(int day) => granted.Add((day, PlayerData.DailyCheckin));

        Assert.True(DailyRewardClaim.TryClaim(Grant));
        Assert.False(DailyRewardClaim.TryClaim(Grant));
        install.Advance(TimeSpan.FromDays(1));
        Assert.True(DailyRewardClaim.TryClaim(Grant));

        // The reward is granted before the counter moves on.
        Assert.Equal(new[] { (0, 0), (1, 1) }, granted);
        Assert.Equal(2, PlayerData.DailyCheckin);
        Assert.Equal(install.now, PlayerData.LastDailyCheckin);
    }

    [Theory]
    // last rank, matches played, matches at the last offer, offered
    [InlineData(10, 3, 0, true)]
    [InlineData(11, 3, 0, false)]
    [InlineData(1, 2, 0, false)]
    [InlineData(1, 8, 5, true)]
    [InlineData(1, 7, 5, false)]
    public void A_gift_needs_a_good_finish_and_enough_matches_since_the_last(int lastRank, int played, int lastOffer, bool offered)
    {
        using var install = new FreshInstall();
        PlayerData.LastTimeRank = lastRank;
        PlayerData.InfinityCount = played;
        PlayerData.LastPlayCountShowGift = lastOffer;

        // Needs rank 10 or better and three matches since the last offer: 8 - 5 = 3 passes, 7 - 5
        // = 2 does not. An offer stores the played count, so an immediate second try finds none
        // since.
        Assert.Equal(offered, GiftOffer.TryOffer());
        Assert.Equal(offered ? played : lastOffer, PlayerData.LastPlayCountShowGift);
        if (offered)
            Assert.False(GiftOffer.TryOffer());
    }
}
