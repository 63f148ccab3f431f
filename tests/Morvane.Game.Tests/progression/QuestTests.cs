namespace Morvane.Tests.Progression;

public sealed class QuestTests
{
    [Fact]
    public void A_standing_quest_already_reached_at_start_up_owns_its_skin_silently()
    {
        // The kills must be stored before the launch: the start-up check inside the constructor is
        // what grants the skins. Set afterwards, they would still be waiting to be announced, and
        // the last assertion would fail.
        using var world = new ProgressionWorld(() => PlayerData.KillTotal = 100);
        var manager = world.Manager;
        var reached = manager.achievement.achievementUnlockSkin.Where(q => q.questType == QuestType.KillTotal && q.count <= 100).ToList();

        // Assert.All passes on an empty list, so this makes sure the shipped table really has a
        // KillTotal quest of 100 or fewer.
        Assert.NotEmpty(reached);
        Assert.All(reached, q => Assert.True(PlayerData.IsOwnSkin(q.skin)));
        // Owned at start-up, so nothing is left to announce.
        Assert.Empty(manager.CheckUnlockSkinAchievement());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_reached_standing_quest_is_unlocked_for_a_video_or_owned_by_the_setting_and_announced_once(int video, bool owned)
    {
        // With 1 a reached quest only unlocks its skin, which is then still to be earned by a
        // video; with 0 the skin is owned at once. IsSkinUnlock is true either way.
        using var world = new ProgressionWorld(() => GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value = video);
        var manager = world.Manager;
        // The table is swapped in after start-up, so the first frame has not judged these rows
        // yet.
        manager.achievement = new Achievement
        {
            achievementUnlockSkin = new()
            {
                new() { skin = 6, questType = QuestType.TurnCount, count = 3 },
                new() { skin = 7, questType = QuestType.KillTotal, count = 5 },
                new() { skin = 8, questType = QuestType.BestScore, count = 300 },
            },
        };
        // Turns reach 3 of 3 and the score passes 300 with 450, while kills stop at 4 of 5. Skins
        // 6 and 8 are therefore announced, in table order, and 7 is held back.
        PlayerData.TurnCount = 3;
        PlayerData.BestScore = 450;
        PlayerData.KillTotal = 4;

        Assert.Equal(new[] { 6, 8 }, manager.CheckUnlockSkinAchievement());
        Assert.Equal(owned, PlayerData.IsOwnSkin(6));
        Assert.True(PlayerData.IsSkinUnlock(6));
        Assert.False(PlayerData.IsSkinUnlock(7));

        // The fifth kill completes skin 7 alone. Skin 6 is not returned again even when the
        // setting leaves it unowned, so being unlocked is enough to silence a quest.
        PlayerData.KillTotal = 5;
        Assert.Equal(new[] { 7 }, manager.CheckUnlockSkinAchievement());
        Assert.Empty(manager.CheckUnlockSkinAchievement());
    }

    [Fact]
    public void An_event_lists_its_current_quest_and_finds_quests_by_skin()
    {
        using var world = new ProgressionWorld();
        var festival = new Achievement
        {
            achievementUnlockSkin = new()
            {
                new() { skin = 30, questType = QuestType.TurnCount, count = 3 },
                new() { skin = 31, questType = QuestType.KillTotal, count = 5 },
            },
        };
        // The current quest is the first whose skin is not owned, whatever the statistics say:
        // index 0 at first, 1 once skin 30 is owned, and -1 with a null quest when both are.
        Assert.Equal(0, festival.GetIndexCurrentQuest());
        PlayerData.OwnSkin(30);
        Assert.Same(festival.achievementUnlockSkin[1], festival.GetCurrentQuestLock());
        PlayerData.OwnSkin(31);
        Assert.Equal(-1, festival.GetIndexCurrentQuest());
        Assert.Null(festival.GetCurrentQuestLock());
        // The lookup by skin ignores ownership: 31 is already owned and is still found. A skin
        // outside the event gives null.
        Assert.Same(festival.achievementUnlockSkin[1], festival.GetQuestDataBySkinID(31));
        Assert.Null(festival.GetQuestDataBySkinID(32));
    }

    // Every type of the quest table: its kind (total or best) and the profile value it reads,
    // each stored value distinct so the one read shows.
    [Theory]
    [InlineData(QuestType.TotalScore, true, 1200)]
    [InlineData(QuestType.BestScore, false, 800)]
    [InlineData(QuestType.TurnCount, true, 31)]
    [InlineData(QuestType.DayPlayContinuous, false, 6)]
    [InlineData(QuestType.DailyTurnCount, false, 9)]
    [InlineData(QuestType.Rename, true, 1)]
    [InlineData(QuestType.BestKill, false, 11)]
    [InlineData(QuestType.KillTotal, true, 47)]
    [InlineData(QuestType.Level, false, 4)]
    [InlineData(QuestType.Revive, false, 5)]
    [InlineData(QuestType.InfinityCount, true, 21)]
    [InlineData(QuestType.SurvivalCount, true, 22)]
    [InlineData(QuestType.FestivalCount, true, 23)]
    [InlineData(QuestType.MagnetUsed, true, 41)]
    [InlineData(QuestType.SpeedUsed, true, 42)]
    [InlineData(QuestType.XFoodUsed, true, 43)]
    [InlineData(QuestType.ZoomUsed, true, 44)]
    [InlineData((QuestType)55, false, 0)]
    public void Each_quest_type_reads_its_statistic_and_kind(QuestType type, bool total, int statistic)
    {
        using var world = new ProgressionWorld(() =>
        {
            PlayerData.TotalScore = 1200;
            PlayerData.BestScore = 800;
            PlayerData.TurnCount = 31;
            // The running value and the best one differ on purpose. The DayPlayContinuous row
            // expects 6 and the DailyTurnCount row 9, so reading the current 2 or 3 instead would
            // fail.
            PlayerData.DayPlayContinuous = 2;
            PlayerData.BestDayPlayContinuous = 6;
            PlayerData.DailyTurnCount = 3;
            PlayerData.BestDailyTurnCount = 9;
            PlayerData.Rename = 1;
            PlayerData.BestKillOneTurn = 11;
            PlayerData.KillTotal = 47;
            PlayerData.Level = 4;
            PlayerData.Revive = 5;
            PlayerData.InfinityCount = 21;
            PlayerData.SurvivalCount = 22;
            PlayerData.FestivalCount = 23;
            PlayerData.MagnetUsed = 41;
            PlayerData.SpeedUsed = 42;
            PlayerData.XFoodUsed = 43;
            PlayerData.ZoomUsed = 44;
            PlayerData.CurrentQuestFestivalNumber = 17;
        });
        var manager = world.Manager;
        // A total quest starts from the statistic already gathered, or from the stored festival
        // progress; a best quest starts from 0. KillTotal thus gives 47 and 17, BestKill 0 and 0.
        // The undefined type 55 counts as a best quest with statistic 0 and does not throw.
        Assert.Equal(total, manager.CheckIsTotalQuestByQuestType(type));
        Assert.Equal(statistic, manager.GetAchievementByQuestType(type));
        Assert.Equal(total ? statistic : 0, manager.GetNumberStartByQuestType(type));
        Assert.Equal(total ? 17 : 0, manager.GetNumberStartCurrentFestivalByQuestType(type));
    }

    [Fact]
    public void Descriptions_come_from_the_table_after_its_header_and_a_missing_one_shows_the_bare_count()
    {
        using var world = new ProgressionWorld();
        var manager = world.Manager;
        // Each row is a quest type's number and its text. The header carries the same key 8 as the
        // KillTotal row, so a reader that failed to skip it would show up. The rows end in both
        // line-break styles, and neither may leak into the text.
        manager.questDescriptionCsv = "8,Header line is skipped\r\n8,Defeat {0} snakes\n3,Play {0} matches";
        using var log = new LogCapture();

        Assert.Equal("Defeat 12 snakes", new QuestData { questType = QuestType.KillTotal, count = 12 }.GetDescriptionQuest());
        Assert.Equal("Play 4 matches", new QuestData { questType = QuestType.TurnCount, count = 4 }.GetDescriptionQuest());
        // Rename has no row here, so the text falls back to the count alone and the gap is
        // reported as an error in the log.
        Assert.Equal("7", new QuestData { questType = QuestType.Rename, count = 7 }.GetDescriptionQuest());
        Assert.True(log.Contains(LogLevel.Error, "Null Description Quest Type Rename"));
    }

    [Fact]
    public void The_shipped_descriptions_cover_every_quest_type()
    {
        using var world = new ProgressionWorld();
        using var log = new LogCapture();
        // Walking the enum makes a newly added type fail here until its description exists. The
        // placeholder is required because the quest's count is written into it.
        foreach (var type in Enum.GetValues<QuestType>())
            Assert.Contains("{0}", world.Manager.GetDescriptionQuest(type));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal("Score 2500 points in total", new QuestData { questType = QuestType.TotalScore, count = 2500 }.GetDescriptionQuest());
    }

    [Fact]
    public void The_progress_widget_fills_to_the_fraction_and_writes_number_over_count()
    {
        // The world is not named again, but it must be running: the description shown by the
        // widget comes from its manager's table.
        using var world = new ProgressionWorld();
        var root = new GameObject("Progress");
        var widget = root.AddComponent<ProgressQuest>();
        widget.textContent = root.CreateChild("Content").AddComponent<Text>();
        widget.textProgress = root.CreateChild("Numbers").AddComponent<Text>();
        widget.progress = root.CreateChild("Bar").AddComponent<Image>();

        // No quest has been given yet, so there is no count to measure against and the numbers
        // stay empty.
        widget.SetProgress(3);
        Assert.Equal("", widget.textProgress.text);

        widget.SetData(3, new QuestData { questType = QuestType.KillTotal, count = 12 });
        Assert.Equal("Defeat 12 snakes in total", widget.textContent.text);
        // 3 / 12 is 0.25, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(0.25f, widget.progress.fillAmount);
        Assert.Equal("3/12", widget.textProgress.text);
    }
}
