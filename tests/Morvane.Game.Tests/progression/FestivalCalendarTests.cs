/*
 * Drives CheckFestivalEvent and CheckResetCurrentQuestFestival over small calendars of made-up
 * events. UseFestivalEvents takes one array of quest types per event, and the tests count on its
 * quests being won by skins 30, 31 and so on, running on from one event to the next. A test
 * prepares the profile or the event list, calls the manager, and then checks the stored event,
 * start time and quest counter or the manager's current event.
 */
namespace Morvane.Tests.Progression;

public sealed class FestivalCalendarTests
{
    /// <summary>
    /// Three days are 4320 minutes: at 4320 the event is over, at 4260 it still runs. Owning both
    /// skins ends it whatever the time, even at 0 minutes.
    /// </summary>
    [Theory]
    [InlineData(3 * 24 * 60, false, true)]
    [InlineData(3 * 24 * 60 - 60, false, false)]
    [InlineData(3 * 24 * 60 - 60, true, true)]
    [InlineData(0, true, true)]
    public void An_event_ends_after_three_days_or_once_its_skins_are_all_owned(int minutesAgo, bool allOwned, bool ends)
    {
        using var world = new ProgressionWorld();
        world.UseFestivalEvents(new[] { QuestType.TurnCount, QuestType.KillTotal }, new[] { QuestType.BestScore });
        var started = world.now.AddMinutes(-minutesAgo);
        PlayerData.TimeStartFestival = started;
        if (allOwned)
        {
            PlayerData.OwnSkin(30);
            PlayerData.OwnSkin(31);
        }

        world.Manager.CheckFestivalEvent();

        Assert.Equal(ends ? 1 : 0, PlayerData.FestivalEventId);
        Assert.Same(world.Manager.festivalQuestList[ends ? 1 : 0], world.Manager.currentFestivalQuest);
        // An ended event hands over at the moment of the call, not at the old event's end, and the
        // new three days run from there.
        var start = ends ? world.now : started;
        Assert.Equal(start, PlayerData.TimeStartFestival);
        Assert.Equal(start.AddDays(3), world.Manager.endEventFestival);
    }

    [Fact]
    public void After_the_last_event_the_calendar_starts_again_with_the_first()
    {
        using var world = new ProgressionWorld();
        world.UseFestivalEvents(new[] { QuestType.TurnCount }, new[] { QuestType.KillTotal }, new[] { QuestType.BestScore });
        // Index 2 is the last of three events, so the step forward has to wrap to 0.
        PlayerData.FestivalEventId = 2;
        PlayerData.TimeStartFestival = world.now.AddDays(-4);

        world.Manager.CheckFestivalEvent();

        Assert.Equal(0, PlayerData.FestivalEventId);
        Assert.Equal((int)QuestType.TurnCount, PlayerData.CurrentQuestFestivalType);
    }

    /// <summary>
    /// With TurnCount again as the next type, comparing the stored type with the new one would see
    /// no change and keep the 17, so the change of event itself must clear the counter.
    /// </summary>
    [Theory]
    [InlineData(QuestType.KillTotal)]
    [InlineData(QuestType.TurnCount)]
    public void A_new_event_starts_its_counter_at_zero_even_with_the_same_quest_type(QuestType next)
    {
        using var world = new ProgressionWorld();
        world.UseFestivalEvents(new[] { QuestType.TurnCount }, new[] { next });
        PlayerData.CurrentQuestFestivalType = (int)QuestType.TurnCount;
        PlayerData.CurrentQuestFestivalNumber = 17;
        PlayerData.TimeStartFestival = world.now.AddDays(-3);

        world.Manager.CheckFestivalEvent();

        Assert.Equal(1, PlayerData.FestivalEventId);
        Assert.Equal((int)next, PlayerData.CurrentQuestFestivalType);
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void A_call_advances_at_most_one_event_and_an_event_already_won_waits_for_the_next_call()
    {
        using var world = new ProgressionWorld();
        world.UseFestivalEvents(new[] { QuestType.TurnCount }, new[] { QuestType.KillTotal }, new[] { QuestType.BestScore });
        // Skin 31 belongs to the second event's only quest, so that event is complete before it
        // starts. The first call still stops on it, with no open quest and a stored type of 0; the
        // second call moves on though no time has passed.
        PlayerData.OwnSkin(31);
        PlayerData.TimeStartFestival = world.now.AddDays(-5);

        world.Manager.CheckFestivalEvent();
        Assert.Equal(1, PlayerData.FestivalEventId);
        Assert.Null(world.Manager.currentFestivalQuest!.GetCurrentQuestLock());
        Assert.Equal(0, PlayerData.CurrentQuestFestivalType);

        world.Manager.CheckFestivalEvent();
        Assert.Equal(2, PlayerData.FestivalEventId);
        Assert.Equal((int)QuestType.BestScore, PlayerData.CurrentQuestFestivalType);
    }

    [Fact]
    public void The_current_quest_keeps_its_progress_while_its_type_is_the_stored_one()
    {
        using var world = new ProgressionWorld();
        world.UseFestivalEvents(new[] { QuestType.KillTotal, QuestType.TurnCount });
        world.Manager.CheckFestivalEvent();
        PlayerData.CurrentQuestFestivalType = (int)QuestType.KillTotal;
        PlayerData.CurrentQuestFestivalNumber = 4;

        world.Manager.CheckResetCurrentQuestFestival();
        Assert.Equal(4, PlayerData.CurrentQuestFestivalNumber);

        PlayerData.OwnSkin(30);
        // Set again after OwnSkin, so that the 0 below can only come from the reset call.
        PlayerData.CurrentQuestFestivalNumber = 4;
        world.Manager.CheckResetCurrentQuestFestival();
        Assert.Equal((int)QuestType.TurnCount, PlayerData.CurrentQuestFestivalType);
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
    }

    [Fact]
    public void An_empty_calendar_is_reported_and_leaves_no_current_event()
    {
        using var world = new ProgressionWorld();
        // With nothing to pick, the check logs an error and returns with a null current event.
        world.Manager.festivalQuestList = new List<Achievement>();
        using var log = new LogCapture();

        world.Manager.CheckFestivalEvent();

        Assert.Null(world.Manager.currentFestivalQuest);
        Assert.True(log.Contains(LogLevel.Error, "No festival event is configured"));
    }
}
