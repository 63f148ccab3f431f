namespace Morvane;

/// <summary>
/// Which asset type each shipped configuration file holds. The built-in copies are compiled
/// from the same files the game reads, so a table that does not pass its own check would break
/// the fallback too; the test suite runs <see cref="Checks"/> over every one of them.
/// A new table is added here with the type that reads it.
/// </summary>
public static class ShippedTables
{
    public const string BOOTER_SPAWN_FILE = "spawn_booter.json";

    /// <summary>Every shipped file and the check of its built-in copy (null when sound, else the problem).</summary>
    public static IReadOnlyDictionary<string, Func<string?>> Checks()
    {
        var checks = new Dictionary<string, Func<string?>>(StringComparer.Ordinal);
        Add<MultipleConfigFile>(checks, MultipleConfigFile.FileName);
        Add<LimitScoreBotConfig>(checks, LimitScoreBotConfig.FileName);
        Add<SpawnConfig>(checks, BOOTER_SPAWN_FILE);
        Add<BotNameList>(checks, BotNameList.FileName);
        Add<SkinRarityConfig>(checks, SkinRarityConfig.FILE_NAME);
        Add<SkinSpriteConfig>(checks, SkinSpriteConfig.FILE_NAME);
        Add<RankRewardConfig>(checks, RankRewardConfig.FileName);
        Add<BoostesUpgrade>(checks, BoostesUpgrade.FileName);
        Add<Achievement>(checks, Achievement.FileName);
        Add<FestivalEventConfig>(checks, FestivalEventConfig.FileName);
        Add<LevelUpConfig>(checks, LevelUpConfig.FileName);
        Add<DailyRewardConfig>(checks, DailyRewardConfig.FileName);
        Add<SurvivalModeConfig>(checks, SurvivalModeConfig.FileName);
        checks[QuestDescriptions.FileName] = () => QuestDescriptions.Check(TextTableLoader.LoadBuiltIn(QuestDescriptions.FileName));
        // The table list names the rest; it is read from its built-in copy, checked just above.
        var lists = ConfigLoader.LoadBuiltIn<MultipleConfigFile>(MultipleConfigFile.FileName);
        AddAll<SnakeDataConfig>(checks, lists.snakeDataConfigs);
        AddAll<ScoreBotConfig>(checks, lists.scoreBotConfigs);
        AddAll<LevelExpConfig>(checks, lists.levelExpConfigs);
        AddAll<SpawnConfig>(checks, lists.spawnFoodConfigs);
        AddAll<RankBotActiveConfig>(checks, lists.rankBotActiveConfigs);
        AddAll<AiByRankConfig>(checks, lists.aiByRankConfigs);
        AddAll<ThemeConfig>(checks, lists.themeConfigs);
        return checks;
    }

    private static void AddAll<T>(Dictionary<string, Func<string?>> checks, IEnumerable<string> files) where T : class, IConfigAsset
    {
        foreach (var file in files)
            Add<T>(checks, file);
    }

    private static void Add<T>(Dictionary<string, Func<string?>> checks, string file) where T : class, IConfigAsset =>
        checks[file] = () => ConfigLoader.CheckBuiltIn<T>(file);
}
