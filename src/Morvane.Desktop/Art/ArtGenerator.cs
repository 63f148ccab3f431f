/*
 * Turns the skin, theme and sprite descriptors into recipes, each pairing an atlas's size and a
 * text of its inputs with a closure that paints it. The cache hashes that text to decide whether
 * stored pixels still hold, so whatever steers a painter must also be written into the text.
 * Recipe and painter each work out the atlas size from the same list of pictures, and the two must
 * agree or the stored file is never accepted.
 */
using System.Text;
using System.Text.Json;

namespace Morvane.Desktop;

/// <summary>
/// Generates the pixels of every atlas once at start: the skins atlas from each skin's look, one
/// atlas per theme, and the atlases of the sprite catalogue (icons, effects, frames). Works on
/// descriptors only, without a window, so tests can look at the pixels.
/// </summary>
internal static class ArtGenerator
{
    /// <summary>
    /// The serializer skips public fields by default. Without this option a look kept in fields
    /// would leave no trace in the inputs, so a changed look would keep its key and its old cached
    /// pixels.
    /// </summary>
    private static readonly JsonSerializerOptions InputsJson = new() { IncludeFields = true };

    /// <summary>Every atlas painted now, in parallel (no cache).</summary>
    public static List<AtlasPixels> GenerateAll(SkinSpriteConfig skins, IEnumerable<ThemeConfig> themeSets)
    {
        var recipes = Recipes(skins, themeSets);
        var atlases = new AtlasPixels[recipes.Count];
        Parallel.For(0, recipes.Count, i => atlases[i] = recipes[i].Paint());
        return atlases.ToList();
    }

    /// <summary>Every atlas as a recipe: the skins, then one per theme, then the sprite catalogue's.</summary>
    public static List<AtlasRecipe> Recipes(SkinSpriteConfig skins, IEnumerable<ThemeConfig> themeSets)
    {
        var recipes = new List<AtlasRecipe> { SkinsRecipe(skins) };
        foreach (var set in themeSets)
        {
            foreach (var theme in set.AllThemes())
                recipes.Add(ThemeRecipe(theme));
        }
        recipes.AddRange(CatalogueRecipes());
        return recipes;
    }

    public static AtlasRecipe SkinsRecipe(SkinSpriteConfig config)
    {
        var all = config.skinSprites.SelectMany(PicturesOf).ToList();
        var inputs = new StringBuilder();
        foreach (var skin in config.skinSprites)
        {
            // The skin's number belongs in the text beside its look, because PaintSkin works it
            // into the value each body segment is painted with.
            inputs.Append("skin ").Append(skin.skin).Append(' ').AppendLine(JsonSerializer.Serialize(skin.look, InputsJson));
            foreach (var picture in PicturesOf(skin))
                inputs.AppendLine(picture.ToString());
        }
        return new AtlasRecipe(SkinSprite.ATLAS, all.Max(s => s.X + s.Width), all.Max(s => s.Y + s.Height), inputs.ToString(), () => Skins(config));
    }

    public static AtlasRecipe ThemeRecipe(ThemeData theme)
    {
        var pictures = ThemePictures(theme);
        // The key is an input because Theme seeds the background from it: a renamed theme needs a
        // new picture even when its look and colours stay.
        var inputs = new StringBuilder()
            .Append("theme ").AppendLine(theme.key)
            .AppendLine(JsonSerializer.Serialize(theme.look, InputsJson))
            .AppendLine(JsonSerializer.Serialize(theme.foodSpriteConfig.foodColors, InputsJson))
            .AppendLine(JsonSerializer.Serialize(theme.foodSpriteConfig.foodsSnakeColors, InputsJson));
        foreach (var picture in pictures)
            inputs.AppendLine(picture.ToString());
        return new AtlasRecipe(theme.backGround.Atlas, pictures.Max(s => s.X + s.Width), pictures.Max(s => s.Y + s.Height), inputs.ToString(), () => Theme(theme));
    }

    /// <summary>One recipe per atlas name in the sprite catalogue; its painters go by each picture's name.</summary>
    public static List<AtlasRecipe> CatalogueRecipes()
    {
        var result = new List<AtlasRecipe>();
        foreach (var name in SpriteCatalog.Atlases())
        {
            // A fresh list for each atlas, because the closure below keeps it and reads it only
            // when the atlas is painted; a shared list would by then have been filled for other
            // atlases.
            var sprites = new List<Sprite>();
            SpriteCatalog.GetSprites(name, sprites);
            var inputs = new StringBuilder().Append("catalogue ").AppendLine(name);
            foreach (var sprite in sprites)
                inputs.AppendLine(sprite.ToString());
            var atlasName = name;
            result.Add(new AtlasRecipe(name, sprites.Max(s => s.X + s.Width), sprites.Max(s => s.Y + s.Height), inputs.ToString(), () => CatalogueAtlas(atlasName, sprites)));
        }
        return result;
    }

    public static AtlasPixels Skins(SkinSpriteConfig config)
    {
        var all = config.skinSprites.SelectMany(PicturesOf).ToList();
        var atlas = new AtlasPixels(SkinSprite.ATLAS, all.Max(s => s.X + s.Width), all.Max(s => s.Y + s.Height));
        // All skins paint at once into one pixel array without a lock, so pictures of different
        // skins must not overlap.
        Parallel.ForEach(config.skinSprites, skin => PaintSkin(atlas, skin));
        return atlas;
    }

    public static AtlasPixels Theme(ThemeData theme)
    {
        var pictures = ThemePictures(theme);
        var atlas = new AtlasPixels(theme.backGround.Atlas, pictures.Max(s => s.X + s.Width), pictures.Max(s => s.Y + s.Height));
        var seed = StableHash(theme.key);
        ThemePainter.Background(theme.look, seed).WriteTo(atlas, theme.backGround.X, theme.backGround.Y);
        // Food i takes colour i, so each colour list needs at least as many entries as its
        // pictures; a shorter one ends in an index error.
        for (var i = 0; i < theme.foods.Length; i++)
            ThemePainter.Food(theme.foodSpriteConfig.foodColors[i], dropped: false).WriteTo(atlas, theme.foods[i].X, theme.foods[i].Y);
        for (var i = 0; i < theme.foodsSnake.Length; i++)
            ThemePainter.Food(theme.foodSpriteConfig.foodsSnakeColors[i], dropped: true).WriteTo(atlas, theme.foodsSnake[i].X, theme.foodsSnake[i].Y);
        return atlas;
    }

    /// <summary>A picture nobody can paint shows a checker, with a warning.</summary>
    private static AtlasPixels CatalogueAtlas(string name, List<Sprite> sprites)
    {
        var atlas = new AtlasPixels(name, sprites.Max(s => s.X + s.Width), sprites.Max(s => s.Y + s.Height));
        foreach (var sprite in sprites)
            PaintCatalogued(atlas, sprite);
        return atlas;
    }

    private static List<Sprite> ThemePictures(ThemeData theme)
    {
        var pictures = new List<Sprite> { theme.backGround };
        pictures.AddRange(theme.foods);
        pictures.AddRange(theme.foodsSnake);
        return pictures;
    }

    private static void PaintCatalogued(AtlasPixels atlas, Sprite sprite)
    {
        var canvas = FxPainter.Paint(sprite);
        if (canvas != null)
        {
            canvas.WriteTo(atlas, sprite.X, sprite.Y);
            return;
        }
        Debug.LogWarning($"No painter draws the picture '{sprite.Name}'; it shows a checker");
        // The checker is square, as large as the longer side, and only the sprite's part is
        // copied, row by row because the row lengths differ. For a 20 by 10 sprite at (30, 40) in
        // an atlas 256 wide, row 2 copies 80 bytes from offset 160 to (42 * 256 + 30) * 4 = 43128.
        var checker = AtlasPixels.Checker(sprite.Name, Math.Max(sprite.Width, sprite.Height));
        for (var y = 0; y < sprite.Height; y++)
            Array.Copy(checker.Pixels, y * checker.Width * 4, atlas.Pixels, ((sprite.Y + y) * atlas.Width + sprite.X) * 4, sprite.Width * 4);
    }

    /// <summary>
    /// Sets both the atlas size and the inputs text, so a picture that PaintSkin draws must be
    /// yielded here too, or it may fall outside the atlas and its changes miss the key.
    /// </summary>
    private static IEnumerable<Sprite> PicturesOf(SkinSprite skin)
    {
        yield return skin.head;
        foreach (var body in skin.body)
            yield return body;
        if (skin.tail != null)
            yield return skin.tail;
    }

    private static void PaintSkin(AtlasPixels atlas, SkinSprite skin)
    {
        var look = skin.look;
        SkinPainter.Head(look).WriteTo(atlas, skin.head.X, skin.head.Y);
        // Skin 3 passes 93, 94 and 95 for its first three segments. From segment 31 on, the
        // numbers coincide with those of the next skin.
        for (var k = 0; k < skin.body.Length; k++)
            SkinPainter.Body(look, k, skin.skin * 31 + k).WriteTo(atlas, skin.body[k].X, skin.body[k].Y);
        if (skin.tail != null)
            SkinPainter.Tail(look).WriteTo(atlas, skin.tail.X, skin.tail.Y);
    }

    /// <summary>A hash that is the same on every run (string.GetHashCode is randomised per process).</summary>
    private static int StableHash(string text)
    {
        // Wraps on overflow whatever the build settings, because of unchecked. An empty text gives
        // 17; "ab" gives 17 * 31 + 97 = 624, then 624 * 31 + 98 = 19442.
        var hash = 17;
        foreach (var c in text)
            hash = unchecked(hash * 31 + c);
        return hash;
    }
}
