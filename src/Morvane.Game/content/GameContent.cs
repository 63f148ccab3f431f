namespace Morvane;

/// <summary>
/// Everything the game loads from its configuration folder at start, validated; broken files
/// fall back to the shipped copies.
/// </summary>
public sealed class GameContent
{
    public MultipleConfig multipleConfig = null!;
    public SkinSpriteConfig skinSpriteConfig = null!;
    public SkinRarityConfig skinRarityConfig = null!;
    public LimitScoreBotConfig limitScoreBotConfig = null!;
    public SpawnConfig booterSpawnConfig = null!;
    public string[] botNames = Array.Empty<string>();

    public static GameContent Load()
    {
        SkinCatalogue.Load(out var sprites, out var rarity);
        return new GameContent
        {
            multipleConfig = MultipleConfig.Load(),
            skinSpriteConfig = sprites,
            skinRarityConfig = rarity,
            limitScoreBotConfig = ConfigLoader.Load<LimitScoreBotConfig>(LimitScoreBotConfig.FileName),
            booterSpawnConfig = ConfigLoader.Load<SpawnConfig>(ShippedTables.BOOTER_SPAWN_FILE),
            botNames = ConfigLoader.Load<BotNameList>(BotNameList.FileName).names,
        };
    }
}
