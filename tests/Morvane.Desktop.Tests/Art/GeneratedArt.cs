/*
 * Builds the art on first use of Instance, under a HeadlessHost that is disposed once content,
 * atlases and sprite list have been gathered.
 */
namespace Morvane.Desktop.Tests.Art;

/// <summary>The shipped content and its generated atlases, made once for all art tests.</summary>
public sealed class GeneratedArt
{
    /// <summary>
    /// Lazy runs the constructor once, even under parallel tests, and rethrows a failure to every
    /// later caller.
    /// </summary>
    private static readonly Lazy<GeneratedArt> Shared = new(() => new GeneratedArt());

    private GeneratedArt()
    {
        using var host = new HeadlessHost();
        FxSprites.Register();
        Content = GameContent.Load();
        Atlases = ArtGenerator.GenerateAll(Content.skinSpriteConfig, Content.multipleConfig.themeConfigs).ToDictionary(a => a.Name);
        UiSprites = new List<Sprite>();
        SpriteCatalog.GetSprites(FxSprites.ATLAS, UiSprites);
    }

    public static GeneratedArt Instance => Shared.Value;

    internal GameContent Content { get; }

    internal Dictionary<string, AtlasPixels> Atlases { get; }

    internal List<Sprite> UiSprites { get; }
}
