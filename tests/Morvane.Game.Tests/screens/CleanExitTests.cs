namespace Morvane.Tests.Screens;

/// <summary>A normal run and a clean exit say nothing a player should worry about.</summary>
public sealed class CleanExitTests
{
    private const string SafeAreaStart = "Safe xMin ";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_into_a_match_and_a_clean_exit_log_no_warning_and_keep_diagnostics_at_debug(bool returning)
    {
        using var log = new LogCapture();
        var world = new ScreensWorld(returning ? () => PlayerData.InfinityCount = 1 : null);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 30);
        if (returning)
        {
            // A returning player starts from home.
            world.Click(world.Screens.homePanel!.playButton);
            world.Click(world.Screens.modePanel!.infilityButton);
            world.Host.RunFrames(ScreensWorld.LoadingFrames + 30);
        }
        Assert.True(world.Hud.gameObject.activeSelf, "the match should be playing");

        world.Dispose();

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        // The game's own diagnostic texts stay as they are, one level down.
        Assert.Contains(",i_1.0.0,", log.Messages(LogLevel.Debug));
        Assert.Contains(log.Messages(LogLevel.Debug), m => m.StartsWith(SafeAreaStart, StringComparison.Ordinal) && m.Contains("screenwidthHight", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m == ",i_1.0.0," || m.StartsWith(SafeAreaStart, StringComparison.Ordinal));
    }
}
