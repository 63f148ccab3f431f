/*
 * Checks when rewarded videos are loaded and how failed loads are tried again. The tests steer the
 * house ad network through its tuning, where a share of 1 makes each load or display fail and 0
 * none, and note the game time of each failure. Running the host then moves that time on, so waits
 * of minutes pass without real waiting.
 */
using Morvane.Tests.Progression;

namespace Morvane.Tests.Ads;

public sealed class RewardedLoadingTests
{
    /// <summary>
    /// A quarter of a second keeps the long waits to few frames and is exact in binary, so added
    /// frame times don't drift.
    /// </summary>
    private const float Frame = 0.25f;

    [Fact]
    public void Failed_loads_are_retried_after_doubling_waits_capped_at_64_s_and_a_success_starts_again_at_2_s()
    {
        using var world = new GameWorld(frameSeconds: Frame);
        var analytics = new RecordingAnalytics();
        CloudServicesManager.Instance!.InitializeAnalytics(analytics);
        var house = world.Game.houseAds;
        // Loads fail without delay, so the gap between two failures is the retry wait alone.
        house.tuning = house.tuning with { loadDelaySeconds = 0f, loadFailShare = 1f };
        var failedAt = new List<double>();
        house.rewarded.events.loadFailed.AddListener(_ => failedAt.Add(Time.timeAsDouble));

        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f };
        // Eight waits lie between nine failures. They add up to 254 s, and with 10 s to spare that
        // gives 264 / 0.25 = 1056 frames as the limit.
        Assert.True(world.Host.RunUntil(() => failedAt.Count == expected.Length + 1, (int)((expected.Sum() + 10f) / Frame)));
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(failedAt[i + 1] - failedAt[i], expected[i], expected[i] + 3 * Frame);
        Assert.Equal(Enumerable.Range(1, expected.Length + 1).Select(n => "Load_Video: count=" + n),
            analytics.events.Where(e => e.StartsWith("Load_Video", StringComparison.Ordinal)));

        // A success resets the count: the next failure waits 2 s again.
        house.tuning = house.tuning with { loadFailShare = 0f };
        // Longer than the longest wait of 64 s, so the pending retry is sure to come and succeed.
        world.Host.RunSeconds(65f);
        var mediation = MediationAds.Instance!;
        Assert.True(mediation.IsRewardedAdReady());
        Assert.Equal(0, mediation.rewardedRetryAttempt);
        // The loaded video now fails to display, which asks for a new load, and that fails as
        // well: the first failure after a success.
        house.tuning = house.tuning with { loadFailShare = 1f, displayFailShare = 1f };
        failedAt.Clear();
        mediation.ShowRewardedAd(() => { });
        // 3 s hold the 2 s wait and no more, since the wait after it would be 4 s.
        world.Host.RunSeconds(2f + 4 * Frame);
        Assert.Equal(2, failedAt.Count);
        Assert.InRange(failedAt[1] - failedAt[0], 2f, 2f + 3 * Frame);
    }

    [Fact]
    public void Retries_wait_on_game_time_so_a_frozen_game_does_not_retry()
    {
        using var world = new GameWorld(frameSeconds: Frame);
        var house = world.Game.houseAds;
        house.tuning = house.tuning with { loadDelaySeconds = 0f, loadFailShare = 1f };
        var failures = 0;
        house.rewarded.events.loadFailed.AddListener(_ => failures++);
        world.Host.RunSeconds(1f);
        Assert.Equal(1, failures);

        Time.timeScale = 0;
        // On real time, retries would have come after 2, 6 and 14 s.
        world.Host.RunSeconds(30f);
        Assert.Equal(1, failures);
        Time.timeScale = 1;
        world.Host.RunSeconds(2f + 3 * Frame);
        Assert.Equal(2, failures);
    }

    [Fact]
    public void Until_the_network_has_started_no_video_is_ready()
    {
        using var world = new GameWorld(frameSeconds: Frame);
        Assert.False(AdsMgr.Instance.IsRewardedAdReady());
        world.Host.Step();
        Assert.False(AdsMgr.Instance.IsRewardedAdReady());
        world.Host.RunSeconds(HouseAdTuning.DefaultLoadDelaySeconds + 1f);
        Assert.True(AdsMgr.Instance.IsRewardedAdReady());
    }
}
