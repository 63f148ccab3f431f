namespace Morvane.Desktop;

/// <summary>
/// Everything the window's textures need, made off the window's thread: the atlases with their
/// smaller levels, the font's glyphs, and the shared page that holds the atlases a frame draws
/// from most (pellets and panels, snakes, texts) so the window thread only uploads. The themes'
/// floors keep textures of their own: a floor tile is sampled up to its edges, which a page's
/// neighbours would bleed into.
/// </summary>
internal sealed class PreparedTextures
{
    /// <summary>The atlases that go on the shared page, with the font's glyphs after them.</summary>
    public static readonly string[] PageAtlases = { FxSprites.ATLAS, SkinSprite.ATLAS };

    private PreparedTextures(List<(string Name, MipChain Levels)> separate, SharedPage? page, MipChain? pageLevels, GameFontRaster? font)
    {
        Separate = separate;
        Page = page;
        PageLevels = pageLevels;
        Font = font;
    }

    public List<(string Name, MipChain Levels)> Separate { get; }

    public SharedPage? Page { get; }

    public MipChain? PageLevels { get; }

    public GameFontRaster? Font { get; }

    public static PreparedTextures Make(List<AtlasPixels> atlases, GameFontRaster? font)
    {
        var members = atlases.Where(a => PageAtlases.Contains(a.Name)).ToList();
        if (font != null)
            members.Add(font.Pixels);
        var page = SharedPage.Compose(members);
        var separate = page == null ? atlases : atlases.Where(a => !PageAtlases.Contains(a.Name)).ToList();
        var levels = new (string, MipChain)[separate.Count];
        MipChain? pageLevels = null;
        Parallel.For(0, separate.Count + 1, i =>
        {
            if (i < separate.Count)
                levels[i] = (separate[i].Name, MipChain.Build(separate[i]));
            else if (page != null)
                pageLevels = MipChain.Build(page.Pixels);
        });
        return new PreparedTextures(levels.ToList(), page, pageLevels, font);
    }

    /// <summary>Puts everything on the graphics card (the window's thread); the font draws from the page when it is on it.</summary>
    public GameFont Upload(TextureStore textures, string fontPath)
    {
        foreach (var (name, levels) in Separate)
            textures.Add(name, levels);
        if (Page == null)
            return new GameFont(fontPath, Font);
        var texture = textures.AddPage(Page, PageLevels!);
        // Plain rectangles take the page's white block, so they need no texture of their own either.
        Raylib_cs.Raylib.SetShapesTexture(texture, new Raylib_cs.Rectangle(SharedPage.WhiteSide / 2 - 1, Page.WhiteTop + SharedPage.WhiteSide / 2 - 1, 2, 2));
        AtlasTexture? glyphs = Font != null ? new AtlasTexture(texture, Page.TopOf(GameFontRaster.PageName)) : null;
        return new GameFont(fontPath, Font, glyphs);
    }
}
