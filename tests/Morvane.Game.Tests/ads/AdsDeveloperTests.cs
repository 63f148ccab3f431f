/*
 * Covers the ways the house ad network is tuned and a demo key that plays one of its videos. The
 * first tests hand switch text straight to HouseAdsDeveloperMode.Apply, which returns either a
 * tuning or null with an error. The others run a ScreensWorld, where the tuning comes from stored
 * settings or a real key press leads to a video, its reward and an analytics event.
 */
using Morvane.Tests.Screens;

namespace Morvane.Tests.Ads;

public sealed class AdsDeveloperTests
{
    /// <summary>
    /// Switches are separated by commas, with or without a space, and combine freely. "demo" comes
    /// back through its own out value and leaves the tuning alone, "fail" equals a load share of 1,
    /// and "fast" shortens both times, from 1 to 0.1 s and from 6 to 2 s.
    /// </summary>
    [Theory]
    [InlineData("fail", false, 1f, 0f, 1f, 6f)]
    [InlineData("fast", false, 0f, 0f, 0.1f, 2f)]
    [InlineData("share=0.5", false, 0.5f, 0f, 1f, 6f)]
    [InlineData("display=0.25", false, 0f, 0.25f, 1f, 6f)]
    [InlineData("demo, fast", true, 0f, 0f, 0.1f, 2f)]
    [InlineData("share=0.5,demo,display=1", true, 0.5f, 1f, 1f, 6f)]
    public void Switches_set_the_house_network(string switches, bool demo, float loadFail, float displayFail, float delay, float video)
    {
        var tuning = HouseAdsDeveloperMode.Apply(new HouseAdTuning(), switches, out var withDemo, out var error);

        Assert.Null(error);
        Assert.Equal(demo, withDemo);
        Assert.Equal(new HouseAdTuning { loadFailShare = loadFail, displayFailShare = displayFail, loadDelaySeconds = delay, videoSeconds = video }, tuning);
    }

    /// <summary>
    /// A share must be a number from 0 to 1, and an unknown word is refused, not skipped.
    /// </summary>
    [Theory]
    [InlineData("share=1.5")]
    [InlineData("share=-0.1")]
    [InlineData("share=half")]
    [InlineData("always")]
    [InlineData("")]
    public void Anything_else_is_refused(string switches)
    {
        Assert.Null(HouseAdsDeveloperMode.Apply(new HouseAdTuning(), switches, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_stored_settings_tune_the_house_network_and_keep_each_value_in_range()
    {
        using var world = new ScreensWorld(() =>
        {
            StoredSettings.SetFloat(AdsSettings.HOUSE_LOAD_DELAY, 0.5f);
            StoredSettings.SetFloat(AdsSettings.HOUSE_VIDEO_LENGTH, 0f);
            StoredSettings.SetFloat(AdsSettings.HOUSE_LOAD_FAIL_SHARE, 3f);
            StoredSettings.SetFloat(AdsSettings.HOUSE_DISPLAY_FAIL_SHARE, 0.2f);
            StoredSettings.SetFloat(AdsSettings.HOUSE_REVENUE, 0.05f);
        });
        var tuning = world.House().tuning;
        Assert.Equal(0.5f, tuning.loadDelaySeconds);
        // Out-of-range settings are moved to the nearest bound: a length of 0 rises to the minimum
        // and a share of 3 drops to 1. The values already in range arrive unchanged.
        Assert.Equal(AdsSettings.MinVideoSeconds, tuning.videoSeconds);
        Assert.Equal(1f, tuning.loadFailShare);
        Assert.Equal(0.2f, tuning.displayFailShare);
        Assert.Equal(0.05, tuning.revenuePerImpression, 6);
    }

    [Fact]
    public void The_demo_key_plays_a_video_and_its_reward_shows_a_notice()
    {
        using var world = ScreensWorld.InMatch();
        world.Game.gameManager.gameObject.AddComponent<AdsDemo>();
        // The key is pressed only once a rewarded video is ready; this wait fails the test if none
        // loads within its limit.
        world.WaitForVideo();

        world.PressKey(KeyCode.V);
        Assert.True(world.VideoOnScreen());
        // The extra half second carries the run past the end of the video, so its reward has been
        // given before the checks.
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);

        Assert.False(world.VideoOnScreen());
        Assert.Equal(AdsDemo.REWARD_NOTICE, NotificationPopup.Instance!.content.text);
        Assert.Contains("Ads_Reward_Earn: Level=001, RewardFor=GetCoin", world.Analytics.events);
    }
}
