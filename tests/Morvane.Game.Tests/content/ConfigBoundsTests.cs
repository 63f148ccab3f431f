/*
 * Checks the numeric limits of the configuration tables by loading edited copies of the shipped
 * files and reading what the loader logs. The constructor copies the JSON tables to a temporary
 * folder and points the static ConfigLoader.Folder at it, and Dispose points it back. Write puts
 * an edited table into that folder, Load picks the configuration type from the file name, and a
 * LogCapture around the load shows whether the table was accepted. The remaining tests parse text
 * directly, start a real match on refused food tables, and run the shipped tables through their
 * own checks.
 */
namespace Morvane.Tests.Content;

/// <summary>Every number of a shipped table has a range; a value past it is refused by file and field.</summary>
public sealed class ConfigBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own folder
    /// with unedited copies. The initializer runs before the constructor body, so the directory
    /// exists when the copying starts.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-bounds-").FullName;

    public ConfigBoundsTests()
    {
        // Only JSON files are copied; a table with another extension is absent from the temporary
        // folder.
        foreach (var file in Directory.GetFiles(ConfigLoader.DefaultFolder, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // The setting is static, so from here until Dispose every load through ConfigLoader.Folder
        // reads the copies, including loads made deep inside the game.
        ConfigLoader.Folder = folder;
    }

    public void Dispose()
    {
        // The folder is switched back before the delete, so the static setting does not name a
        // directory that is already gone.
        ConfigLoader.Folder = ConfigLoader.DefaultFolder;
        Directory.Delete(folder, recursive: true);
    }

    // File, edits that put the field exactly at its bound (accepted), the value just past it, and
    // the field and problem the refusal must name. The food field of 20 × 20 cells holds at most
    // 20,000 pick-ups, so 50 a cell is its bound there; on 10 × 20 cells the per-cell bound of 100 is.
    public static TheoryData<string, string, string, string> Bounds => new()
    {
        { "spawn_food_0.json", "numberRandomX=20;numberRandomY=20;countPerCell=50", "countPerCell=51", "field \"countPerCell\": a full field of 20 × 20 cells of 51 holds 20400 pick-ups, at most 20000" },
        { "spawn_food_0.json", "numberRandomX=20;numberRandomY=20;countPerCell=50", "countPerCell=100000", "field \"countPerCell\": must be from 0 to 100 (is 100000)" },
        { "spawn_food_0.json", "numberRandomX=10;numberRandomY=20;countPerCell=100", "countPerCell=101", "field \"countPerCell\": must be from 0 to 100 (is 101)" },
        { "spawn_food_0.json", "countPerCell=0", "countPerCell=-1", "field \"countPerCell\": must be from 0 to 100 (is -1)" },
        { "spawn_food_1.json", "countPerCell=1;numberRandomX=78", "numberRandomX=79", "field \"numberRandomX\": must be from 1 to 78 (is 79)" },
        { "spawn_food_1.json", "numberRandomY=1", "numberRandomY=0", "field \"numberRandomY\": must be from 1 to 78 (is 0)" },
        { "spawn_food_2.json", "timeSpawnMax=600", "timeSpawnMax=600.5", "field \"timeSpawnMax\": must be from 0 to 600 (is 600.5)" },
        { "spawn_food_2.json", "timeSpawnMin=0", "timeSpawnMin=-0.5", "field \"timeSpawnMin\": must be from 0 to 600 (is -0.5)" },
        { "spawn_food_2.json", "numberRandom2.X=78", "numberRandom2.X=78.5", "field \"numberRandom2.X\": must be from 0 to 78 (is 78.5)" },
        { "spawn_booter.json", "numberRandomBound.Y=78", "numberRandomBound.Y=79", "field \"numberRandomBound.Y\": must be from 0 to 78 (is 79)" },
        { "spawn_booter.json", "countPerCell=100", "countPerCell=101", "field \"countPerCell\": must be from 0 to 100 (is 101)" },
        { "snake_data_0.json", "limitBody.Y=600", "limitBody.Y=601", "field \"limitBody.Y\": must be from 1 to 600 (is 601)" },
        { "snake_data_0.json", "limitScore.Y=100000", "limitScore.Y=100001", "field \"limitScore.Y\": must be from 1 to 100000 (is 100001)" },
        { "snake_data_1.json", "limitScaleCamera.Y=10", "limitScaleCamera.Y=10.5", "field \"limitScaleCamera.Y\": must be from 0.1 to 10 (is 10.5)" },
        { "snake_data_1.json", "rotationSpeed=3600", "rotationSpeed=3601", "field \"rotationSpeed\": must be from 1 to 3600 (is 3601)" },
        { "snake_data_2.json", "deltaBody=0.05", "deltaBody=0.04", "field \"deltaBody\": must be from 0.05 to 5 (is 0.04)" },
        { "snake_data_2.json", "scaleSpeed=10", "scaleSpeed=10.5", "field \"scaleSpeed\": must be from 1 to 10 (is 10.5)" },
        { "snake_data_3.json", "autoAddScore.Y=1000", "autoAddScore.Y=1001", "field \"autoAddScore.Y\": must be from 0 to 1000 (is 1001)" },
        { "snake_data_3.json", "xFoodBooter=100", "xFoodBooter=101", "field \"xFoodBooter\": must be from 1 to 100 (is 101)" },
        { "snake_data_4.json", "timeSpeedBooter=600", "timeSpeedBooter=601", "field \"timeSpeedBooter\": must be from 0 to 600 (is 601)" },
        { "snake_data_4.json", "scoreSnake.keys[1].value=1", "scoreSnake.keys[1].value=1.5", "field \"scoreSnake.keys[1].value\": must be from 0 to 1 (is 1.5)" },
        { "snake_data_4.json", "snakeScale.keys[0].outTangent=1000", "snakeScale.keys[0].outTangent=1001", "field \"snakeScale.keys[0].outTangent\": must be from -1000 to 1000, or stepped (is 1001)" },
        { "level_exp_0.json", "levelExpDatas[0].exp=1000000", "levelExpDatas[0].exp=1000001", "field \"levelExpDatas[0].exp\": must be from 1 to 1000000 (is 1000001)" },
        { "level_exp_1.json", "levelExpDatas[3].ai=100", "levelExpDatas[3].ai=101", "field \"levelExpDatas[3].ai\": must be from 0 to 100 (is 101)" },
        { "score_bot_0.json", "listScoreBot[0].maxScoreTop1=100000", "listScoreBot[0].maxScoreTop1=100001", "field \"listScoreBot[0].maxScoreTop1\": must be from 0 to 100000 (is 100001)" },
        { "score_bot_1.json", "curveScoreRank.keys[0].value=0", "curveScoreRank.keys[0].value=-0.5", "field \"curveScoreRank.keys[0].value\": must be from 0 to 1 (is -0.5)" },
        { "rank_bot_active_0.json", "rankBotActiveDatas[3].rank=50", "rankBotActiveDatas[3].rank=51", "field \"rankBotActiveDatas[3].rank\": must be from 1 to 50 (is 51)" },
        { "rank_bot_active_1.json", "rankBotActiveDatas[0].numberBot=50", "rankBotActiveDatas[0].numberBot=51", "field \"rankBotActiveDatas[0].numberBot\": must be from 0 to 50 (is 51)" },
        { "limit_score_bot.json", "limitScoreBots[4].score=1000000", "limitScoreBots[4].score=1000001", "field \"limitScoreBots[4].score\": must be from 0 to 1000000 (is 1000001)" },
        { "limit_score_bot.json", "limitScoreBots[4].rank=50", "limitScoreBots[4].rank=51", "field \"limitScoreBots[4].rank\": must be from 1 to 50 (is 51)" },
        { "ai_by_rank_0.json", "aiByRank.keys[1].time=1", "aiByRank.keys[1].time=1.5", "field \"aiByRank.keys[1].time\": must be from 0 to 1 (is 1.5)" },
        // Numbers beyond a float's reach are refused as well, in plain fields and in curve keys.
        { "snake_data_0.json", "rotationSpeed=3600", "rotationSpeed=1e39", "field \"rotationSpeed\"" },
        { "ai_by_rank_1.json", "aiByRank.keys[0].value=0", "aiByRank.keys[0].value=1e39", "field \"aiByRank" },
    };

    /// <summary>
    /// Each row is loaded twice: once with the field at its bound, which must log no error, and
    /// once past it, which must log one. Together the two loads pin the limit from both sides, so
    /// moving a bound in either direction fails its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_value_at_its_bound_is_accepted_and_one_past_it_is_refused_by_file_and_field(string file, string atBound, string pastBound, string problem)
    {
        Write(file, atBound);
        // Each load has its own capture, so the count of errors after the second load cannot
        // include anything from the first.
        using (var log = new LogCapture())
        {
            Load(file);
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        // The bound edits are repeated because some refusals depend on them: 51 a cell is refused
        // as 20 × 20 × 51 = 20400 only while both cell counts are 20. For a field named twice,
        // such as countPerCell=50 and then 51, the expected messages need the later edit to win.
        Write(file, atBound + ";" + pastBound);
        using (var log = new LogCapture())
        {
            Load(file);
            // One bad value must give exactly one error. A count of 100000 breaks the per-cell
            // limit and the full-field limit, yet only the per-cell message is expected.
            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.StartsWith($"Configuration error in \"{file}\": ", error);
            // A substring match lets the two rows with 1e39, which is above the largest float
            // (about 3.4e38), name just the start of the field and leave the rest of the message
            // open.
            Assert.Contains(problem, error);
        }
    }

    /// <summary>
    /// The counts come from the constants on both sides of each limit, while the expected message
    /// spells out 20 and 5000, which ties the refusal text to those numbers.
    /// </summary>
    [Theory]
    [InlineData(BotNameList.MIN_NAMES, true)]
    [InlineData(400, true)]
    [InlineData(2000, true)]
    [InlineData(BotNameList.MAX_NAMES, true)]
    [InlineData(BotNameList.MIN_NAMES - 1, false)]
    [InlineData(BotNameList.MAX_NAMES + 1, false)]
    public void The_name_list_holds_twenty_to_five_thousand_names(int count, bool accepted)
    {
        // The names run from Bot1 to Bot{count} without duplicates, so the number of entries is
        // the only thing that differs between rows.
        var names = string.Join(",", Enumerable.Range(1, count).Select(i => $"\"Bot{i}\""));
        // TryParse works on the text itself and returns the problem, or null when the document is
        // accepted. In the doubled-dollar string single braces are plain JSON and only double
        // braces insert a value.
        var problem = ConfigLoader.TryParse<BotNameList>($$"""{ "names": [{{names}}] }""", out _, BotNameList.FileName);
        if (accepted)
            Assert.Null(problem);
        else
            Assert.Equal($"field \"names\": must hold 20 to 5000 entries (holds {count})", problem);
    }

    /// <summary>
    /// All three contents are valid JSON but none is an object. A bare null is reported as empty,
    /// an array or a string as malformed.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "document \"spawn_food_0.json\": malformed")]
    [InlineData("null", "document \"spawn_food_0.json\": empty")]
    [InlineData("\"text\"", "document \"spawn_food_0.json\": malformed")]
    public void A_document_of_the_wrong_shape_is_named_as_the_document(string content, string problem)
    {
        File.WriteAllText(Path.Combine(folder, "spawn_food_0.json"), content);
        using var log = new LogCapture();

        // The returned table is ignored, since this test is only about the wording of the report.
        ConfigLoader.Load<SpawnConfig>("spawn_food_0.json");

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Configuration error in \"spawn_food_0.json\": " + problem, error);
        // A failure of the whole document has no field path, so the message must not fall back to
        // quoting an empty field name.
        Assert.DoesNotContain("field \"\"", error);
    }

    [Fact]
    public void A_food_table_past_its_bound_falls_back_to_the_built_in_copy_in_the_real_game()
    {
        // Every food table in the built-in list is spoiled, so the test holds whichever of them
        // the index setting selects.
        foreach (var file in ConfigLoader.LoadBuiltIn<MultipleConfigFile>(MultipleConfigFile.FileName).spawnFoodConfigs)
            Write(file, "countPerCell=100000");
        // The capture opens before the world is created, so errors logged while the world loads
        // its content are seen as well.
        using var log = new LogCapture();
        using var world = new GameWorld();

        world.Game.StartMatch(Mode.Infinity);

        // The match lays out the built-in field: every cell filled to its count.
        var builtIn = ConfigLoader.LoadBuiltIn<SpawnConfig>(SpawnFoodFile());
        // The file on disk says 100000 a cell, so a count equal to the built-in one shows that the
        // refused value never reached the running game.
        Assert.Equal(builtIn.countPerCell, world.Game.content.multipleConfig.currentSpawnFoodConfig.countPerCell);
        Assert.Equal(builtIn.numberRandomX * builtIn.numberRandomY * builtIn.countPerCell, world.ActivePellets().Count);
        // Several food tables were spoiled and each may log its own error, so this searches for
        // the one of the selected table instead of demanding a single entry. The ending proves
        // that the log also tells which copy was used instead.
        Assert.Contains(log.Messages(LogLevel.Error), e =>
            e.StartsWith($"Configuration error in \"{SpawnFoodFile()}\": field \"countPerCell\": must be from 0 to 100 (is 100000)", StringComparison.Ordinal)
            && e.EndsWith("; using the built-in copy", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_shipped_table_passes_its_own_check()
    {
        // Maps a file name to a function that returns the problem found in that table, or null
        // when there is none.
        var checks = ShippedTables.Checks();
        // A built-in table without an entry among the checks fails the test, so a new table has to
        // be given a check along with its file.
        var unknown = ConfigLoader.BuiltInFiles().Where(file => !checks.ContainsKey(file)).ToList();
        // All checks run before anything is asserted, so one failing run lists every broken table
        // and not just the first.
        var broken = checks.Select(c => (File: c.Key, Problem: c.Value())).Where(c => c.Problem != null).Select(c => $"{c.File}: {c.Problem}").ToList();

        Assert.True(unknown.Count == 0, "shipped tables no check knows: " + string.Join(", ", unknown));
        Assert.True(broken.Count == 0, "shipped tables that do not pass their check: " + string.Join(" | ", broken));
        // The files beside the game are the ones compiled in.
        Assert.Equal(Directory.GetFiles(ConfigLoader.DefaultFolder).Select(Path.GetFileName).Where(f => f!.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".csv", StringComparison.Ordinal)).Order(), ConfigLoader.BuiltInFiles().Order());
    }

    /// <summary>
    /// Takes the name from the built-in list, not from the folder under test, and reads the index
    /// setting at each call.
    /// </summary>
    private static string SpawnFoodFile() =>
        ConfigLoader.LoadBuiltIn<MultipleConfigFile>(MultipleConfigFile.FileName).spawnFoodConfigs[GameConfig.INDEX_SPAWN_FOOD_CONFIG.value];

    /// <summary>
    /// Starts from the shipped text each time, not from the copy in the temporary folder, so a
    /// second call for the same file drops the edits of the first. A caller that needs earlier
    /// edits must pass them again.
    /// </summary>
    private void Write(string file, string edits)
    {
        var shipped = File.ReadAllText(Path.Combine(ConfigLoader.DefaultFolder, file));
        File.WriteAllText(Path.Combine(folder, file), JsonEdit.Apply(shipped, edits));
    }

    /// <summary>
    /// Loads a table under the type its file name implies and drops the result, because callers
    /// judge the load by the log.
    /// </summary>
    private static void Load(string file)
    {
        switch (file)
        {
            // Matched by its full name, as it fits none of the prefixes below. No prefix is the
            // start of another, so the order of the cases does not affect the result.
            case "limit_score_bot.json":
                ConfigLoader.Load<LimitScoreBotConfig>(file);
                break;
            // Covers the food tables and spawn_booter.json, which share one type.
            case var _ when file.StartsWith("spawn_", StringComparison.Ordinal):
                ConfigLoader.Load<SpawnConfig>(file);
                break;
            case var _ when file.StartsWith("snake_data_", StringComparison.Ordinal):
                ConfigLoader.Load<SnakeDataConfig>(file);
                break;
            case var _ when file.StartsWith("level_exp_", StringComparison.Ordinal):
                ConfigLoader.Load<LevelExpConfig>(file);
                break;
            case var _ when file.StartsWith("score_bot_", StringComparison.Ordinal):
                ConfigLoader.Load<ScoreBotConfig>(file);
                break;
            case var _ when file.StartsWith("rank_bot_active_", StringComparison.Ordinal):
                ConfigLoader.Load<RankBotActiveConfig>(file);
                break;
            case var _ when file.StartsWith("ai_by_rank_", StringComparison.Ordinal):
                ConfigLoader.Load<AiByRankConfig>(file);
                break;
            default:
                // A row for a file with no case here stops with an exception; otherwise nothing
                // would be loaded, no error logged, and the first half of the bounds test would
                // pass without checking anything.
                throw new ArgumentException(file);
        }
    }
}
