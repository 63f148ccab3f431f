/*
 * Raises EventManager.loading with a piece of work, steps the headless host frame by frame, and
 * reads the panel's clock, bar width and visibility. ScreensWorld.InMatch has already run the
 * launch's own loading to its end, so frames are counted from the request made in the test.
 */
namespace Morvane.Tests.Screens;

public sealed class LoadingPanelTests
{
    [Fact]
    public void The_bar_grows_linearly_and_the_work_runs_on_the_first_frame_past_one_and_a_half_seconds()
    {
        using var world = ScreensWorld.InMatch();
        var panel = world.Screens.loadingPanel!;
        var runs = 0;
        EventManager.loading.Invoke(() => runs++);
        Assert.True(panel.gameObject.activeSelf);
        // The loop ends at frame 95, which is 1.484375 s and still short of the loading time. At
        // frame 48, 0.75 s in, the bar should be half of maxProgress wide.
        for (var frame = 1; frame < ScreensWorld.LoadingFrames; frame++)
        {
            world.Host.Step();
            var expected = frame * ScreensWorld.FrameSeconds * panel.maxProgress / LoadingPanel.TIME_LOADING;
            Assert.Equal(expected, panel.progress.rect.width, 3);
            Assert.Equal(0, runs);
        }
        world.Host.Step();
        Assert.Equal(1, runs);
        Assert.False(panel.gameObject.activeSelf);
        world.Host.RunFrames(10);
        Assert.Equal(1, runs);
        Assert.Null(panel.action);
    }

    [Fact]
    public void A_frozen_game_does_not_advance_the_loading_screen()
    {
        using var world = ScreensWorld.InMatch();
        var panel = world.Screens.loadingPanel!;
        var runs = 0;
        Time.timeScale = 0;
        EventManager.loading.Invoke(() => runs++);
        world.Host.RunFrames(300);
        Assert.Equal(0, runs);
        Assert.Equal(0, panel.currentTime);
        Assert.True(panel.gameObject.activeSelf);

        // The clock was held at 0 through all 300 frozen frames, so a full 96 are still to pass.
        Time.timeScale = 1;
        world.Host.RunFrames(ScreensWorld.LoadingFrames);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_second_request_replaces_the_first_and_restarts_the_bar()
    {
        using var world = ScreensWorld.InMatch();
        var panel = world.Screens.loadingPanel!;
        var first = 0;
        var second = 0;
        EventManager.loading.Invoke(() => first++);
        // After 60 frames the first request has 36 to go. Were its clock kept, the second work
        // would run then and not after its own 96.
        world.Host.RunFrames(60);
        EventManager.loading.Invoke(() => second++);
        Assert.Equal(0, panel.currentTime);
        world.Host.RunFrames(ScreensWorld.LoadingFrames - 1);
        Assert.Equal(0, second);
        world.Host.Step();
        Assert.Equal(1, second);
        Assert.Equal(0, first);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Work_that_asks_for_another_loading_keeps_the_screen_up_for_it()
    {
        using var world = ScreensWorld.InMatch();
        var panel = world.Screens.loadingPanel!;
        var chained = 0;
        // The outer work raises the event again while the panel is still finishing, so hiding the
        // panel after the work would lose the chained request.
        EventManager.loading.Invoke(() => EventManager.loading.Invoke(() => chained++));
        world.Host.RunFrames(ScreensWorld.LoadingFrames);
        Assert.True(panel.gameObject.activeSelf);
        world.Host.RunFrames(ScreensWorld.LoadingFrames);
        Assert.Equal(1, chained);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_request_without_work_still_shows_the_screen_then_hides_it()
    {
        using var world = ScreensWorld.InMatch();
        var panel = world.Screens.loadingPanel!;
        EventManager.loading.Invoke(null!);
        world.Host.RunFrames(ScreensWorld.LoadingFrames - 1);
        Assert.True(panel.gameObject.activeSelf);
        world.Host.Step();
        Assert.False(panel.gameObject.activeSelf);
    }
}
