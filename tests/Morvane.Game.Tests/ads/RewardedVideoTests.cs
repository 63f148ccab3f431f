/*
 * Plays rewarded videos over a running game and checks what they do to the reward, the clock, the
 * sound and the events. Each test waits for a loaded video, calls RequestRevive, which returns a
 * counter of how often that reward ran, and steps the host through the video or closes it early.
 * While a video is up the time scale is 0 and the sound is paused, and both go back afterwards.
 * Host seconds therefore keep passing while game time stands still, and the sums of seconds below
 * depend on that.
 */
using System.Collections;
using Morvane.Tests.Screens;

namespace Morvane.Tests.Ads;

public sealed class RewardedVideoTests
{
    private const float Frame = ScreensWorld.FrameSeconds;

    [Fact]
    public void A_video_watched_to_the_end_runs_the_reward_once_with_the_game_running_again()
    {
        using var world = ScreensWorld.InMatch();
        var attribution = new RecordingAttribution();
        AttributionTracking.Use(attribution);
        world.WaitForVideo();
        world.Analytics.events.Clear();

        var reward = world.RequestRevive();
        world.Host.Step();
        Assert.True(world.VideoOnScreen());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Reward in 6", world.Overlay().countdown.text);

        // Stops about half a second before the end to show that nothing is paid early; the next
        // second carries it past the end.
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds - 0.5f);
        Assert.Equal(0, reward.count);
        Assert.True(world.VideoOnScreen());
        world.Host.RunSeconds(1f);

        Assert.Equal(1, reward.count);
        // The time scale noted while the reward ran. A reward run before the game was released
        // would have seen 0.
        Assert.Equal(1f, reward.timeScaleSeen);
        Assert.False(world.VideoOnScreen());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
        var parameters = "Level=001, RewardFor=Revive";
        Assert.Equal(new[] { "Ads_Reward: " + parameters, "Ads_Reward_Success: " + parameters, "Ads_Reward_Earn: " + parameters },
            world.Analytics.events.Where(e => e.StartsWith("Ads_", StringComparison.Ordinal)));
        Assert.Equal(new[] { "af_rewarded_ad_eligible", "af_rewarded_ad_displayed" }, attribution.events.Take(2));

        // The next video loads behind it, and a later request is not paid twice.
        world.WaitForVideo();
        Assert.Contains("af_rewarded_api_called", attribution.events.Skip(2));
        // Ten more seconds with the next video loaded: loading alone must not run the old reward
        // again.
        world.Host.RunSeconds(10f);
        Assert.Equal(1, reward.count);
    }

    [Fact]
    public void A_video_closed_early_runs_no_reward_and_a_later_request_replaces_it()
    {
        using var world = ScreensWorld.InMatch();
        world.WaitForVideo();
        var closed = world.RequestRevive();
        world.Host.RunSeconds(2f);
        Assert.True(world.VideoOnScreen());

        world.Click(world.Overlay().closeVideo);
        world.Host.Step();
        Assert.False(world.VideoOnScreen());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
        // Longer than the 6 s countdown, so a reward that was only delayed by closing would have
        // run by now.
        world.Host.RunSeconds(10f);
        Assert.Equal(0, closed.count);
        Assert.DoesNotContain("Ads_Reward_Earn", world.EventNames());

        world.WaitForVideo();
        var watched = world.RequestRevive();
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);
        // The new request has taken the place of the old one, so finishing this video pays only
        // the new one.
        Assert.Equal(0, closed.count);
        Assert.Equal(1, watched.count);
    }

    [Fact]
    public void Game_time_stands_still_while_a_video_plays_so_a_countdown_waits_for_it()
    {
        using var world = ScreensWorld.InMatch();
        world.WaitForVideo();
        // A revive-style countdown on game time: 3 s, of which 1 s passes before the video.
        var countdownDone = false;
        // On the screen manager, which stays up whatever the match does meanwhile.
        world.Screens.StartCoroutine(Countdown(3f, () => countdownDone = true));
        world.Host.RunSeconds(1f);
        world.RequestRevive();
        world.Host.Step();
        // Taken once the video is up. From here on, game time and the player's position must stay
        // exactly equal, not just close.
        var frozenAt = Time.timeAsDouble;
        var head = world.Player.transform.position;

        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds - 1f);
        Assert.Equal(frozenAt, Time.timeAsDouble);
        Assert.Equal(head, world.Player.transform.position);
        // Brings the total to half a second past the video, so about 0.5 s of game time has run
        // since it closed.
        world.Host.RunSeconds(1.5f);
        Assert.False(world.VideoOnScreen());
        Assert.False(countdownDone);

        // Of the 3 s, 1 s passed before the video and 0.5 s after it, which leaves 1.5 s. Three
        // frames are added for rounding up to whole frames.
        world.Host.RunSeconds(2f - 0.5f + 3 * Frame);
        Assert.True(countdownDone);
    }

    [Fact]
    public void A_video_over_a_frozen_game_leaves_it_frozen()
    {
        // A first run: the match waits under the name tutorial with the clock at 0.
        using var world = new ScreensWorld();
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        world.WaitForVideo();

        var reward = world.RequestRevive();
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);

        Assert.Equal(1, reward.count);
        // The video puts back the time scale it found. Setting it to 1 would start the match
        // behind the tutorial.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(world.Screens.tutorialPanel.gameObject.activeSelf);
    }

    [Fact]
    public void With_no_video_ready_the_request_shows_the_notice_and_changes_nothing()
    {
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1);
        world.Tune(t => t with { loadFailShare = 1f });
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        // Kept to show that a refused request costs the player nothing.
        var coins = PlayerData.Coin;

        var reward = world.RequestRevive();
        world.Host.RunSeconds(1f);

        Assert.Equal("Video Ads are unvailable at the moment", NotificationPopup.Instance!.content.text);
        Assert.True(NotificationPopup.Instance.gameObject.activeSelf);
        Assert.False(world.Overlay().gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, reward.count);
        Assert.Equal(coins, PlayerData.Coin);
        Assert.Equal(new[] { "Ads_Reward", "Ads_Reward_Fail" }, world.EventNames().Where(e => e.StartsWith("Ads_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_video_that_fails_to_display_runs_no_reward_and_a_new_one_is_loaded()
    {
        using var world = ScreensWorld.InMatch();
        world.WaitForVideo();
        // Set after the video has loaded, so the loading works and only the display fails.
        world.Tune(t => t with { displayFailShare = 1f });
        using var log = new LogCapture();

        var reward = world.RequestRevive();
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 1f);

        Assert.Contains("Rewarded ad failed to display with error code: DisplayFailed", log.Messages(LogLevel.Warning));
        Assert.False(world.Overlay().gameObject.activeSelf);
        Assert.Equal(0, reward.count);
        Assert.Equal(1f, Time.timeScale);
        // A mark left over from the failed video would make the player's next real return look
        // like the game's own doing.
        Assert.False(AppOpenAdManager.isJustPauseByMediation);
        Assert.True(AdsMgr.Instance.IsRewardedAdReady(), "a new video should have loaded after the failed one");
    }

    private static IEnumerator Countdown(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }
}
