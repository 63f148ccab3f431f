namespace Morvane.Tests.Screens;

/// <summary>The whole game loop through its real screens, by their buttons: home, the three modes, revive and result.</summary>
public sealed class FullLoopTests
{
    private static readonly DateTime Now = new(2025, 6, 2, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Home_endless_with_a_revive_survival_and_festival_and_back_home_each_time()
    {
        using var log = new LogCapture();
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.Level = 5;
            PlayerData.Coin = 0;
        });
        var screens = world.Screens;
        var home = screens.homePanel!;

        // Endless: die, take the free revive, die again, decline, result, home.
        world.Click(world.OpenModes().infilityButton);
        PlayUntilDeath(world);
        Assert.True(screens.revivePanel!.reviveButtonFree.gameObject.activeSelf);
        world.Click(screens.revivePanel.reviveButtonFree);
        Assert.True(world.Hud.gameObject.activeSelf);
        PlayUntilDeath(world);
        Assert.False(screens.revivePanel.reviveButtonFree.gameObject.activeSelf);
        Decline(world);
        StringAssert(screens.resultPanel!.textScore.text, "SCORE: ");
        world.Click(screens.resultPanel.okButton);
        world.CloseRewardPopups();
        Assert.True(home.gameObject.activeSelf);
        Assert.False(world.Game.matchRoot.activeSelf);

        // Survival: a turn is spent; the place shows on the result.
        world.Click(world.OpenModes().survivalButton);
        Assert.Equal(1, PlayerData.SurvivalTurnRemain);
        PlayUntilDeath(world);
        Decline(world);
        StringAssert(screens.resultPanel.textScore.text, "TOP: ");
        world.Click(screens.resultPanel.okButton);
        world.CloseRewardPopups();
        Assert.True(home.gameObject.activeSelf);

        // Festival: the free match from the festival screen.
        world.Click(world.OpenModes().festivalButton);
        world.Click(screens.festivalPanel!.playButtonFree);
        PlayUntilDeath(world);
        Decline(world);
        world.Click(screens.resultPanel.okButton);
        world.CloseRewardPopups();
        Assert.True(home.gameObject.activeSelf);
        Assert.False(world.Game.matchRoot.activeSelf);

        Assert.Empty(log.Messages(LogLevel.Warning));
        // The festival's quest counts at the match's start, with nothing to listen to in the
        // match: that one line is logged at the set-up, as it must be; nothing else.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => !FestivalQuestTracking.IsNotSupportedLine(m));
        Assert.Equal((2, 1, 1), (PlayerData.InfinityCount, PlayerData.SurvivalCount, PlayerData.FestivalCount));
        Assert.Equal(3, PlayerData.TurnCount);
        Assert.Equal(1, PlayerData.Revive);
        Assert.Equal(0, PlayerData.NumberReviceFree);
        Assert.Equal(Now, PlayerData.TimePlayFestivalFree);
        Assert.Equal(Now, PlayerData.TimeStartSurvivalTurn);
        Assert.True(PlayerData.Coin > 0, "three results paid their rank rewards");
        Assert.Equal(3, world.Analytics.events.Count(e => e.StartsWith("EndGame:", StringComparison.Ordinal)));
    }

    /// <summary>The loading screen, a few seconds of play, then the player's snake dies and the end routine runs.</summary>
    private static void PlayUntilDeath(ScreensWorld world)
    {
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
        world.Host.RunSeconds(3f);
        world.DieAndAwaitRevive();
    }

    private static void Decline(ScreensWorld world)
    {
        world.DeclineRevive();
        world.CloseRewardPopups();
    }

    private static void StringAssert(string text, string start) => Assert.StartsWith(start, text, StringComparison.Ordinal);
}
