/*
 * Drives the festival screen, its free-match countdown and the quest bar in a match through
 * simulated clicks. The helpers write an event, owned skins and a quest counter into `PlayerData`,
 * fix `GameClock`, then open the screen from home by way of the mode screen. Which quest is
 * current follows from how many of the event's skins are owned. The later tests pass the clock in
 * as a function, so they can move the date while a match or the screen is open and see when the
 * calendar turns to the next event.
 */
namespace Morvane.Tests.Screens;

public sealed class FestivalPanelTests
{
    /// <summary>
    /// A fixed moment, so that stored times and countdown texts can be compared exactly.
    /// </summary>
    private static readonly DateTime Now = new(2025, 6, 2, 12, 0, 0, DateTimeKind.Local);

    // The shipped event with five quests, and the skins its quests win, in order.
    private const int FiveQuestEvent = 2;
    /// <summary>
    /// Order matters: owning the first n of these makes quest n, counted from 0, the current one.
    /// With two owned, 33 and 38 are won and 39 is being played for.
    /// </summary>
    private static readonly int[] FiveSkins = { 33, 38, 39, 44, 45 };

    /// <summary>The festival screen opened from the mode screen, on the five-quest event with the first <paramref name="owned"/> skins owned.</summary>
    private static ScreensWorld AtFestival(int owned, int secondsSinceFree = 100000, int counter = 0)
    {
        // The default of 100000 seconds since the last free match is well past the 3600-second
        // period, so the free button is showing unless a test passes a smaller value.
        var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.Level = 5;
            PlayerData.FestivalEventId = FiveQuestEvent;
            // Started an hour ago, so the event is still running when the mode screen checks the
            // calendar on the way in.
            PlayerData.TimeStartFestival = Now.AddHours(-1);
            PlayerData.TimePlayFestivalFree = Now.AddSeconds(-secondsSinceFree);
            foreach (var skin in FiveSkins.Take(owned))
                PlayerData.OwnSkin(skin);
            PlayerData.CurrentQuestFestivalNumber = counter;
        });
        world.Click(world.OpenModes().festivalButton);
        Assert.True(world.Screens.festivalPanel!.gameObject.activeSelf);
        return world;
    }

    /// <summary>
    /// One flag for each row in display order, true where the lock is showing; `Selected` does the
    /// same for the selection mark.
    /// </summary>
    private static bool[] Locked(FestivalPanel festival) => festival.skinFestivals!.Select(row => row.unlock.activeSelf).ToArray();

    private static bool[] Selected(FestivalPanel festival) => festival.skinFestivals!.Select(row => row.select.activeSelf).ToArray();

    [Fact]
    public void At_the_third_of_five_quests_the_rows_open_up_to_it_and_selection_shows_counter_lock_or_nothing()
    {
        using var world = AtFestival(owned: 2, counter: 4);
        var festival = world.Screens.festivalPanel!;
        Assert.Equal(2, festival.indexQuest);
        // Rows 0 and 1 are owned and row 2 is the current quest, so only rows 3 and 4 are locked.
        Assert.Equal(new[] { false, false, false, true, true }, Locked(festival));
        Assert.Equal(FiveSkins, festival.skinFestivals!.Select(row => row.snakeUI.lastId));
        Assert.Equal(new[] { false, false, true, false, false }, Selected(festival));
        Assert.True(festival.progress.gameObject.activeSelf);
        Assert.Equal("4/" + festival.progress.questData!.count, festival.progress.textProgress!.text);
        Assert.False(festival.lockCurrentSelectQuest.activeSelf);

        // A locked row can still be selected. It shows its own quest from 0, not the 4 already
        // counted towards the current one.
        world.Click(festival.skinFestivals![4].button);
        Assert.Equal(new[] { false, false, false, false, true }, Selected(festival));
        Assert.True(festival.lockCurrentSelectQuest.activeSelf);
        Assert.True(festival.progress.gameObject.activeSelf);
        Assert.Equal("0/" + festival.progress.questData!.count, festival.progress.textProgress!.text);

        // Row 1 is already won, so there is neither a lock nor a quest left to show.
        world.Click(festival.skinFestivals[1].button);
        Assert.False(festival.lockCurrentSelectQuest.activeSelf);
        Assert.False(festival.progress.gameObject.activeSelf);
    }

    [Fact]
    public void With_every_skin_owned_all_rows_are_open_and_the_last_is_selected_without_a_quest()
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.Level = 5;
            PlayerData.FestivalEventId = FiveQuestEvent;
            PlayerData.TimeStartFestival = Now.AddHours(-1);
        });
        // The calendar is checked before the skins are handed out, so the event is still
        // unfinished at that point.
        world.Game.gameManager.CheckFestivalEvent();
        foreach (var skin in FiveSkins)
            PlayerData.OwnSkin(skin);
        // Opened directly: the mode screen's calendar would move on to the next event.
        world.Screens.SetActiveHome(false);
        world.Screens.SetActiveFestival(true);
        var festival = world.Screens.festivalPanel!;
        // With no skin left to win there is no current quest, marked by -1, and the selection
        // falls back to the last row.
        Assert.Equal(-1, festival.indexQuest);
        Assert.All(Locked(festival), Assert.False);
        Assert.Equal(new[] { false, false, false, false, true }, Selected(festival));
        Assert.False(festival.progress.gameObject.activeSelf);
        Assert.False(festival.lockCurrentSelectQuest.activeSelf);
    }

    [Fact]
    public void Rows_are_rebuilt_from_the_pool_at_each_opening_and_stand_centred_in_a_line()
    {
        using var world = AtFestival(owned: 1);
        var festival = world.Screens.festivalPanel!;
        var centres = festival.skinFestivals!.Select(row => ScreensWorld.CentreOf(row)).ToList();
        var middle = ScreensWorld.CentreOf(festival.contentSkin);
        // The last argument is a precision of one decimal place: the mean of the row centres has
        // to match the centre of the content area, and each row has to share its height.
        Assert.Equal(middle.X, centres.Average(c => c.X), 1);
        Assert.All(centres, c => Assert.Equal(middle.Y, c.Y, 1));
        Assert.True(centres.Zip(centres.Skip(1)).All(pair => pair.Second.X > pair.First.X + 100), "one row after the other, left to right");
        var first = festival.skinFestivals!.ToList();
        world.Click(festival.backlButton);
        Assert.True(world.Screens.modePanel!.gameObject.activeSelf);
        world.Click(world.Screens.modePanel.festivalButton);
        Assert.Equal(5, festival.skinFestivals!.Count);
        // Compared as sets, because the pool may hand the same five rows back in another order.
        // Fresh instances would fail here, and rows left over from the first opening would fail
        // the child count below.
        Assert.Equal(first.ToHashSet(), festival.skinFestivals.ToHashSet());
        Assert.Equal(5, festival.contentSkin.transform.childCount);
    }

    [Fact]
    public void The_free_match_comes_back_after_its_period_and_the_clock_counts_down_to_it()
    {
        using var world = AtFestival(owned: 0, secondsSinceFree: 3000);
        var festival = world.Screens.festivalPanel!;
        Assert.True(festival.playButton.gameObject.activeSelf);
        Assert.False(festival.playButtonFree.gameObject.activeSelf);
        // 3600 - 3000 leaves 600 seconds, shown as 10:0 because the parts are not padded with
        // zeros.
        Assert.Equal("Next turn in: 10:0", festival.textNextTurn.text);
        world.Host.RunSeconds(1f);
        Assert.Equal("Next turn in: 9:59", festival.textNextTurn.text);

        // Together with the second already run this makes 600.1, just past the 600 that were left.
        // `GameClock` stands still throughout, so the countdown has to advance with the frames.
        world.Host.RunSeconds(599.1f);
        Assert.False(festival.textNextTurn.gameObject.activeSelf);
        Assert.False(festival.playButton.gameObject.activeSelf);
        Assert.True(festival.playButtonFree.gameObject.activeSelf);
    }

    /// <summary>
    /// The two cases sit on either side of the hour: 3600 seconds left show three parts, 3599 show
    /// only minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "Next turn in: 1:0:0")]
    [InlineData(1, "Next turn in: 59:59")]
    public void The_clock_shows_hours_only_while_there_are_some(int secondsSinceFree, string text)
    {
        using var world = AtFestival(owned: 0, secondsSinceFree: secondsSinceFree);
        Assert.Equal(text, world.Screens.festivalPanel!.textNextTurn.text);
    }

    [Fact]
    public void The_free_match_starts_the_period_and_a_video_match_leaves_it_alone()
    {
        // Two separate worlds, since each way of starting needs a festival screen with its own
        // stored time.
        using (var world = AtFestival(owned: 0))
        {
            var festival = world.Screens.festivalPanel!;
            world.Click(festival.playButtonFree);
            Assert.Equal(Now, PlayerData.TimePlayFestivalFree);
            Assert.False(festival.gameObject.activeSelf);
            world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
            Assert.True(world.Hud.gameObject.activeSelf);
            Assert.Equal(Mode.Festival, world.Game.gameManager.mode);
        }

        using (var world = AtFestival(owned: 0, secondsSinceFree: 3000))
        {
            var festival = world.Screens.festivalPanel!;
            world.WatchVideo(festival.playButton);
            // Still 3000 seconds ago: paying with a video must not restart the wait for the next
            // free match.
            Assert.Equal(Now.AddSeconds(-3000), PlayerData.TimePlayFestivalFree);
            world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
            Assert.True(world.Hud.gameObject.activeSelf);
            Assert.Equal(Mode.Festival, world.Game.gameManager.mode);
        }
    }

    [Fact]
    public void In_a_festival_match_the_quest_bar_follows_the_festival_counter()
    {
        using var world = AtFestival(owned: 2, counter: 1);
        world.Click(world.Screens.festivalPanel!.playButtonFree);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        var hud = world.Hud;
        Assert.True(hud.festival!.activeSelf);
        var widget = hud.festival.GetComponent<FestivalQuestUIGamePlay>()!;
        var quest = world.Game.match.currentQuestData!;
        // The widget must hold the very quest object the match uses, not an equal one.
        Assert.Same(quest, widget.currentQuestData);
        Assert.Equal(quest.GetDescriptionQuest(), hud.quest!.text);
        // Read back after loading instead of assuming the 1 set above, so the expected text
        // follows the stored counter.
        var shown = PlayerData.CurrentQuestFestivalNumber;
        Assert.Equal($"{shown}/{quest.count}", widget.progressQuest.textProgress!.text);

        PlayerData.CurrentQuestFestivalNumber = shown + 2;
        // Writing the counter is not what this test relies on to redraw the bar; the event is
        // raised by hand, as a change of the counter during play would need.
        EventManager.updateQuestFestival.Invoke();
        Assert.Equal($"{shown + 2}/{quest.count}", widget.progressQuest.textProgress.text);
    }

    // The first shipped event: its third quest (won skin 42) asks for 8 kills.
    private const int KillQuestEvent = 0;
    private static readonly int[] KillQuestSkinsBefore = { 23, 32 };

    /// <summary>The festival screen of the first event at its kill quest (begun an hour ago, its free match due), on the clock <paramref name="now"/>.</summary>
    private static ScreensWorld AtKillQuestFestival(Func<DateTime> now, int counter)
    {
        var world = ScreensWorld.AtHome(() =>
        {
            // The function itself is handed over, so a test that later changes its captured `now`
            // moves the game's clock too. The start times below are computed once, from the moment
            // of setup.
            GameClock.Use(now);
            PlayerData.Level = 5;
            PlayerData.FestivalEventId = KillQuestEvent;
            PlayerData.TimeStartFestival = now().AddHours(-1);
            PlayerData.TimePlayFestivalFree = now().AddDays(-1);
            foreach (var skin in KillQuestSkinsBefore)
                PlayerData.OwnSkin(skin);
            PlayerData.CurrentQuestFestivalNumber = counter;
        });
        world.Click(world.OpenModes().festivalButton);
        return world;
    }

    /// <summary>A free festival match of the first event at its kill quest, started from the festival screen.</summary>
    private static ScreensWorld InKillQuestMatch(Func<DateTime> now, int counter)
    {
        var world = AtKillQuestFestival(now, counter);
        world.Click(world.Screens.festivalPanel!.playButtonFree);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        // Guards the setup: if the shipped quests changed, the tests would stop here and not at a
        // puzzling kill count.
        Assert.Equal(QuestType.KillTotal, world.Game.match.currentQuestData!.questType);
        return world;
    }

    /// <summary>The nearest bot runs its head into the player's body, once it can die; the match's own collision pass does the rest.</summary>
    private static void RunABotIntoThePlayer(ScreensWorld world)
    {
        var player = world.Player;
        // More than 8 body points puts the middle one, chosen below, at index 4 or later, away
        // from the player's own head.
        Assert.True(world.Host.RunUntil(() => player.listPosBody.Length > 8, 64 * 5), "the player should have a body");
        var bot = world.Game.match.listSnake
            .Where(s => s != player && s.isActive)
            .OrderBy(s => Vector3.DistanceSquared(s.headSnake.transform.position, player.headSnake.transform.position))
            .First();
        // Both snakes must have lost their protection, or the collision would kill nobody.
        Assert.True(world.Host.RunUntil(() => !bot.canNotDie && !player.canNotDie, 64 * 10), "the start's protection should wear off");
        var body = player.listPosBody[player.listPosBody.Length / 2];
        var head = bot.headSnake.transform;
        var offset = bot.headTrigger.position - head.position;
        // Places the head so that its trigger, not its centre, lands on the body point. With the
        // trigger 0.5 to the right of the head and the point at x = 10, the head goes to 9.5.
        head.position = new Vector3(body.X - offset.X, body.Y - offset.Y, 0);
        // The bot dies there and is dealt again at once; the kill is the player's.
        var kills = player.killEnemyNumber;
        // The player's kill count is watched because the bot is back in play at once, so its own
        // state would not show the death.
        Assert.True(world.Host.RunUntil(() => player.killEnemyNumber > kills, 10), "the bot should die on the player's body");
    }

    [Fact]
    public void A_kill_by_the_player_in_a_festival_match_moves_the_kill_quest_and_its_bar()
    {
        var now = Now;
        using var world = InKillQuestMatch(() => now, counter: 5);
        var widget = world.Hud.festival!.GetComponent<FestivalQuestUIGamePlay>()!;
        Assert.Equal("5/8", widget.progressQuest.textProgress!.text);

        RunABotIntoThePlayer(world);

        Assert.Equal(1, world.Player.killEnemyNumber);
        Assert.Equal(6, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal("6/8", widget.progressQuest.textProgress.text);
    }

    [Fact]
    public void The_event_ending_during_a_match_counts_for_it_to_the_result_and_the_next_mode_screen_moves_the_calendar_on()
    {
        var now = Now;
        using var world = InKillQuestMatch(() => now, counter: 5);
        // Jumps past the end of the event while the match is running.
        now = Now.AddDays(3);

        RunABotIntoThePlayer(world);
        Assert.Equal(6, PlayerData.CurrentQuestFestivalNumber);
        world.DieAndDeclineRevive();
        world.CloseRewardPopups();
        Assert.Equal(6, PlayerData.CurrentQuestFestivalNumber);
        // The result screen must leave the old event and its counter alone; only opening the mode
        // screen below may change them.
        Assert.Equal(KillQuestEvent, PlayerData.FestivalEventId);

        world.Click(world.Screens.resultPanel!.okButton);
        world.CloseRewardPopups();
        var modes = world.OpenModes();
        Assert.Equal(KillQuestEvent + 1, PlayerData.FestivalEventId);
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
        // The next event starts at the moment the mode screen is opened, not when the old one ran
        // out, so it shows its full three days.
        Assert.Equal(now, PlayerData.TimeStartFestival);
        Assert.Equal("End in: 3d:0h", modes.textEndEventFestival.text);
    }

    [Fact]
    public void The_event_ending_while_its_screen_is_open_plays_that_event_and_the_next_mode_screen_moves_on()
    {
        var now = Now;
        using var world = AtKillQuestFestival(() => now, counter: 0);
        now = Now.AddDays(3);
        // Gives the open screen a second of frames under the new date, in which it must not switch
        // events.
        world.Host.RunSeconds(1f);

        world.Click(world.Screens.festivalPanel!.playButtonFree);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        // The kill quest shows that the match took its quest from the event on the screen, though
        // its time is over.
        Assert.Equal(QuestType.KillTotal, world.Game.match.currentQuestData!.questType);
        Assert.Equal(KillQuestEvent, PlayerData.FestivalEventId);

        world.DieAndDeclineRevive();
        world.CloseRewardPopups();
        world.Click(world.Screens.resultPanel!.okButton);
        world.CloseRewardPopups();
        world.OpenModes();
        Assert.Equal(KillQuestEvent + 1, PlayerData.FestivalEventId);
    }
}
