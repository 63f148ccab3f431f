namespace Morvane;

/// <summary>
/// Loads the two halves of the skin catalogue together: the pictures and the rows must describe
/// the same skins, so a pair that disagrees is replaced by the built-in pair.
/// </summary>
public static class SkinCatalogue
{
    public static void Load(out SkinSpriteConfig sprites, out SkinRarityConfig rarity)
    {
        sprites = ConfigLoader.Load<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME);
        rarity = ConfigLoader.Load<SkinRarityConfig>(SkinRarityConfig.FILE_NAME);
        var problem = Mismatch(sprites, rarity);
        if (problem == null)
            return;
        Debug.LogError($"Configuration error in \"{SkinRarityConfig.FILE_NAME}\": {problem}; " +
                       $"using the built-in copies of \"{SkinSpriteConfig.FILE_NAME}\" and \"{SkinRarityConfig.FILE_NAME}\"");
        sprites = ConfigLoader.LoadBuiltIn<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME);
        rarity = ConfigLoader.LoadBuiltIn<SkinRarityConfig>(SkinRarityConfig.FILE_NAME);
    }

    /// <summary>Null when every skin picture has exactly one row, otherwise the problem.</summary>
    public static string? Mismatch(SkinSpriteConfig sprites, SkinRarityConfig rarity)
    {
        // Both halves already hold ids 0 to count - 1 without gaps, so equal counts mean equal ids.
        var pictures = sprites.skinSprites.Count;
        var rows = rarity.skinRarityDatas.Count;
        return pictures == rows
            ? null
            : $"field \"{nameof(rarity.skinRarityDatas)}\": holds rows for skins 0 to {rows - 1}, " +
              $"but \"{SkinSpriteConfig.FILE_NAME}\" has pictures for skins 0 to {pictures - 1}";
    }
}
