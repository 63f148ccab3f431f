/*
 * Starts matches and watches the profile's festival counter,
 * PlayerData.CurrentQuestFestivalNumber, move or stand still. FestivalOf sets up an event whose
 * first quest has the type under test and whose second is TurnCount, and PlayFestival starts a
 * match on it. From there a test changes the score, raises a TrackingQuestManager event, revives
 * or moves the clock. SettleMatch ends the count and pays the skin of a quest that was reached.
 */
namespace Morvane.Tests.Progression;

/// <summary>The current festival quest counted by real festival matches of the game scene.</summary>
public sealed class FestivalCountingTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. The two quests are won by skins 30 and
    /// 31, which the later tests rely on.
    /// </summary>
    private static ProgressionWorld FestivalOf(QuestType type, int stored = 0, Action? profile = null)
    {
        var world = new ProgressionWorld(profile);
        world.UseFestivalEvents(new[] { type, QuestType.TurnCount });
        world.Manager.CheckFestivalEvent();
        // Written after the calendar check, since choosing an event can reset the counter and
        // would wipe the stored progress.
        PlayerData.CurrentQuestFestivalType = (int)type;
        PlayerData.CurrentQuestFestivalNumber = stored;
        return world;
    }

    private static void PlayFestival(ProgressionWorld world)
    {
        // Leaves whatever match is running, so that a second call starts another one.
        world.Manager.ExitGame();
        world.Game.StartMatch(Mode.Festival);
    }

    [Fact]
    public void A_best_score_quest_keeps_the_best_gain_reached_in_one_match()
    {
        using var world = FestivalOf(QuestType.BestScore);
        var updates = 0;
        var handle = EventManager.updateQuestFestival.AddListener(() => updates++, null);
        PlayFestival(world);
        var player = world.Match.snakePlayer!;

        // The counter holds the best net gain within a match: the score goes to 300, down to 200,
        // then up to 450. The second match reaches only 200 and leaves the 450 in place.
        player.AddScore(300);
        player.SubScore(100);
        player.AddScore(250);
        Assert.Equal(450, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal(3, updates);

        PlayFestival(world);
        world.Match.snakePlayer!.AddScore(200);
        handle.Dispose();
        Assert.Equal(450, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void A_total_score_quest_adds_gains_and_ignores_losses()
    {
        // 40 stored plus gains of 300 and 50 make 390; unlike in the best-score quest, the loss of
        // 100 takes nothing away.
        using var world = FestivalOf(QuestType.TotalScore, stored: 40);
        PlayFestival(world);
        var player = world.Match.snakePlayer!;
        player.AddScore(300);
        player.SubScore(100);
        player.AddScore(50);
        Assert.Equal(390, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void Kills_add_to_the_stored_progress()
    {
        using var world = FestivalOf(QuestType.KillTotal, stored: 7);
        PlayFestival(world);
        for (var i = 0; i < 3; i++)
            TrackingQuestManager.killEnemy.Invoke(1);
        Assert.Equal(10, PlayerData.CurrentQuestFestivalNumber);
    }

    [Theory]
    [InlineData(Mode.Infinity)]
    [InlineData(Mode.Survival)]
    public void Other_modes_count_nothing(Mode mode)
    {
        using var world = FestivalOf(QuestType.KillTotal, stored: 7);
        // A festival match runs first, so the test also shows that its counting does not carry
        // over into the next mode.
        PlayFestival(world);
        world.Manager.ExitGame();
        world.Game.StartMatch(mode);
        TrackingQuestManager.killEnemy.Invoke(1);
        world.Manager.Revive();
        Assert.Equal(7, PlayerData.CurrentQuestFestivalNumber);
        Assert.Null(world.Match.currentQuestData);
    }

    [Fact]
    public void The_result_opening_stops_the_count()
    {
        using var world = FestivalOf(QuestType.ZoomUsed, stored: 1);
        PlayFestival(world);
        TrackingQuestManager.zoomPowerup.Invoke(1);
        // Settling falls between two equal events, so only the first counts: 1 + 1 = 2.
        world.Manager.SettleMatch();
        TrackingQuestManager.zoomPowerup.Invoke(1);
        Assert.Equal(2, PlayerData.CurrentQuestFestivalNumber);
    }

    [Theory]
    [InlineData(QuestType.TurnCount)]
    [InlineData(QuestType.FestivalCount)]
    public void Match_counting_quests_move_at_each_festival_start(QuestType type)
    {
        using var world = FestivalOf(type, stored: 2);
        PlayFestival(world);
        PlayFestival(world);
        Assert.Equal(4, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void A_day_streak_counts_once_a_day_and_a_gap_starts_it_again()
    {
        using var world = FestivalOf(QuestType.DayPlayContinuous);
        PlayFestival(world);
        Assert.Equal(1, PlayerData.CurrentQuestFestivalNumber);
        world.Manager.SettleMatch();

        world.Advance(TimeSpan.FromHours(2));
        PlayFestival(world);
        Assert.Equal(1, PlayerData.CurrentQuestFestivalNumber);
        world.Manager.SettleMatch();

        // 23:00 the same evening, then 00:30 the next day: a new calendar day, not 24 hours.
        world.now = ProgressionWorld.Start.Date.AddHours(23);
        PlayFestival(world);
        world.Manager.SettleMatch();
        world.now = ProgressionWorld.Start.Date.AddDays(1).AddMinutes(30);
        PlayFestival(world);
        Assert.Equal(2, PlayerData.CurrentQuestFestivalNumber);
        world.Manager.SettleMatch();

        // Jumps over a whole day without a match, so the streak restarts at 1, counting today, not
        // at 0.
        world.Advance(TimeSpan.FromDays(2));
        PlayFestival(world);
        Assert.Equal(1, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void A_day_a_year_later_is_not_the_same_day()
    {
        using var world = FestivalOf(QuestType.DailyTurnCount);
        PlayFestival(world);
        PlayFestival(world);
        Assert.Equal(2, PlayerData.CurrentQuestFestivalNumber);
        // The same day and month can come round after 365 days, so the day check has to take in
        // the year. The count starts again at 1 for this match.
        world.Advance(TimeSpan.FromDays(365));
        PlayFestival(world);
        Assert.Equal(1, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void An_earlier_match_of_another_mode_today_keeps_the_streak_going()
    {
        using var world = FestivalOf(QuestType.DayPlayContinuous);
        PlayFestival(world);
        world.Manager.SettleMatch();
        world.Advance(TimeSpan.FromDays(1));
        world.Manager.ExitGame();
        // This match comes first on the second day. It must not make the festival start look like
        // a repeat on the same day or like a gap; either would leave 1 instead of 2.
        world.Game.StartMatch(Mode.Infinity);
        world.Manager.SettleMatch();
        PlayFestival(world);
        Assert.Equal(2, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void A_revive_counts_for_a_revive_quest()
    {
        using var world = FestivalOf(QuestType.Revive, stored: 1);
        PlayFestival(world);
        // One revive moves two separate counters: the quest's, from 1 to 2, and the profile's own
        // total, from 0 to 1.
        world.Manager.Revive();
        Assert.Equal(2, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal(1, PlayerData.Revive);
    }

    /// <summary>
    /// The first three types have nothing to follow inside the match, so each match set-up logs one
    /// error. TurnCount still counts, as it moves at the start; KillTotal has a source and logs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(QuestType.Rename, 1)]
    [InlineData(QuestType.TurnCount, 1)]
    [InlineData(QuestType.Revive, 1)]
    [InlineData(QuestType.KillTotal, 0)]
    public void A_quest_without_an_in_match_subject_is_reported_at_each_set_up(QuestType type, int perSetUp)
    {
        using var world = FestivalOf(type, stored: 0);
        using var log = new LogCapture();
        PlayFestival(world);
        Assert.Equal(perSetUp, log.Count(LogLevel.Error, $"Not support quest {type} in festival"));
        PlayFestival(world);
        Assert.Equal(2 * perSetUp, log.Count(LogLevel.Error, $"Not support quest {type} in festival"));
    }

    [Fact]
    public void A_reached_quest_wins_its_skin_at_the_result_and_the_next_quest_starts_from_zero()
    {
        using var world = FestivalOf(QuestType.KillTotal, stored: 4);
        PlayFestival(world);
        // 4 stored plus this kill makes 5, which meets the goal, and the settlement pays skin 30.
        // Owning it makes TurnCount the current quest at 0, and the next festival start brings
        // that to 1.
        TrackingQuestManager.killEnemy.Invoke(1);

        var settlement = world.Manager.SettleMatch();

        Assert.Equal(30, settlement.skinsToAnnounce[0]);
        Assert.True(PlayerData.IsOwnSkin(30));
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal((int)QuestType.TurnCount, PlayerData.CurrentQuestFestivalType);
        PlayFestival(world);
        Assert.Equal(QuestType.TurnCount, world.Match.currentQuestData!.questType);
        Assert.Equal(1, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void An_event_with_every_skin_owned_counts_nothing()
    {
        // TurnCount would move at the match start, so the unchanged 3 shows that no quest was
        // being counted. With nothing to win, CompleteCurrentQuest returns -1.
        using var world = FestivalOf(QuestType.TurnCount, stored: 3);
        PlayerData.OwnSkin(30);
        PlayerData.OwnSkin(31);
        PlayFestival(world);
        Assert.Null(world.Match.currentQuestData);
        Assert.Equal(3, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal(-1, FestivalQuestRules.CompleteCurrentQuest(Mode.Festival, world.Manager.currentFestivalQuest));
    }
}
