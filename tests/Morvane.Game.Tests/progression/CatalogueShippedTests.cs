/*
 * Loads the skin and theme files that ship with the game and checks that their content is complete
 * and consistent. Each test calls LoadShipped for a fresh load and looks at the parts it needs.
 * The checks cover errors logged while loading, shop tabs and rarity types without a skin,
 * duplicate looks or names, and pictures that share pixels in an atlas. A failure here usually
 * points to the data files, not to the loading code.
 */
namespace Morvane.Tests.Progression;

/// <summary>The shipped catalogue files, loaded as the game loads them.</summary>
public class CatalogueShippedTests
{
    private static (SkinSpriteConfig sprites, SkinRarityConfig rarity, List<ThemeConfig> themes, List<string> errors) LoadShipped()
    {
        // The folder is static state shared with other tests, so it is set back before each load.
        // The log capture must also be open before loading, or errors would be missed.
        ConfigLoader.Folder = ConfigLoader.DefaultFolder;
        using var log = new LogCapture();
        SkinCatalogue.Load(out var sprites, out var rarity);
        var themes = ThemeConfig.LoadShipped();
        return (sprites, rarity, themes, log.Messages(LogLevel.Error).ToList());
    }

    [Fact]
    public void Shipped_files_load_without_a_configuration_error()
    {
        var (_, _, _, errors) = LoadShipped();

        Assert.Empty(errors);
    }

    [Fact]
    public void Shipped_catalogue_offers_every_tab_and_way_of_obtaining_a_skin()
    {
        var (sprites, rarity, _, _) = LoadShipped();

        Assert.InRange(sprites.skinSprites.Count, 40, SkinRarityConfig.MAX_SKINS);
        Assert.Equal(SkinRarityType.Included, rarity.GetSkinRarityDataById(0)!.skinRarityType);
        // Walks the enum itself, so a newly added tab fails here until some skin is sold under it;
        // the loop below does the same for rarity types.
        foreach (var tab in Enum.GetValues<ShopTab>())
            Assert.Contains(rarity.skinRarityDatas, row => row.shopTab == tab);
        foreach (var type in Enum.GetValues<SkinRarityType>())
            Assert.Contains(rarity.skinRarityDatas, row => row.skinRarityType == type);
        Assert.Equal(rarity.skinRarityDatas.Count, rarity.skinRarityDatas.Select(r => r.name).Distinct().Count());
    }

    [Fact]
    public void Shipped_skins_each_look_different()
    {
        var (sprites, _, _, _) = LoadShipped();

        // Looks are compared as text, so two skins that differ only in name or price count as
        // duplicates.
        var looks = sprites.skinSprites.Select(s => LookText(s.look)).ToList();

        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Skin_pictures_follow_the_look_and_sit_in_the_skin_row_of_the_atlas()
    {
        var (sprites, _, _, _) = LoadShipped();

        foreach (var skin in sprites.skinSprites)
        {
            Assert.Equal(skin.look.bodyColors.Length, skin.body.Length);
            Assert.Equal(skin.look.HasTail, skin.HasTail);
            // The skin's number picks its row in the atlas: skin 3 has its head, body and tail at
            // Y = 3 × CELL_PIXELS.
            Assert.All(SkinPictures(skin), p => Assert.Equal(skin.skin * SkinSprite.CELL_PIXELS, p.Y));
        }
    }

    [Fact]
    public void Shipped_theme_sets_cover_every_mode_with_distinct_names()
    {
        var (_, _, themes, _) = LoadShipped();

        Assert.True(themes.Count >= 2);
        Assert.Equal(themes.Count, themes.Select(t => t.name).Distinct().Count());
        // One festival theme per festival event (three events).
        Assert.All(themes, set => Assert.True(set.festival.Length == 3, set.name));
        Assert.All(themes.SelectMany(t => t.AllThemes()), theme =>
        {
            Assert.NotEmpty(theme.foods);
            Assert.NotEmpty(theme.foodsSnake);
            Assert.NotNull(theme.backGround);
        });
    }

    [Fact]
    public void Every_shipped_picture_has_its_own_name_and_its_own_pixels()
    {
        var (sprites, _, themes, _) = LoadShipped();
        // Skins and themes are put in one list because names must be unique across both.
        var all = sprites.skinSprites.SelectMany(SkinPictures)
            .Concat(themes.SelectMany(t => t.AllThemes()).SelectMany(ThemePictures))
            .ToList();

        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        // Positions only clash within the same atlas, so pictures are compared per atlas.
        foreach (var atlas in all.GroupBy(s => s.Atlas))
        {
            var inAtlas = atlas.ToList();
            for (var i = 0; i < inAtlas.Count; i++)
            {
                // Starting at i + 1 checks each pair once and never a picture against itself.
                for (var j = i + 1; j < inAtlas.Count; j++)
                    Assert.False(inAtlas[i].Overlaps(inAtlas[j]), $"{inAtlas[i]} overlaps {inAtlas[j]}");
            }
        }
    }

    /// <summary>
    /// A skin without a tail contributes only its head and body, so no null gets into the list.
    /// </summary>
    private static IEnumerable<Sprite> SkinPictures(SkinSprite skin) =>
        skin.body.Prepend(skin.head).Concat(skin.tail == null ? [] : [skin.tail]);

    private static IEnumerable<Sprite> ThemePictures(ThemeData theme) =>
        theme.foods.Concat(theme.foodsSnake).Prepend(theme.backGround);

    /// <summary>
    /// Arrays compare by reference, so the body colours are joined in order to compare them by
    /// value. A new property of the look must be added here, or skins differing only in it would
    /// count as the same.
    /// </summary>
    private static string LookText(SkinLook look) =>
        string.Join(",", look.bodyColors) + $"|{look.pattern}|{look.patternColor}|{look.headColor}|{look.eyes}|{look.tail}";
}
