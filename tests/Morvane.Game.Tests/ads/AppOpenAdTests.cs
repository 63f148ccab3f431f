/*
 * Runs a whole simulated game and checks when the app-open card covers it: while loading from the
 * third start on, and after an absence of more than 10 s. Most return tests take one path:
 * ReturningPlayer gets the game past loading, the test waits until the manager holds an ad, then
 * GoAway, a jump of the clock, ComeBack and one step let the manager decide. GameClock reads a
 * local variable of the test, so time away is moved by hand while frames move game time. The ad
 * must be loaded before leaving, or a missing card would prove nothing.
 */
using Morvane.Tests.Screens;

namespace Morvane.Tests.Ads;

public sealed class AppOpenAdTests
{
    /// <summary>
    /// Noon leaves room for the longest absence here: 5 h later is 17:00 on the same date.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Unspecified);

    [Fact]
    public void The_first_two_starts_never_cover_the_loading_screen_and_the_third_does_until_closed()
    {
        // The store outlives the three worlds, so COUNT_OPEN_GAME goes 1, 2, 3 as it would over
        // real restarts. A new store in each round would keep it at 1.
        var store = new MemorySettingsStore();
        for (var start = 1; start <= 3; start++)
        {
            using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
            var covered = false;
            // Looks after each frame, because a card that came and went would be missed by one
            // look at the end. It stops at the first sight of the card, which leaves the card up
            // for the checks below.
            for (var frame = 0; frame < ScreensWorld.LoadingFrames && !covered; frame++)
            {
                world.Host.Step();
                covered = world.CardOnScreen();
            }
            Assert.Equal(start, store.GetInt(AppOpenAdManager.COUNT_OPEN_GAME, 0));
            Assert.Equal(start == 3, covered);
            if (!covered)
                continue;

            // The game stands still behind the card: the loading screen waits for it.
            Assert.Equal(0f, Time.timeScale);
            world.Host.RunSeconds(3f);
            Assert.True(world.Screens.loadingPanel!.gameObject.activeSelf);
            world.Click(world.Overlay().closeAppOpen);
            world.Host.Step();
            Assert.False(world.CardOnScreen());
            Assert.Equal(1f, Time.timeScale);
            // Loading time that passed before the card still counts, so a full TIME_LOADING after
            // closing is enough to finish it.
            world.Host.RunSeconds(LoadingPanel.TIME_LOADING);
            Assert.False(world.Screens.loadingPanel.gameObject.activeSelf);
            Assert.True(world.Screens.homePanel!.gameObject.activeSelf, "a returning player lands on home");
        }
    }

    [Fact]
    public void A_card_that_loads_after_the_loading_screen_has_gone_waits_for_a_return()
    {
        var store = new MemorySettingsStore();
        // Five earlier starts put this one past the uncovered first two, so the late load is the
        // only thing that keeps the card away.
        store.SetInt(AppOpenAdManager.COUNT_OPEN_GAME, 5);
        // Half a second longer than the loading screen lasts, so the card arrives when there is no
        // loading screen left to cover.
        store.SetFloat(AdsSettings.HOUSE_LOAD_DELAY, LoadingPanel.TIME_LOADING + 0.5f);
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
        var manager = AppOpen(world);
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");
        // One more frame with the card loaded gives the manager its chance to show it wrongly.
        world.Host.Step();
        Assert.False(AppOpenAdManager.canShowIsLoading);
        Assert.False(world.CardOnScreen());
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf, "a returning player lands on home");
    }

    [Fact]
    public void The_test_devices_from_the_settings_reach_the_network_and_malformed_ones_are_left_out()
    {
        // Opened before the world is built, so that warnings written while the game starts are
        // caught too.
        using var log = new LogCapture();
        var store = new MemorySettingsStore();
        // The middle entry has a blank on each side, yet the warning quotes it without them:
        // entries are trimmed before they are checked. The two good ids must arrive in the order
        // written.
        store.SetString(AdsSettings.TEST_DEVICE_IDS, "3f2504e0-4f89-11d3-9a0c-0305e82c3301, not-a-device ,6ba7b810-9dad-11d1-80b4-00c04fd430c8");
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
        world.Host.RunFrames(3);
        Assert.Equal(new[] { "3f2504e0-4f89-11d3-9a0c-0305e82c3301", "6ba7b810-9dad-11d1-80b4-00c04fd430c8" }, world.House().appOpen.testDevices);
        Assert.Contains("ADS_TEST_DEVICE_IDS: 'not-a-device' is not a device id in GUID form; left out", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void App_open_ads_are_off_at_start_when_the_setting_says_so()
    {
        var store = new MemorySettingsStore();
        store.SetInt(AppOpenAdManager.COUNT_OPEN_GAME, 5);
        // With the count at 5 a card would be due, so this 0 alone explains why there is none.
        store.SetInt(AppOpenAdManager.OPEN_ADS_ENABLE, 0);
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        // The setting stops the loading as well as the showing: the manager holds no ad at all.
        Assert.Null(AppOpen(world).ad);
        Assert.False(world.CardOnScreen());
    }

    /// <summary>
    /// The limit is strict: 11 s away shows the card, exactly 10 s does not. The 5 h row is 18000
    /// s, far over the limit, but by then the loaded card is too old to show. The first argument
    /// only names the row in the test output.
    /// </summary>
    [Theory]
    [InlineData("minimised 11 s", true, 11, true)]
    // Another window had the focus: on a desktop that is not going to the background.
    [InlineData("unfocused 11 s", false, 11, false)]
    [InlineData("minimised 10 s", true, 10, false)]
    [InlineData("minimised 5 h, card too old", true, 5 * 3600, false)]
    public void Coming_back_after_more_than_10_s_away_shows_the_card(string _, bool minimise, int secondsAway, bool shown)
    {
        var now = Start;
        // The lambda reads the variable itself, so each later change to it is what the game sees
        // as the current time.
        using var world = ReturningPlayer(() => now);
        var manager = AppOpen(world);
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");

        GoAway(minimise);
        // Only the clock jumps. No frame runs between leaving and returning, so the manager has to
        // measure the absence by GameClock and not by counting frames.
        now += TimeSpan.FromSeconds(secondsAway);
        ComeBack(minimise);
        world.Host.Step();

        Assert.Equal(shown, world.CardOnScreen());
        Assert.Equal(shown, manager.isShowingAd);
    }

    [Fact]
    public void Coming_back_from_a_trip_the_game_started_shows_no_card_and_the_next_return_does()
    {
        var now = Start;
        using var world = ReturningPlayer(() => now);
        var manager = AppOpen(world);
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");

        // Marks the coming absence as one the game caused, such as a trip to an ad's page. At 60 s
        // away, this mark is all that holds the card back.
        AppOpenAdManager.PauseByMediation();
        GoAway(minimise: true);
        now += TimeSpan.FromSeconds(60);
        ComeBack(minimise: true);
        world.Host.Step();
        Assert.False(world.CardOnScreen());
        // The return uses up the mark. If it stayed set, the equally long second trip below would
        // show no card either.
        Assert.False(AppOpenAdManager.isJustPauseByMediation);

        GoAway(minimise: true);
        now += TimeSpan.FromSeconds(60);
        ComeBack(minimise: true);
        world.Host.Step();
        Assert.True(world.CardOnScreen());

        // Closing it drops the card and loads the next one.
        world.Click(world.Overlay().closeAppOpen);
        world.Host.Step();
        Assert.False(world.CardOnScreen());
        Assert.Null(manager.ad);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "the next card should load");
    }

    [Fact]
    public void A_video_watched_without_leaving_does_not_swallow_the_next_real_return()
    {
        var now = Start;
        using var world = ReturningPlayer(() => now);
        var manager = AppOpen(world);
        world.WaitForVideo();
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");
        world.RequestRevive();
        // Half a second past the video's length, so it has closed by itself before the player
        // leaves.
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);
        Assert.False(world.VideoOnScreen());

        // If the video left its "the game caused this" mark set, this first real absence would be
        // taken for the game's own and the card would be lost.
        GoAway(minimise: true);
        now += TimeSpan.FromSeconds(30);
        ComeBack(minimise: true);
        world.Host.Step();
        Assert.True(world.CardOnScreen());
    }

    [Fact]
    public void No_card_covers_a_video_however_often_the_player_leaves_during_it()
    {
        var now = Start;
        using var world = ReturningPlayer(() => now);
        var manager = AppOpen(world);
        world.WaitForVideo();
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");
        world.RequestRevive();
        // The video needs a frame to come up. Leaving before that would test a game with no video
        // on screen.
        world.Host.Step();
        for (var trip = 0; trip < 2; trip++)
        {
            GoAway(minimise: false);
            now += TimeSpan.FromSeconds(30);
            ComeBack(minimise: false);
            world.Host.Step();
            Assert.True(world.VideoOnScreen());
            Assert.False(manager.isShowingAd);
            // Not even tried: the loaded card is kept for a later return.
            Assert.NotNull(manager.ad);
        }
    }

    [Fact]
    public void The_log_tells_each_step_of_a_card()
    {
        var now = Start;
        using var world = ReturningPlayer(() => now);
        // Set before the card loads, so the impression carries it: 0.02 is the value in the
        // "Received paid event" line below.
        world.House().tuning = world.House().tuning with { revenuePerImpression = 0.02 };
        var manager = AppOpen(world);
        Assert.True(world.Host.RunUntil(() => manager.ad != null, 64 * 5), "a card should load");
        // Opened only once the card is loaded, which keeps the messages about loading out of the
        // expected list.
        using var log = new LogCapture();

        GoAway(minimise: true);
        now += TimeSpan.FromSeconds(20);
        ComeBack(minimise: true);
        world.Host.Step();
        world.Click(world.Overlay().closeAppOpen);
        world.Host.Step();

        // Compares text and order exactly, odd spellings included, so a reworded log line has to
        // be changed here too. Attribution messages are dropped because they are not steps of the
        // card.
        Assert.Equal(new[]
        {
            "AppOpenAdManager.Instance.ShowAdIfAvailable",
            "ShowAdIfAvailable isJustPauseByMediation False, IsAdAvaiable True, isShongingAd False",
            "ad.Show();",
            "Displayed app open ad",
            "Recorded ad impression",
            "Received paid event. (currency: USD, value: 0.02",
            "Closed app open ad",
        }, log.Messages(LogLevel.Debug).Where(m => !m.StartsWith("Attribution", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_load_is_logged_and_not_retried_until_the_next_request()
    {
        using var log = new LogCapture();
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1);
        // A share of 1 makes each load fail.
        world.Tune(t => t with { loadFailShare = 1f });
        world.Host.RunSeconds(30f);
        // Thirty seconds and still one warning: unlike rewarded videos, which try again after 2 s,
        // a failed card waits for the next request.
        Assert.Equal(1, log.Count(LogLevel.Warning, "Failed to load the ad. (reason: No house app open ad is available)"));
        Assert.Null(AppOpen(world).ad);
    }

    /// <summary>
    /// Starts a game for a player who has played before, on the caller's clock, and runs it two
    /// frames beyond the loading screen. The caller owns the world and has to dispose it.
    /// </summary>
    private static ScreensWorld ReturningPlayer(Func<DateTime> now)
    {
        var world = new ScreensWorld(() =>
        {
            PlayerData.InfinityCount = 1;
            GameClock.Use(now, TimeZoneInfo.Utc);
        });
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        return world;
    }

    private static AppOpenAdManager AppOpen(ScreensWorld world) => world.Game.gameManager.GetComponent<AppOpenAdManager>()!;

    /// <summary>
    /// Minimising raises the pause event, while losing the focus to another window raises only the
    /// focus event; the game treats the two differently.
    /// </summary>
    private static void GoAway(bool minimise)
    {
        if (minimise)
            Application.RaisePause(true);
        else
            Application.RaiseFocus(false);
    }

    /// <summary>
    /// Needs the same flag as the GoAway before it, otherwise the event that began the absence is
    /// never answered by its opposite.
    /// </summary>
    private static void ComeBack(bool minimise)
    {
        if (minimise)
            Application.RaisePause(false);
        else
            Application.RaiseFocus(true);
    }
}
