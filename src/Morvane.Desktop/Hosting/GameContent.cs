namespace Morvane.Desktop;

/// <summary>The loaded configuration the scene is built from: skins, their catalogue rows and the theme sets.</summary>
internal sealed record GameContent(SkinSpriteConfig Skins, SkinRarityConfig Rarity, IReadOnlyList<ThemeConfig> ThemeSets)
{
    /// <summary>Loads the shipped configuration and lays out the named pictures (no pixels).</summary>
    public static GameContent Load()
    {
        FxSprites.Register();
        SkinCatalogue.Load(out var skins, out var rarity);
        return new GameContent(skins, rarity, ThemeConfig.LoadShipped());
    }

    /// <summary>The theme a match of <paramref name="mode"/> shows, from the first theme set.</summary>
    public ThemeData ThemeFor(Mode mode) => mode switch
    {
        Mode.Survival => ThemeSets[0].survival,
        Mode.Festival => ThemeSets[0].GetThemeFestival(),
        _ => ThemeSets[0].infinity,
    };
}
