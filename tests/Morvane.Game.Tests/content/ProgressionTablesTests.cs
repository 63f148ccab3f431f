/*
 * Checks that reward, quest and progression tables with unusable content are refused with a
 * message naming the field, and that the shipped copy takes their place. Tests of the fallback
 * write a bad file to a temporary folder, which the constructor makes the static
 * ConfigLoader.Folder, and load it from there. Tests of a single rule pass JSON straight to
 * TryParse and look only at the problem it returns.
 */
namespace Morvane.Tests.Content;

public sealed class ProgressionTablesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-tables-").FullName;

    /// <summary>
    /// The folder starts empty, so each test must write the files it wants read from disk.
    /// </summary>
    public ProgressionTablesTests() => ConfigLoader.Folder = folder;

    public void Dispose()
    {
        // Restores the shared folder setting before its directory disappears, so later tests load
        // from the default one.
        ConfigLoader.Folder = ConfigLoader.DefaultFolder;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each function loads its table under the right type and returns the list that was empty on
    /// disk. It runs only when the test calls it, after the file is written and the log is open. In
    /// boostes_upgrade.json the other three lists have a row each, so only magnetUpgrade can be
    /// reported as empty.
    /// </summary>
    public static TheoryData<string, string, Func<string, object>> EmptyTables => new()
    {
        { "festival_events.json", """{ "festivalQuestList": [] }""", f => ConfigLoader.Load<FestivalEventConfig>(f).festivalQuestList },
        { "rank_rewards.json", """{ "rankRewardDatas": [] }""", f => ConfigLoader.Load<RankRewardConfig>(f).rankRewardDatas },
        { "daily_rewards.json", """{ "dailyRewards": [] }""", f => ConfigLoader.Load<DailyRewardConfig>(f).dailyRewards },
        { "level_exp_0.json", """{ "levelExpDatas": [] }""", f => ConfigLoader.Load<LevelExpConfig>(f).levelExpDatas },
        { "level_up_rewards.json", """{ "listLevelReward": [] }""", f => ConfigLoader.Load<LevelUpConfig>(f).listLevelReward },
        { "achievement.json", """{ "achievementUnlockSkin": [] }""", f => ConfigLoader.Load<Achievement>(f).achievementUnlockSkin },
        { "boostes_upgrade.json", """{ "magnetUpgrade": [], "speedUpgrade": [{ "level": 0, "time": 5, "coin": 0 }], "foodUpgrade": [{ "level": 0, "time": 5, "coin": 0 }], "zoomUpgrade": [{ "level": 0, "time": 5, "coin": 0 }] }""", f => ConfigLoader.Load<BoostesUpgrade>(f).magnetUpgrade },
    };

    [Theory]
    [MemberData(nameof(EmptyTables))]
    public void An_empty_table_is_reported_by_file_and_the_shipped_copy_is_used(string file, string json, Func<string, object> load)
    {
        File.WriteAllText(Path.Combine(folder, file), json);
        using var log = new LogCapture();

        // The row types differ from table to table, so the list is handled through the non-generic
        // collection interface.
        var rows = (System.Collections.ICollection)load(file);

        // The list on disk has no rows, so any row found here comes from the shipped copy.
        Assert.NotEmpty(rows);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith($"Configuration error in \"{file}\": field \"", error);
        Assert.Contains("must not be empty", error);
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise complete quest: a type that is not counted, a
    /// count of 0, a skin of 0, or an empty name. The expected text includes the index path, so the
    /// message must lead to the exact entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "festivalQuestList": [ { "name": "A", "achievementUnlockSkin": [ { "skin": 30, "questType": "Rename", "count": 1 } ] } ] }""", "festivalQuestList[0].achievementUnlockSkin[0].questType\": Rename is not counted")]
    [InlineData("""{ "festivalQuestList": [ { "name": "A", "achievementUnlockSkin": [ { "skin": 30, "questType": "TurnCount", "count": 0 } ] } ] }""", "festivalQuestList[0].achievementUnlockSkin[0].count\": must be greater than 0")]
    [InlineData("""{ "festivalQuestList": [ { "name": "A", "achievementUnlockSkin": [ { "skin": 0, "questType": "TurnCount", "count": 2 } ] } ] }""", "festivalQuestList[0].achievementUnlockSkin[0].skin\"")]
    [InlineData("""{ "festivalQuestList": [ { "name": "", "achievementUnlockSkin": [ { "skin": 3, "questType": "TurnCount", "count": 2 } ] } ] }""", "festivalQuestList[0].name\"")]
    public void A_festival_quest_that_could_never_be_played_is_rejected(string json, string expected)
    {
        Assert.Contains(expected, ConfigLoader.TryParse<FestivalEventConfig>(json, out _));
    }

    /// <summary>
    /// In the first row the rewards fall correctly from 10 to 5 and only the ranks, 5 before 3, are
    /// out of order. In the second the ranks ascend and the coins fall, but exp rises from 10 to
    /// 50, so one rising reward is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("""{ "rankRewardDatas": [ { "rank": 5, "exp": 10, "coin": 10 }, { "rank": 3, "exp": 5, "coin": 5 } ] }""", "ascending rank")]
    [InlineData("""{ "rankRewardDatas": [ { "rank": 1, "exp": 10, "coin": 10 }, { "rank": 3, "exp": 50, "coin": 5 } ] }""", "must not pay more")]
    public void A_rank_table_out_of_order_is_rejected(string json, string expected)
    {
        Assert.Contains(expected, ConfigLoader.TryParse<RankRewardConfig>(json, out _));
    }

    /// <summary>
    /// One value per row is out of range while the others stay acceptable; in the last, X is 90 and
    /// Y keeps 20, so the message must name the axis.
    /// </summary>
    [Theory]
    [InlineData("""{ "timeBo": 0, "timeWait": 1, "numberBo": 4, "minBo": { "X": 20, "Y": 20 } }""", "timeBo")]
    [InlineData("""{ "timeBo": 1, "timeWait": 1, "numberBo": -1, "minBo": { "X": 20, "Y": 20 } }""", "numberBo")]
    [InlineData("""{ "timeBo": 1, "timeWait": 1, "numberBo": 4, "minBo": { "X": 90, "Y": 20 } }""", "minBo.X")]
    public void A_survival_border_that_cannot_shrink_is_rejected(string json, string expected)
    {
        Assert.Contains(expected, ConfigLoader.TryParse<SurvivalModeConfig>(json, out _));
    }

    /// <summary>
    /// Whether a skin exists can only be judged against the catalogue, so these rows load the whole
    /// content instead of one table. In the second row the coin entry is fine, and the error must
    /// point to index 1.
    /// </summary>
    [Theory]
    [InlineData("achievement.json", """{ "achievementUnlockSkin": [ { "skin": 60, "questType": "TurnCount", "count": 3 } ] }""", "field \"achievementUnlockSkin[0].skin\": skin 60 is not in the catalogue")]
    [InlineData("daily_rewards.json", """{ "dailyRewards": [ { "reward": "Coin", "number": 5 }, { "reward": "Skin", "number": 48 } ] }""", "field \"dailyRewards[1].number\": skin 48 is not in the catalogue")]
    public void A_table_naming_a_skin_the_catalogue_lacks_is_replaced_by_the_shipped_copy(string file, string json, string expected)
    {
        // The full shipped set is copied first and the bad table written over it, so that table is
        // the only difference and must cause the only error.
        foreach (var shipped in Directory.GetFiles(ConfigLoader.DefaultFolder))
            File.Copy(shipped, Path.Combine(folder, Path.GetFileName(shipped)));
        File.WriteAllText(Path.Combine(folder, file), json);
        using var log = new LogCapture();

        var content = GameContent.Load();

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith($"Configuration error in \"{file}\": {expected}", error);
        // The bad files hold one achievement or two daily rewards, so these counts show that the
        // whole table was replaced, not just the bad entry removed. Both hold in either row,
        // because the table that was not edited is the shipped one.
        Assert.True(content.achievement.achievementUnlockSkin.Count >= 30);
        Assert.Equal(7, content.dailyRewardConfig.dailyRewards.Count);
    }

    [Fact]
    public void A_description_table_missing_a_type_is_reported_and_the_shipped_one_used()
    {
        // Only type 1 has a description, so type 2 is the first one found missing.
        File.WriteAllText(Path.Combine(folder, QuestDescriptions.FileName), "QuestType,Description\n1,Score {0}\n");
        using var log = new LogCapture();

        // The check is handed to the loader, which can then refuse a table that reads well as text
        // but is incomplete.
        var csv = TextTableLoader.Load(QuestDescriptions.FileName, QuestDescriptions.Check);

        // The table on disk fails this same check, so a result that passes must be the shipped
        // one.
        Assert.Null(QuestDescriptions.Check(csv));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"Configuration error in \"{QuestDescriptions.FileName}\": no description for quest type 2", StringComparison.Ordinal));
    }
}
