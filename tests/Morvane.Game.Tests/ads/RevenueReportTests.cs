/*
 * Checks how ad revenue reaches analytics: impressions are reported as they come, while their
 * amounts add up in the settings until a threshold event sends the total and sets it back to 0.
 * Most tests build a GameWorld, hook in a recorder with Analytics(), fix GameClock and call
 * AnalyticsRevenueAds.SendEvent directly, then read the recorded events and the two stored keys.
 * The last test lets a watched video produce the revenue instead. The world has to come first,
 * since the recorder is handed to its CloudServicesManager.
 */
using System.Globalization;
using Morvane.Tests.Progression;
using Morvane.Tests.Screens;

namespace Morvane.Tests.Ads;

public sealed class RevenueReportTests
{
    /// <summary>
    /// The running total. Both keys end in the name of the ad format and are spelled out here, so a
    /// renamed key, which would lose the players' saved values, fails these tests.
    /// </summary>
    private const string CacheKey = "revenueAdvideo_rewarded";
    /// <summary>
    /// The time of the last threshold event, from which the days are counted.
    /// </summary>
    private const string LastKey = "time_login_check_rev" + "video_rewarded";

    [Fact]
    public void Small_revenues_add_up_to_one_threshold_event_when_they_reach_the_minimum()
    {
        using var world = new GameWorld();
        var analytics = Analytics();
        GameClock.Use(() => new DateTime(2026, 3, 10, 15, 0, 0), TimeZoneInfo.Utc);

        // 0.3 + 0.4 = 0.7 stays under the minimum, and 0.35 more makes 1.05, which reaches it. So
        // the third impression sends its own event and then the threshold event with the whole
        // sum.
        foreach (var revenue in new[] { 0.3, 0.4, 0.35 })
            AnalyticsRevenueAds.SendEvent(Impression(revenue), AdFormat.video_rewarded);

        Assert.Equal(new[] { "ad_impression_mediation", "ad_impression_mediation", "ad_impression_mediation", "ad_impression_threshold" },
            analytics.events.Select(e => e.Split(':')[0]));
        Assert.Equal("ad_impression_threshold: ad_platform=morvane house, ad_source=Morvane House, ad_unit_name=unit-1, currency=USD, value=1.05, placement=, country_code=DE, ad_format=video_reward",
            analytics.events[3]);
        // The default of -1 tells a total that was reset to 0 from one that was never stored.
        Assert.Equal(0f, world.Host.Settings.GetFloat(CacheKey, -1f));
        Assert.Equal("2026-03-10T15:00:00.0000000", world.Host.Settings.GetString(LastKey, ""));
    }

    /// <summary>
    /// Days are midnights passed, not spans of 24 h: 23:50 to 00:05 is 15 minutes and counts as one
    /// day, while 00:10 to 23:59 counts as none. Text that is no date sends at once; empty text,
    /// meaning no event so far, does not.
    /// </summary>
    [Theory]
    [InlineData("after the midnight that follows", "2026-03-10T23:50:00.0000000", "2026-03-11 00:05", 1, true)]
    [InlineData("later the same day", "2026-03-10T00:10:00.0000000", "2026-03-10 23:59", 1, false)]
    [InlineData("two days asked, one midnight passed", "2026-03-10T23:50:00.0000000", "2026-03-11 23:00", 2, false)]
    [InlineData("two days asked, two midnights passed", "2026-03-10T23:50:00.0000000", "2026-03-12 00:01", 2, true)]
    [InlineData("text that is no date", "last tuesday", "2026-03-10 12:00", 1, true)]
    [InlineData("empty text", "", "2026-03-10 12:00", 1, false)]
    public void A_small_revenue_is_sent_at_once_when_enough_days_passed_since_the_last_threshold_event(
        string _, string last, string now, int days, bool sent)
    {
        using var world = new GameWorld();
        var analytics = Analytics();
        GameClock.Use(() => DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), TimeZoneInfo.Utc);
        world.Host.Settings.SetString(LastKey, last);
        // 0.25 stored plus 0.01 now makes 0.26, well under the minimum, so only the days can
        // trigger the event.
        world.Host.Settings.SetFloat(CacheKey, 0.25f);
        AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE = days;

        AnalyticsRevenueAds.SendEvent(Impression(0.01), AdFormat.video_rewarded);

        var threshold = analytics.events.SingleOrDefault(e => e.StartsWith("ad_impression_threshold", StringComparison.Ordinal));
        Assert.Equal(sent, threshold != null);
        // Not sent, the sum stays stored for next time; sent, it starts again at 0. Five decimals
        // allow for the rounding of a stored float.
        Assert.Equal(sent ? 0f : 0.26f, world.Host.Settings.GetFloat(CacheKey, -1f), 5);
        if (sent)
            Assert.Contains("value=0.26,", threshold);
    }

    [Fact]
    public void Dates_are_read_back_after_the_machine_changes_its_date_format_and_old_local_texts_still_read()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            using var world = new GameWorld();
            var analytics = Analytics();
            // The 25th: a day no month-first format can read as a month.
            var now = new DateTime(2026, 3, 25, 10, 0, 0);
            GameClock.Use(() => now, TimeZoneInfo.Utc);
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // 1.2 is over the minimum on its own, so this sends the event and stores its date
            // while the German format is active.
            AnalyticsRevenueAds.SendEvent(Impression(1.2), AdFormat.video_rewarded);

            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            now = new DateTime(2026, 3, 25, 18, 0, 0);
            // Same day and a small amount, so nothing is due. A date stored in German form would
            // be unreadable here, and unreadable text sends at once, which would show up as a
            // second event.
            AnalyticsRevenueAds.SendEvent(Impression(0.1), AdFormat.video_rewarded);
            Assert.Single(analytics.events, e => e.StartsWith("ad_impression_threshold", StringComparison.Ordinal));

            // A value an older build wrote in the machine's own format is still a date, not "unreadable".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            world.Host.Settings.SetString(LastKey, "25.03.2026 09:00:00");
            AnalyticsRevenueAds.SendEvent(Impression(0.1), AdFormat.video_rewarded);
            Assert.Single(analytics.events, e => e.StartsWith("ad_impression_threshold", StringComparison.Ordinal));
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture can't spill over into
            // other tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("Headless", false)]
    [InlineData("Android", true)]
    public void A_watched_video_reports_its_revenue_and_only_an_Android_build_sends_the_impression_event(string platform, bool impression)
    {
        using var world = new ScreensWorld(() =>
        {
            PlayerData.InfinityCount = 1;
            Device.Use(new HeadlessDeviceServices { PlatformName = platform });
        });
        world.Tune(t => t with { revenuePerImpression = 0.4, countryCode = "FR" });
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        world.WaitForVideo();
        // Drops what the start of the game recorded, leaving only the events of this video.
        world.Analytics.events.Clear();

        world.RequestRevive();
        // One second is well short of the video's end: revenue is reported when the video is
        // shown, not when the reward is earned.
        world.Host.RunSeconds(1f);

        var revenue = world.Analytics.events.Where(e => e.StartsWith("ad_", StringComparison.Ordinal)).ToList();
        var expected = new List<string>
        {
            "ad_impression_mediation: ad_platform=morvane house, ad_source=Morvane House, ad_unit_name=, currency=USD, value=0.4, placement=, country_code=FR, ad_format=video_reward",
        };
        if (impression)
            expected.Add("ad_impression: ad_platform=Morvane House, ad_source=Morvane House, ad_unit_name=, ad_format=, value=0.4, currency=USD");
        Assert.Equal(expected, revenue);
    }

    /// <summary>
    /// Call it after the world is built, because Instance is null without one, and before the
    /// revenue is sent, or the events are missed.
    /// </summary>
    private static RecordingAnalytics Analytics()
    {
        var analytics = new RecordingAnalytics();
        CloudServicesManager.Instance!.InitializeAnalytics(analytics);
        return analytics;
    }

    private static ImpressionData Impression(double revenue) => new()
    {
        AdFormat = "video_reward",
        AdUnitIdentifier = "unit-1",
        CountryCode = "DE",
        NetworkName = HouseAds.NetworkName,
        Placement = "",
        Revenue = revenue,
    };
}
