/*
 * Opens the mode screen from home and checks survival turns, level locks, the festival card and
 * the start of a match. Nearly every test goes through AtHome, which pins the game clock and
 * writes the turn stock, its limit and the period start before the screen opens. Turns are granted
 * from the time between that start and the clock, while the visible countdown runs down with the
 * host's frames. A test that needs both to move therefore has to advance both.
 */
namespace Morvane.Tests.Screens;

public sealed class ModePanelTests
{
    /// <summary>
    /// Seconds for one survival turn to come back. AtHome writes it to the configuration, so the
    /// elapsed times in the test rows can be read as multiples of it.
    /// </summary>
    private const int Period = 3600;
    private static readonly DateTime Now = new(2025, 6, 2, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Home on a pinned clock, with the survival turns and their period start as given.</summary>
    private static ScreensWorld AtHome(int remain, int max, TimeSpan sinceStart, int level = 1, Action? more = null) => ScreensWorld.AtHome(() =>
    {
        GameClock.Use(() => Now);
        GameConfig.MAX_TURN_SURVIVAL.value = max;
        GameConfig.TIME_TO_REGEN_SURVIVAL.value = Period;
        PlayerData.SurvivalTurnRemain = remain;
        PlayerData.TimeStartSurvivalTurn = Now - sinceStart;
        PlayerData.Level = level;
        // Runs last so that a test can override what was set above, as the hour-to-minute test
        // does with the regeneration time.
        more?.Invoke();
    });

    /// <summary>
    /// With 0 of 3 after 3700 s, one period is paid out and the start moves on by 3600 s, so the
    /// remaining 100 s still count toward the next turn. Reaching the limit leaves the start alone.
    /// </summary>
    [Theory]
    // 0 of 2, two periods and 100 s: full, the start not moved.
    [InlineData(0, 2, 2 * Period + 100, 2, 0)]
    // 1 of 3, the same time: n = 2 reaches the top.
    [InlineData(1, 3, 2 * Period + 100, 3, 0)]
    // 0 of 3, one period and 100 s: one turn, the start one period later.
    [InlineData(0, 3, Period + 100, 1, Period)]
    // Not a whole period yet: nothing changes.
    [InlineData(1, 2, Period - 1, 1, 0)]
    public void Opening_the_modes_grants_the_turns_whole_periods_have_earned(int remain, int max, int elapsed, int expected, int startMoved)
    {
        using var world = AtHome(remain, max, TimeSpan.FromSeconds(elapsed));
        // Read before the screen opens, since opening it may move the stored start.
        var start = PlayerData.TimeStartSurvivalTurn;
        var mode = world.OpenModes();

        Assert.Equal(expected, PlayerData.SurvivalTurnRemain);
        Assert.Equal(start.AddSeconds(startMoved), PlayerData.TimeStartSurvivalTurn);
        Assert.Equal($"({expected}/{max})", mode.textCountSurvival.text);
        // The countdown is shown only while a turn is still missing.
        Assert.Equal(expected < max, mode.textTimeTurnRemain.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_first_turn_of_a_full_stock_restarts_the_period_and_a_later_one_does_not(int remain, bool restarts)
    {
        // Level 3 unlocks survival. The 600 s are less than a period, so opening the screen grants
        // nothing: from 2 of 2 the period restarts at Now, while from 1 of 2 the 600 s already
        // waited are kept.
        using var world = AtHome(remain, 2, TimeSpan.FromSeconds(600), level: 3);
        var start = PlayerData.TimeStartSurvivalTurn;
        world.Click(world.OpenModes().survivalButton);

        Assert.Equal(remain - 1, PlayerData.SurvivalTurnRemain);
        Assert.Equal(restarts ? Now : start, PlayerData.TimeStartSurvivalTurn);
        Assert.Equal(Mode.Survival, world.Game.gameManager.mode);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.True(world.Hud.survival!.activeSelf);
    }

    [Fact]
    public void The_next_turn_clock_switches_from_hours_to_minutes_as_the_hour_runs_out()
    {
        // The period is doubled to 7200 s and began 3600 s ago, which leaves exactly one hour. The
        // pinned clock does not move, so the later readings come from the frames run.
        using var world = AtHome(0, 2, TimeSpan.FromSeconds(Period), more: () => GameConfig.TIME_TO_REGEN_SURVIVAL.value = 2 * Period);
        var clock = world.OpenModes().textTimeTurnRemain;
        Assert.Equal("1h:0m:0s", clock.text);
        world.Host.RunSeconds(1f);
        Assert.Equal("59m:59s", clock.text);
        world.Host.RunSeconds(9f);
        Assert.Equal("59m:50s", clock.text);
    }

    [Fact]
    public void When_the_clock_runs_out_the_due_turn_is_granted_and_the_next_clock_starts()
    {
        // A captured local rather than the fixed field, so the test can move the game clock while
        // the world is running.
        var now = Now;
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => now);
            PlayerData.SurvivalTurnRemain = 0;
            // Started 3597 s ago, which leaves 3 s. This setup writes neither the limit nor the
            // period, so the expected texts depend on the configuration already holding 2 turns
            // and 3600 s.
            PlayerData.TimeStartSurvivalTurn = Now.AddSeconds(-(Period - 3));
        });
        var mode = world.OpenModes();
        Assert.Equal("0m:3s", mode.textTimeTurnRemain.text);
        // The clock moves before the frames run, so when the countdown reaches zero 3601 s have
        // passed and one whole period is due.
        now = Now.AddSeconds(4);
        world.Host.RunSeconds(4.05f);
        Assert.Equal(1, PlayerData.SurvivalTurnRemain);
        Assert.Equal("(1/2)", mode.textCountSurvival.text);
    }

    /// <summary>
    /// Survival opens at level 3 and the festival at level 5. A null notice means that the press
    /// opens the festival panel instead.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, "Unlock at level 5")]
    [InlineData(3, false, true, "Unlock at level 5")]
    [InlineData(5, false, false, null)]
    public void Locked_modes_show_their_level_and_answer_with_the_notice(int level, bool survivalLocked, bool festivalLocked, string? festivalNotice)
    {
        using var world = AtHome(2, 2, TimeSpan.Zero, level);
        var mode = world.OpenModes();
        Assert.Equal(survivalLocked, mode.textLevelLockSurvival.transform.parent!.gameObject.activeSelf);
        Assert.Equal(festivalLocked, mode.textLevelLockFestival.transform.parent!.gameObject.activeSelf);
        // The card writes "Level" with a capital and the notice below does not; both comparisons
        // are case-sensitive.
        if (survivalLocked)
            Assert.Equal("Unlock at Level 3", mode.textLevelLockSurvival.text);
        if (festivalLocked)
            Assert.Equal("Unlock at Level 5", mode.textLevelLockFestival.text);

        var notice = NotificationPopup.Instance!;
        if (survivalLocked)
        {
            world.Click(mode.survivalButton);
            Assert.Equal("Unlock at level 3", notice.content.text);
            // The notice leaves the locked card it is about in view.
            var card = mode.survivalButton.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(UIRects.Overlaps(notice.GetComponent<RectTransform>()!.GetScreenRect(), card));
            // Pressing a locked mode must not cost a turn.
            Assert.Equal(2, PlayerData.SurvivalTurnRemain);
        }
        // Pressed last because an unlocked festival closes the mode screen.
        world.Click(mode.festivalButton);
        if (festivalNotice != null)
        {
            Assert.Equal(festivalNotice, notice.content.text);
            Assert.True(mode.gameObject.activeSelf);
        }
        else
        {
            Assert.True(world.Screens.festivalPanel!.gameObject.activeSelf);
            Assert.False(mode.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_festival_card_shows_the_prize_of_the_current_quest_and_the_days_left()
    {
        // The level stays at 1, where the festival is still locked; its card must show the prize
        // and the time left all the same.
        using var world = AtHome(2, 2, TimeSpan.Zero, more: () => PlayerData.TimeStartFestival = Now.AddHours(-5));
        var mode = world.OpenModes();
        var quest = world.Game.gameManager.currentFestivalQuest!.GetCurrentQuestLock()!;
        // Three days from five hours ago: 2 days and 19 hours left.
        Assert.Equal("End in: 2d:19h", mode.textEndEventFestival.text);
        Assert.Equal(quest.skin, mode.snakeUI!.lastId);
        Assert.True(mode.progressQuest.gameObject.activeSelf);
        Assert.Same(quest, mode.progressQuest.questData);
    }

    // Every prize of every festival, through two whole sways: the preview keeps to the room
    // between the card's line and its quest, and the quest stays over the days left.
    [Fact]
    public void The_festival_cards_prize_sways_clear_of_the_cards_line_and_its_quest()
    {
        using var world = AtHome(2, 2, TimeSpan.Zero, more: () => PlayerData.TimeStartFestival = Now.AddHours(-5));
        var mode = world.OpenModes();
        var texts = new List<Text>();
        mode.festivalButton.gameObject.GetComponentsInChildren(texts);
        // Found by its exact wording, so rewording the card's line breaks this lookup before any
        // position is checked.
        var line = texts.Single(t => t.text == "Three-day events with their own skins");
        var above = ScreenRect(line);
        var below = ScreenRect(mode.progressQuest);
        Assert.False(UIRects.Overlaps(below, ScreenRect(mode.textEndEventFestival)), "the quest meets the days left");
        // Quests may share a skin; each distinct one is run once.
        var prizes = world.Game.gameManager.festivalQuestList.SelectMany(f => f.achievementUnlockSkin).Select(q => q.skin).Distinct().ToList();
        Assert.NotEmpty(prizes);
        foreach (var skin in prizes)
        {
            mode.snakeUI!.SetSkinData(skin);
            for (var frame = 0; frame < 2 * mode.snakeUI.T / ScreensWorld.FrameSeconds; frame++)
            {
                world.Host.Step();
                // Checked after every step, since a segment could touch a text in the middle of a
                // sway and be clear again at its end.
                foreach (var segment in mode.snakeUI.images)
                {
                    var at = ScreenRect(segment);
                    Assert.False(UIRects.Overlaps(at, above), $"skin {skin}, frame {frame}: a segment at {at} meets the line at {above}");
                    Assert.False(UIRects.Overlaps(at, below), $"skin {skin}, frame {frame}: a segment at {at} meets the quest at {below}");
                }
            }
        }
    }

    private static Rect ScreenRect(Component ui) => ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void Without_a_turn_survival_offers_a_video_whose_turn_the_match_spends_at_once()
    {
        // 600 s of the 3600 s have passed: no turn is granted, and 3000 s remain, shown as 50m:0s.
        using var world = AtHome(0, 2, TimeSpan.FromSeconds(600), level: 3);
        var mode = world.OpenModes();
        world.Click(mode.survivalButton);
        var outOfTurn = world.Screens.outOfTurnPanel!;
        Assert.True(outOfTurn.gameObject.activeSelf);
        Assert.Equal("50m:0s", outOfTurn.textTimeTurnRemain.text);

        world.WatchVideo(outOfTurn.videoBtn);

        Assert.False(outOfTurn.gameObject.activeSelf);
        // The stock ends where it began, 0 to 1 by the video and back to 0 by the match, so the
        // mode and HUD checks below are what show that a match really started.
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);
        Assert.Equal(Mode.Survival, world.Game.gameManager.mode);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
    }

    [Fact]
    public void Back_leads_home_and_the_out_of_turn_panel_closes_without_a_turn()
    {
        // Less than a period has passed, so the stock is still empty when survival is pressed and
        // the out-of-turn panel opens.
        using var world = AtHome(0, 2, TimeSpan.FromSeconds(600), level: 3);
        var mode = world.OpenModes();
        world.Click(mode.survivalButton);
        world.Click(world.Screens.outOfTurnPanel!.exitBtn);
        Assert.False(world.Screens.outOfTurnPanel.gameObject.activeSelf);
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);
        world.Click(mode.backlButton);
        Assert.False(mode.gameObject.activeSelf);
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf);
    }

    /// <summary>
    /// Each mode's own count includes the match being started: 6 becomes 007 for Infinity, 1
    /// becomes 002 for Survival. PlayCount is 008 in both rows, which agrees with 6 + 1 + 1.
    /// </summary>
    [Theory]
    [InlineData(Mode.Infinity, "PlayGame: PlayCount=008, PlayModeCount=007, Level=005, Mode=Infinity")]
    [InlineData(Mode.Survival, "PlayGame: PlayCount=008, PlayModeCount=002, Level=005, Mode=Survival")]
    public void A_match_started_from_the_modes_reports_the_counts_it_makes_as_three_digits(Mode mode, string expected)
    {
        using var world = AtHome(remain: 1, max: 3, sinceStart: TimeSpan.Zero, level: 5, more: () =>
        {
            PlayerData.InfinityCount = 6;
            PlayerData.SurvivalCount = 1;
        });
        var modes = world.OpenModes();
        world.Click(mode == Mode.Infinity ? modes.infilityButton : modes.survivalButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);

        // Fails on a second PlayGame event as well as on none, so the start must be reported
        // exactly once.
        Assert.Equal(expected, Assert.Single(world.Analytics.events, e => e.StartsWith("PlayGame:", StringComparison.Ordinal)));
    }
}
