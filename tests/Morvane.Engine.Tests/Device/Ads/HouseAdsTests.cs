/*
 * Drives the house ads on a headless host and checks when a rewarded load succeeds, fails or
 * becomes ready. Start builds and initialises a HouseAds on the host's loop, and LoadOutcomes uses
 * it to turn a run of loads into a list of failures and successes. Requests and shows are followed
 * by frames before their result is read, since the outcome arrives through the loop.
 */
namespace Morvane.Engine.Tests.Ads;

public class HouseAdsTests
{
    private const string Unit = "house-rewarded";

    [Fact]
    public void A_share_of_failed_loads_follows_its_own_seed_and_leaves_the_game_random_alone()
    {
        var first = LoadOutcomes(seed: 11, share: 0.5f, loads: 200, out var gameDrawAfter);
        var again = LoadOutcomes(seed: 11, share: 0.5f, loads: 200, out var gameDrawAgain);
        // With no loads this gives the first draw of a game random nobody else has touched, the
        // baseline for the comparison below.
        LoadOutcomes(seed: 11, share: 0f, loads: 0, out var gameDrawUntouched);
        var other = LoadOutcomes(seed: 12, share: 0.5f, loads: 200, out _);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // 200 loads at one half should fail about 100 times; 30 either way is some four standard
        // deviations, and the fixed seed makes the count repeatable.
        Assert.InRange(first.Count(failed => failed), 70, 130);
        Assert.Equal(gameDrawAfter, gameDrawAgain);
        Assert.Equal(gameDrawUntouched, gameDrawAfter);

        Assert.All(LoadOutcomes(seed: 11, share: 0f, loads: 20, out _), failed => Assert.False(failed));
        Assert.All(LoadOutcomes(seed: 11, share: 1f, loads: 20, out _), failed => Assert.True(failed));
    }

    [Fact]
    public void A_load_takes_its_delay_in_real_seconds_even_while_the_game_clock_is_stopped()
    {
        using var host = new HeadlessHost(new HostOptions { FrameSeconds = 0.1f });
        var house = Start(host, new HouseAdTuning { loadDelaySeconds = 1f });
        Time.timeScale = 0;
        house.rewarded.LoadRewardedAd(Unit);
        // Nine frames of 0.1 s stop short of the 1 s delay, and three more pass it, so rounding in
        // the summed time cannot decide the result.
        host.RunSeconds(0.9f);
        Assert.False(house.rewarded.IsRewardedAdReady(Unit));
        host.RunSeconds(0.3f);
        Assert.True(house.rewarded.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void A_video_without_a_screen_to_play_on_fails_to_display_and_is_spent()
    {
        using var host = new HeadlessHost();
        var house = Start(host, new HouseAdTuning { loadDelaySeconds = 0f });
        var failures = new List<string>();
        house.rewarded.events.displayFailed.AddListener(e => failures.Add(e.code));
        house.rewarded.LoadRewardedAd(Unit);
        host.RunFrames(3);

        house.rewarded.ShowRewardedAd(Unit);
        host.RunFrames(2);
        house.rewarded.ShowRewardedAd(Unit);
        host.RunFrames(2);

        // The first show spends the ad even though it fails, so the second finds none ready.
        Assert.Equal(new[] { "NoScreen", "AdNotReady" }, failures);
        Assert.Null(house.stage.showing);
    }

    private static List<bool> LoadOutcomes(int seed, float share, int loads, out float gameDraw)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var house = Start(host, new HouseAdTuning { loadDelaySeconds = 0f, loadFailShare = share }, seed);
        var outcomes = new List<bool>();
        house.rewarded.events.loadFailed.AddListener(_ => outcomes.Add(true));
        house.rewarded.events.loaded.AddListener(_ => outcomes.Add(false));
        for (var i = 0; i < loads; i++)
        {
            house.rewarded.LoadRewardedAd(Unit);
            host.RunFrames(2);
            // Spend a loaded ad, so the next request really loads.
            if (house.rewarded.IsRewardedAdReady(Unit))
            {
                house.rewarded.ShowRewardedAd(Unit);
                host.RunFrames(1);
            }
        }
        // Drawn after the loads: had any of them used the game random, this value would have
        // shifted.
        gameDraw = GameRandom.value;
        return outcomes;
    }

    private static HouseAds Start(HeadlessHost host, HouseAdTuning tuning, int seed = 11)
    {
        var house = new HouseAds(tuning, seed);
        house.Attach(host.Loop);
        house.rewarded.InitializeSdk();
        // Initialisation is complete only after a step, so tests receive ads that can already
        // load.
        host.Step();
        Assert.True(house.rewarded.isInitialized);
        return house;
    }
}
