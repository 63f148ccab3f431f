namespace Morvane.Tests.Progression;

/// <summary>A player's first three matches, one of each mode, played through the game manager and settled as the result screen will.</summary>
public sealed class SeveralMatchesTests
{
    [Fact]
    public void Endless_survival_and_festival_matches_leave_the_profile_as_the_rules_say()
    {
        using var world = new ProgressionWorld(() =>
        {
            GameConfig.SHOW_LEVEL_UP.value = 1;
            // Two festival matches were already played in this event's first quest (three matches).
            PlayerData.CurrentQuestFestivalType = (int)QuestType.TurnCount;
            PlayerData.CurrentQuestFestivalNumber = 2;
        }, seed: 11);
        var manager = world.Manager;
        manager.CheckFestivalEvent();
        var firstQuest = manager.currentFestivalQuest!.GetCurrentQuestLock()!;
        Assert.Equal(QuestType.TurnCount, firstQuest.questType);
        Assert.Equal(3, firstQuest.count);
        var scores = new List<int>();
        var kills = 0;

        // Final ranks 1, 4 and 12 pay (150 exp, 150 coins), (90, 80) and (50, 40).
        var endless = Play(world, Mode.Infinity, rank: 1, scores, ref kills);
        Assert.Equal((1, 2), (endless.levelBefore, endless.levelAfter));
        Assert.Equal(2, endless.levelReward!.level);
        MatchRewards.ClaimLevelUp(endless.levelReward, 1);

        var survival = Play(world, Mode.Survival, rank: 4, scores, ref kills);
        Assert.Equal(2, survival.levelAfter);
        Assert.Null(survival.levelReward);
        Assert.Empty(survival.skinsToAnnounce);

        var festival = Play(world, Mode.Festival, rank: 12, scores, ref kills);
        Assert.Equal(3, festival.levelAfter);
        MatchRewards.ClaimLevelUp(festival.levelReward!, 1);

        // The festival skin comes first, then the standing skin of three matches played.
        Assert.Equal(firstQuest.skin, festival.skinsToAnnounce[0]);
        Assert.Contains(6, festival.skinsToAnnounce);
        Assert.True(PlayerData.IsOwnSkin(firstQuest.skin));
        Assert.True(PlayerData.IsSkinUnlock(6));
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal((int)manager.currentFestivalQuest!.GetCurrentQuestLock()!.questType, PlayerData.CurrentQuestFestivalType);

        // Level table 100, 160, …: 290 experience from level 1 is level 3 with 30 left.
        Assert.Equal(3, PlayerData.Level);
        Assert.Equal(30, PlayerData.CurrentRemainExp);
        Assert.Equal(3, PlayerData.LastLevelUp);
        // Rank coins 270, level 2 pays 100 and level 3 150 and a magnet.
        Assert.Equal(520, PlayerData.Coin);
        Assert.Equal(2, PlayerData.MagnetCount);
        Assert.Equal((1, 1, 1, 3), (PlayerData.InfinityCount, PlayerData.SurvivalCount, PlayerData.FestivalCount, PlayerData.TurnCount));
        Assert.Equal(scores.Sum(), PlayerData.TotalScore);
        Assert.Equal(scores.Max(), PlayerData.BestScore);
        Assert.Equal(kills, PlayerData.KillTotal);
        Assert.Equal(3, PlayerData.DailyTurnCount);
        Assert.Equal(1, PlayerData.DayPlayContinuous);
    }

    private static MatchSettlement Play(ProgressionWorld world, Mode mode, int rank, List<int> scores, ref int kills)
    {
        world.Manager.mode = mode;
        world.Manager.PreLoadGame();
        world.Manager.PlayGame();
        var player = world.PlayUntilPlayerDies();
        scores.Add((int)player.score);
        kills += player.killEnemyNumber;
        // The HUD records the final place as the match ends.
        PlayerData.LastTimeRank = rank;
        var settlement = world.Manager.SettleMatch();
        world.Manager.ExitGame();
        world.Advance(TimeSpan.FromMinutes(5));
        return settlement;
    }
}
