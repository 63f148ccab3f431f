/*
 * Gathers the configuration tables into one object, which the scene builder then hands out to the
 * managers and the match. Load reads the two skin tables together, fills the other fields from
 * their own loaders, and passes the finished object through the skin reference check before
 * returning it.
 */
namespace Morvane;

/// <summary>
/// Everything the game loads from its configuration folder at start, validated; broken files
/// fall back to the shipped copies.
/// </summary>
public sealed class GameContent
{
    /// <summary>
    /// The null! defaults only quiet the compiler: an instance made without Load holds null in
    /// these fields.
    /// </summary>
    public MultipleConfig multipleConfig = null!;
    public SkinSpriteConfig skinSpriteConfig = null!;
    public SkinRarityConfig skinRarityConfig = null!;
    public LimitScoreBotConfig limitScoreBotConfig = null!;
    /// <summary>
    /// PrewarmPools sizes each power-up pool from this grid, at 2 * numberRandomX * numberRandomY *
    /// countPerCell copies.
    /// </summary>
    public SpawnConfig booterSpawnConfig = null!;
    public string[] botNames = Array.Empty<string>();
    public RankRewardConfig rankRewardConfig = null!;
    public BoostesUpgrade boostesUpgrade = null!;
    public Achievement achievement = null!;
    public FestivalEventConfig festivalEvents = null!;
    public LevelUpConfig levelUpConfig = null!;
    public DailyRewardConfig dailyRewardConfig = null!;
    public SurvivalModeConfig survivalModeConfig = null!;
    public string questDescriptionCsv = "";

    /// <summary>
    /// A bad file read through ConfigLoader is replaced whole by its built-in copy; if that is
    /// missing or broken too, InvalidOperationException ends the load.
    /// </summary>
    public static GameContent Load()
    {
        SkinCatalogue.Load(out var sprites, out var rarity);
        var content = new GameContent
        {
            multipleConfig = MultipleConfig.Load(),
            skinSpriteConfig = sprites,
            skinRarityConfig = rarity,
            limitScoreBotConfig = ConfigLoader.Load<LimitScoreBotConfig>(LimitScoreBotConfig.FileName),
            booterSpawnConfig = ConfigLoader.Load<SpawnConfig>(ShippedTables.BOOTER_SPAWN_FILE),
            botNames = ConfigLoader.Load<BotNameList>(BotNameList.FileName).names,
            rankRewardConfig = ConfigLoader.Load<RankRewardConfig>(RankRewardConfig.FileName),
            boostesUpgrade = ConfigLoader.Load<BoostesUpgrade>(BoostesUpgrade.FileName),
            achievement = ConfigLoader.Load<Achievement>(Achievement.FileName),
            festivalEvents = ConfigLoader.Load<FestivalEventConfig>(FestivalEventConfig.FileName),
            levelUpConfig = ConfigLoader.Load<LevelUpConfig>(LevelUpConfig.FileName),
            dailyRewardConfig = ConfigLoader.Load<DailyRewardConfig>(DailyRewardConfig.FileName),
            survivalModeConfig = ConfigLoader.Load<SurvivalModeConfig>(SurvivalModeConfig.FileName),
            questDescriptionCsv = TextTableLoader.Load(QuestDescriptions.FileName, QuestDescriptions.Check),
        };
        // Must follow the initialiser, since it receives the whole object and the skin fields are
        // null until then.
        SkinReferenceCheck.Apply(content);
        return content;
    }
}
