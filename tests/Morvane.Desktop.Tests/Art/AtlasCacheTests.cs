/*
 * Tests the disk cache that saves painting atlases again at each start. A "start" is played by a
 * new AtlasCache over the same folder, and the recipes count their paintings in paintCount, so a
 * test can tell a file that was read from one that was painted anew. Files are then damaged, made
 * impossible to write or given awkward names. The last test leaves the disk alone and checks that
 * the recipe keys follow the game's content tables.
 */
namespace Morvane.Desktop.Tests.Art;

public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and its own
    /// count. The folder is only named here; creating it is left to the cache.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-atlas-cache-" + Guid.NewGuid().ToString("N"));
    private int paintCount;

    public void Dispose()
    {
        // Some tests never write a file, and deleting a missing folder would throw.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>A small atlas whose pixels follow from <paramref name="shade"/>, counting each painting.</summary>
    private AtlasRecipe Recipe(string name, byte shade, int width = 24, int height = 16) =>
        new(name, width, height, $"test picture shade {shade}", () =>
        {
            // Interlocked keeps the count right even if recipes are painted on several threads.
            Interlocked.Increment(ref paintCount);
            var atlas = new AtlasPixels(name, width, height);
            // The first byte equals the shade, so a test can tell from Pixels[0] which recipe an
            // atlas came from; shade 10 gives 10, 11 and so on to 16, then 10 again.
            for (var i = 0; i < atlas.Pixels.Length; i++)
                atlas.Pixels[i] = (byte)(shade + i % 7);
            return atlas;
        });

    [Fact]
    public void A_second_start_reads_every_atlas_instead_of_painting_and_gets_the_same_pixels()
    {
        var recipes = new[] { Recipe("skins", 10), Recipe("theme.a.b", 20), Recipe("ui", 30, 8, 40) };
        var painted = new AtlasCache(folder).GetAll(recipes);
        Assert.Equal(3, paintCount);

        var cache = new AtlasCache(folder);
        var read = cache.GetAll(recipes);
        // Still 3 from the first start: the second painted nothing.
        Assert.Equal(3, paintCount);
        Assert.Equal((3, 0), (cache.Hits, cache.Painted));
        for (var i = 0; i < recipes.Length; i++)
        {
            Assert.Equal(recipes[i].Name, read[i].Name);
            Assert.Equal(painted[i].Pixels, read[i].Pixels);
        }
    }

    [Fact]
    public void An_atlas_painted_from_other_inputs_is_painted_again_and_the_others_are_kept()
    {
        new AtlasCache(folder).GetAll(new[] { Recipe("skins", 10), Recipe("ui", 30) });
        // Leaves only the second start's paintings in the count.
        paintCount = 0;
        var cache = new AtlasCache(folder);
        var read = cache.GetAll(new[] { Recipe("skins", 11), Recipe("ui", 30) });
        Assert.Equal(1, paintCount);
        Assert.Equal((1, 1), (cache.Hits, cache.Painted));
        Assert.Equal(11, read[0].Pixels[0]);
        // The new pixels replaced the old file: the next start reads them.
        Assert.Equal(11, new AtlasCache(folder).TryRead(Recipe("skins", 11))!.Pixels[0]);
    }

    /// <summary>
    /// The switch below matches these texts. The last one has no case and takes the default branch,
    /// as would any new text added without a case.
    /// </summary>
    public static TheoryData<string> Damages => new() { "a pixel flipped", "cut short", "one byte longer", "another key", "another width", "empty", "not an atlas file" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_never_trusted_it_is_painted_again_and_rewritten(string damage)
    {
        var recipe = Recipe("skins", 40);
        var cache = new AtlasCache(folder);
        var good = cache.GetAll(new[] { recipe })[0].Pixels.ToArray();
        var path = cache.PathOf("skins");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a pixel flipped": bytes[^5] ^= 0x10; break;
            case "cut short": bytes = bytes[..^3]; break;
            case "one byte longer": bytes = bytes.Append((byte)0).ToArray(); break;
            // The edits rely on the file's layout: the key in the 64 bytes from offset 8, the
            // width right after it at 72. The replacement letter differs from the old one whatever
            // that was.
            case "another key": bytes[9] = bytes[9] == (byte)'a' ? (byte)'b' : (byte)'a'; break;
            case "another width": bytes[8 + 64] ^= 1; break;
            case "empty": bytes = Array.Empty<byte>(); break;
            default: bytes = "hello, not pixels"u8.ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);
        paintCount = 0;

        Assert.Null(cache.TryRead(recipe));
        var again = new AtlasCache(folder);
        Assert.Equal(good, again.GetAll(new[] { recipe })[0].Pixels);
        // A count of 1 also shows that TryRead gave up above without painting.
        Assert.Equal((0, 1, 1), (again.Hits, again.Painted, paintCount));
        // A third cache gets the pixels by reading alone, so the damaged file was really replaced.
        Assert.Equal(good, new AtlasCache(folder).TryRead(recipe)!.Pixels);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_the_speed_only_with_one_warning()
    {
        // A file where the folder should be: nothing can be stored under it.
        File.WriteAllText(folder, "in the way");
        try
        {
            using var log = new LogCapture();
            var atlases = new AtlasCache(Path.Combine(folder, "atlases")).GetAll(new[] { Recipe("skins", 1), Recipe("ui", 2) });
            // The shades as first bytes show that both atlases were still painted and returned.
            Assert.Equal(new byte[] { 1, 2 }, atlases.Select(a => a.Pixels[0]).ToArray());
            // Two atlases fail to be stored, yet one warning is logged.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Cannot keep the painted pictures", StringComparison.Ordinal));
        }
        finally
        {
            // Dispose removes only a directory, so this plain file has to go here.
            File.Delete(folder);
        }
    }

    /// <summary>
    /// The expected names show the rule: slashes, backslashes and colons become underscores,
    /// leading dots go, and a name with nothing left becomes "_". So "../../etc/passwd" turns into
    /// ".._.._etc_passwd" and then "_.._etc_passwd".
    /// </summary>
    [Theory]
    [InlineData("theme.aurora.polar-night", "theme.aurora.polar-night.atlas")]
    [InlineData("../../etc/passwd", "_.._etc_passwd.atlas")]
    [InlineData("a/b\\c:d", "a_b_c_d.atlas")]
    [InlineData("..", "_.atlas")]
    public void Cache_files_stay_inside_the_cache_folder_whatever_the_atlas_is_called(string atlas, string file)
    {
        var path = new AtlasCache(folder).PathOf(atlas);
        Assert.Equal(Path.Combine(folder, file), path);
    }

    [Fact]
    public void A_changed_skin_or_theme_in_the_tables_changes_only_its_own_atlas_key()
    {
        using var host = new HeadlessHost();
        FxSprites.Register();
        var shipped = GameContent.Load();
        var changed = GameContent.Load();
        var before = Keys(shipped);
        // A second, unchanged load gives the same keys, so the differences below come from the
        // edits alone.
        Assert.Equal(before, Keys(GameContent.Load()));

        changed.skinSpriteConfig.skinSprites[3].look.headColor = new Color32(1, 2, 3);
        var afterSkin = Keys(changed);
        Assert.NotEqual(before[SkinSprite.ATLAS], afterSkin[SkinSprite.ATLAS]);
        Assert.Equal(before.Where(k => k.Key != SkinSprite.ATLAS), afterSkin.Where(k => k.Key != SkinSprite.ATLAS));

        var theme = changed.multipleConfig.themeConfigs[0].AllThemes().First();
        theme.foodSpriteConfig.foodColors[0] = new Color32(9, 9, 9);
        var afterTheme = Keys(changed);
        Assert.NotEqual(afterSkin[theme.backGround.Atlas], afterTheme[theme.backGround.Atlas]);
        // Compared with afterSkin, not before, because the same content still carries the skin
        // edit; exactly one key may move.
        Assert.Equal(1, afterSkin.Count(k => k.Value != afterTheme[k.Key]));
    }

    /// <summary>
    /// ToDictionary throws on a repeated name, so this also requires atlas names to be unique.
    /// </summary>
    private static Dictionary<string, string> Keys(GameContent content) =>
        ArtGenerator.Recipes(content.skinSpriteConfig, content.multipleConfig.themeConfigs).ToDictionary(r => r.Name, r => r.Key);
}
