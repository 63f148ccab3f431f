using Morvane.Tests.Screens;

namespace Morvane.Tests.Ads;

/// <summary>Helpers over the real scene for the ad tests: the house network, its overlay, a video request.</summary>
internal static class AdsScene
{
    public static HouseAds House(this ScreensWorld world) => world.Game.houseAds;

    public static HouseAdOverlay Overlay(this ScreensWorld world) => (HouseAdOverlay)world.Game.houseAds.stage.screen!;

    public static void Tune(this ScreensWorld world, Func<HouseAdTuning, HouseAdTuning> change) =>
        world.House().tuning = change(world.House().tuning);

    public static bool VideoOnScreen(this ScreensWorld world) =>
        world.Overlay().gameObject.activeSelf && world.Overlay().videoView.activeSelf;

    public static bool CardOnScreen(this ScreensWorld world) =>
        world.Overlay().gameObject.activeSelf && world.Overlay().appOpenView.activeSelf;

    /// <summary>Runs until a rewarded video is loaded; fails the test if none comes within a minute.</summary>
    public static void WaitForVideo(this ScreensWorld world) =>
        Assert.True(world.Host.RunUntil(() => AdsMgr.Instance.IsRewardedAdReady(), 64 * 60), "a video should load");

    /// <summary>Asks for a revive video; the returned counter grows each time its reward runs.</summary>
    public static RewardCounter RequestRevive(this ScreensWorld world)
    {
        var counter = new RewardCounter();
        AdsManager.Instance!.ShowVideoReward(counter.Earn, new ParameterEvent().AddCurrentLevel().AddRewardFor(RewardFor.Revive));
        return counter;
    }

    public static List<string> EventNames(this ScreensWorld world) =>
        world.Analytics.events.Select(e => e.Split(':')[0]).ToList();
}

internal sealed class RewardCounter
{
    public int count;
    public float timeScaleSeen = -1;

    public void Earn()
    {
        count++;
        timeScaleSeen = Time.timeScale;
    }
}
