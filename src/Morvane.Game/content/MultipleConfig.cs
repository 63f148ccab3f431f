namespace Morvane;

/// <summary>
/// The shipped versions of each large table, and the active one of each: the element at the
/// index setting, clamped to the array. The index is read at every access, so a remote change
/// takes effect at the next one.
/// </summary>
public sealed class MultipleConfig
{
    public SnakeDataConfig[] snakeDataConfigs = Array.Empty<SnakeDataConfig>();
    public ScoreBotConfig[] scoreBotConfigs = Array.Empty<ScoreBotConfig>();
    public LevelExpConfig[] levelExpConfigs = Array.Empty<LevelExpConfig>();
    public SpawnConfig[] spawnFoodConfigs = Array.Empty<SpawnConfig>();
    public RankBotActiveConfig[] rankBotActiveConfigs = Array.Empty<RankBotActiveConfig>();
    public AiByRankConfig[] aiByRankConfigs = Array.Empty<AiByRankConfig>();
    public ThemeConfig[] themeConfigs = Array.Empty<ThemeConfig>();

    public SnakeDataConfig currentSnakeDataConfig => Select(snakeDataConfigs, GameConfig.INDEX_SNAKE_DATA_CONFIG.value);

    public ScoreBotConfig currentscoreBotConfig => Select(scoreBotConfigs, GameConfig.INDEX_SCORE_BOT_CONFIG.value);

    public LevelExpConfig currentLevelExpConfig => Select(levelExpConfigs, GameConfig.INDEX_LEVEL_EXP_CONFIG.value);

    public SpawnConfig currentSpawnFoodConfig => Select(spawnFoodConfigs, GameConfig.INDEX_SPAWN_FOOD_CONFIG.value);

    public RankBotActiveConfig currentRankBotActiveConfig => Select(rankBotActiveConfigs, GameConfig.INDEX_RANK_BOT_ACTIVE.value);

    public AiByRankConfig currentAiByRankConfig => Select(aiByRankConfigs, GameConfig.INDEX_AI_BY_RANK.value);

    public ThemeConfig currentThemeConfig => Select(themeConfigs, GameConfig.INDEX_THEME_CONFIG.value);

    /// <summary>Loads the file list and every asset it names from the configuration folder.</summary>
    public static MultipleConfig Load()
    {
        var files = ConfigLoader.Load<MultipleConfigFile>(MultipleConfigFile.FileName);
        return new MultipleConfig
        {
            snakeDataConfigs = LoadAll<SnakeDataConfig>(files.snakeDataConfigs),
            scoreBotConfigs = LoadAll<ScoreBotConfig>(files.scoreBotConfigs),
            levelExpConfigs = LoadAll<LevelExpConfig>(files.levelExpConfigs),
            spawnFoodConfigs = LoadAll<SpawnConfig>(files.spawnFoodConfigs),
            rankBotActiveConfigs = LoadAll<RankBotActiveConfig>(files.rankBotActiveConfigs),
            aiByRankConfigs = LoadAll<AiByRankConfig>(files.aiByRankConfigs),
            themeConfigs = LoadAll<ThemeConfig>(files.themeConfigs),
        };
    }

    internal static T Select<T>(T[] items, int index) => items[Math.Clamp(index, 0, items.Length - 1)];

    private static T[] LoadAll<T>(string[] fileNames) where T : class, IConfigAsset =>
        Array.ConvertAll(fileNames, ConfigLoader.Load<T>);
}
