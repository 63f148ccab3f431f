namespace Morvane.Tests.Screens;

/// <summary>The end-of-match statistics, recorded by a real match end of the whole game.</summary>
public sealed class MatchEndStatisticsTests
{
    private static readonly DateTime Today = new(2025, 3, 10, 15, 0, 0, DateTimeKind.Local);

    /// <summary>A returning player who last finished a match yesterday, on a three-day streak.</summary>
    private static ScreensWorld Yesterday(Action? more = null) => ScreensWorld.InMatch(() =>
    {
        GameClock.Use(() => Today);
        PlayerData.LastTimePlayGame = Today.AddDays(-1).AddHours(5);
        PlayerData.DayPlayContinuous = 3;
        PlayerData.BestDayPlayContinuous = 3;
        PlayerData.DailyTurnCount = 4;
        PlayerData.BestDailyTurnCount = 4;
        PlayerData.KillDaily = 6;
        PlayerData.BestKillDaily = 6;
        PlayerData.KillTotal = 10;
        PlayerData.BestKillOneTurn = 1;
        PlayerData.BestScore = 50;
        PlayerData.TotalScore = 1000;
        PlayerData.TurnCount = 7;
        more?.Invoke();
    });

    /// <summary>The player scores 123.9, kills two bots and runs into its death.</summary>
    private static void PlayAndDie(ScreensWorld world)
    {
        var player = world.Player;
        player.AddScore(123.9f - player.score);
        foreach (var bot in world.Game.match.listSnake.Where(s => s != player).Take(2))
            player.KillSnakeEnemy(bot);
        player.forceDie = true;
        world.Host.RunFrames(3);
        Assert.False(player.gameObject.activeSelf);
    }

    [Fact]
    public void A_match_end_records_score_totals_kills_and_the_day_streak_once()
    {
        using var world = Yesterday();
        PlayAndDie(world);
        // The end routine, then the revive offer; declining it opens the result.
        world.AwaitRevive();
        Assert.Equal(7, PlayerData.TurnCount);
        world.DeclineRevive();

        Assert.Equal(1123, PlayerData.TotalScore);
        Assert.Equal(123, PlayerData.BestScore);
        Assert.Equal(PlayerData.CurrentSkin, PlayerData.SkinBestScore);
        Assert.Equal(8, PlayerData.TurnCount);
        Assert.Equal((1, 4), (PlayerData.DailyTurnCount, PlayerData.BestDailyTurnCount));
        Assert.Equal((4, 4), (PlayerData.DayPlayContinuous, PlayerData.BestDayPlayContinuous));
        Assert.Equal((2, 6), (PlayerData.KillDaily, PlayerData.BestKillDaily));
        Assert.Equal((12, 2), (PlayerData.KillTotal, PlayerData.BestKillOneTurn));
        Assert.Equal(Today, PlayerData.LastTimePlayGame);

        // Home, then a new match that plays on; nothing is counted again until it ends.
        world.Click(world.Screens.resultPanel!.okButton);
        world.Click(world.Screens.homePanel!.playButton);
        world.Click(world.Screens.modePanel!.infilityButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 60);
        Assert.True(world.Player.gameObject.activeSelf);
        Assert.Equal(8, PlayerData.TurnCount);
    }

    [Fact]
    public void A_revive_offer_records_nothing_and_the_result_records_the_match_once()
    {
        using var world = Yesterday();
        PlayAndDie(world);
        world.AwaitRevive();
        Assert.Equal(7, PlayerData.TurnCount);

        // Declining the revive opens the result.
        world.Screens.SetActiveRevive(false);
        world.Screens.SetActiveResult(true);
        world.Screens.SetActiveResult(true);
        Assert.Equal(8, PlayerData.TurnCount);
        Assert.Equal(1123, PlayerData.TotalScore);
        Assert.Equal(12, PlayerData.KillTotal);
    }
}
