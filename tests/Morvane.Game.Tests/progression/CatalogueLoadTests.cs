/*
 * Runs the loaders against damaged copies of the default configuration files. The theories edit
 * the JSON in memory and read the problem text from `ConfigLoader.TryParse`; the facts write the
 * edit into a temporary folder, load through the normal entry points and check the single logged
 * error and the built-in replacement. Both routes share `Edited`, which interprets the small edit
 * language used in the data tables. `ConfigLoader.Folder` is static, so the constructor points it
 * at the copy and `Dispose` has to put it back.
 */
using System.Text.Json.Nodes;

namespace Morvane.Tests.Progression;

/// <summary>Broken catalogue files: each is rejected with the file and field named, and the built-in copy is used.</summary>
public sealed class CatalogueLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own folder
    /// and an edit cannot leak into the next case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueLoadTests()
    {
        Directory.CreateDirectory(folder);
        // The whole set is copied so that the edited file is the one difference from the defaults.
        foreach (var file in Directory.GetFiles(ConfigLoader.DefaultFolder, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        ConfigLoader.Folder = folder;
    }

    public void Dispose()
    {
        // The folder is reset before the delete, because the static setting outlives this instance
        // and would otherwise name a directory that no longer exists.
        ConfigLoader.Folder = ConfigLoader.DefaultFolder;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Columns are the edit, the field label and part of the problem text. The first two rows share
    /// an edit because it causes two problems: giving row 3 the id 1 duplicates that id and also
    /// leaves skin 3 without a row, and the second is reported against the list as a whole.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRarity => new()
    {
        { "skinRarityDatas[3].skin=1", "field \"skinRarityDatas[3].skin\"", "skin id 1 is already used by skinRarityDatas[1]" },
        { "skinRarityDatas[3].skin=1", "field \"skinRarityDatas\"", "no row for skin id 3" },
        { "remove skinRarityDatas[5]", "field \"skinRarityDatas\"", "no row for skin id 5" },
        { "skinRarityDatas[47].skin=100", "field \"skinRarityDatas[47].skin\"", "must be from 0 to 99" },
        { "skinRarityDatas[2].skinRarityType=7", "field \"skinRarityDatas[2].skinRarityType\"", "unknown value 7" },
        { "skinRarityDatas[2].shopTab=-1", "field \"skinRarityDatas[2].shopTab\"", "unknown value -1" },
        { "skinRarityDatas[0].skinRarityType=\"Get\"", "field \"skinRarityDatas[0].skinRarityType\"", "must be Included" },
        { "skinRarityDatas[4].name=\" \"", "field \"skinRarityDatas[4].name\"", "must not be empty" },
        { "skinRarityDatas[4].shopTab=\"Mythic\"", "field \"skinRarityDatas[4].shopTab\"", "malformed" },
    };

    /// <summary>
    /// Picture ids must equal their list positions, unlike rarity rows. Removing entry 3 moves skin
    /// 4 into position 3, hence "must be 3 ... (is 4)" rather than a missing id.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSprites => new()
    {
        { "skinSprites[4].skin=2", "field \"skinSprites[4].skin\"", "skin id 2 is already used by skinSprites[2]" },
        { "remove skinSprites[3]", "field \"skinSprites[3].skin\"", "must be 3, its position in the list (is 4)" },
        { "remove skinSprites[1].look.tailColor", "field \"skinSprites[1].look.tailColor\"", "must be set for the tail Taper" },
        { "skinSprites[0].look.bodyColors[0]=\"#12345\"", "field \"skinSprites[0].look.bodyColors[0]\"", "expected a colour" },
        { "skinSprites[0].look.headColor=\"red\"", "field \"skinSprites[0].look.headColor\"", "(is \"red\")" },
        { "skinSprites[0].look.bodyColors=[]", "field \"skinSprites[0].look.bodyColors\"", "must hold 1 to 8 colours (holds 0)" },
        { "skinSprites[6].look.glow=1.5", "field \"skinSprites[6].look.glow\"", "must be from 0 to 1" },
        { "skinSprites[6].look.eyes=40", "field \"skinSprites[6].look.eyes\"", "unknown value 40" },
        { "skinSprites[6].look=null", "field \"skinSprites[6].look\"", "must be set" },
    };

    /// <summary>
    /// Theme keys must be unique across the whole set and not just within `festival`: the duplicate
    /// key here collides with the one used by `infinity`.
    /// </summary>
    public static TheoryData<string, string, string> BrokenThemes => new()
    {
        { "festival=[]", "field \"festival\"", "must not be empty" },
        { "survival=null", "field \"survival\"", "must be set" },
        { "festival[1].key=\"moss-hollow\"", "field \"festival[1].key\"", "\"moss-hollow\" is already used by infinity" },
        { "name=\"../up\"", "field \"name\"", "must be letters, digits and '-'" },
        { "infinity.mask=\"#0B1F1\"", "field \"infinity.mask\"", "expected a colour" },
        { "survival.foodSpriteConfig.foodColors=[]", "field \"survival.foodSpriteConfig.foodColors\"", "must hold 1 to 8 colours" },
        { "festival[0].look.grid=9", "field \"festival[0].look.grid\"", "unknown value 9" },
    };

    [Theory]
    [MemberData(nameof(BrokenRarity))]
    public void Broken_catalogue_rows_name_the_field(string edit, string field, string problem) =>
        AssertRejected<SkinRarityConfig>(SkinRarityConfig.FILE_NAME, edit, field, problem);

    [Theory]
    [MemberData(nameof(BrokenSprites))]
    public void Broken_skin_pictures_name_the_field(string edit, string field, string problem) =>
        AssertRejected<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME, edit, field, problem);

    /// <summary>
    /// The edits depend on keys found in the first shipped set, such as "moss-hollow", so the cases
    /// run against that file.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenThemes))]
    public void Broken_theme_sets_name_the_field(string edit, string field, string problem) =>
        AssertRejected<ThemeConfig>(ThemeConfig.ShippedFiles[0], edit, field, problem);

    [Fact]
    public void A_catalogue_with_a_duplicate_id_is_replaced_by_the_built_in_copy()
    {
        Edit(SkinRarityConfig.FILE_NAME, "skinRarityDatas[3].skin=1");
        using var log = new LogCapture();

        var rarity = ConfigLoader.Load<SkinRarityConfig>(SkinRarityConfig.FILE_NAME);

        // The edit causes two problems, yet one error entry is expected, so a file's problems have
        // to be reported together. The replacement shows in skin 3 having its own row again.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Configuration error in \"skin_rarity.json\": field \"skinRarityDatas[3].skin\"", error);
        Assert.EndsWith("using the built-in copy", error);
        Assert.Equal(3, rarity.GetSkinRarityDataById(3)!.skin);
    }

    [Fact]
    public void Skin_pictures_with_a_gap_are_replaced_by_the_built_in_copy_with_its_pictures()
    {
        Edit(SkinSpriteConfig.FILE_NAME, "remove skinSprites[3]");
        using var log = new LogCapture();

        var sprites = ConfigLoader.Load<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME);

        Assert.Contains("\"skin_sprites.json\": field \"skinSprites[3].skin\"", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(3, sprites.skinSprites[3].skin);
        // The picture name shows that the replacement had its sprites built too, and was not
        // merely deserialised.
        Assert.Equal("skin.3.head", sprites.skinSprites[3].GetSpriteHead().Name);
    }

    [Fact]
    public void Catalogue_halves_that_disagree_are_both_replaced_by_the_built_in_pair()
    {
        // Each file is sound on its own: the pictures simply stop one skin early.
        var shipped = ConfigLoader.LoadBuiltIn<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME).skinSprites.Count;
        // Dropping the last entry keeps ids equal to positions, so the file passes its own check
        // and just the comparison with the rarity rows can fail. With 50 skins, entry 49 goes and
        // the pictures cover skins 0 to 48, which is the `shipped - 2` expected below.
        Edit(SkinSpriteConfig.FILE_NAME, $"remove skinSprites[{shipped - 1}]");
        using var log = new LogCapture();

        SkinCatalogue.Load(out var sprites, out var rarity);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The mismatch is reported against the rarity file although the pictures were edited. Both
        // halves are replaced together, since keeping one could leave the pair in disagreement.
        Assert.StartsWith("Configuration error in \"skin_rarity.json\": field \"skinRarityDatas\"", error);
        Assert.Contains("\"skin_sprites.json\" has pictures for skins 0 to " + (shipped - 2), error);
        Assert.Equal(shipped, sprites.skinSprites.Count);
        Assert.Equal(shipped, rarity.skinRarityDatas.Count);
    }

    [Fact]
    public void A_theme_set_without_festival_themes_is_replaced_by_the_built_in_copy()
    {
        // Index 1 is used for both the file and the loaded set, so the test relies on
        // `LoadShipped` keeping the order of `ShippedFiles`.
        var file = ThemeConfig.ShippedFiles[1];
        Edit(file, "festival=[]");
        using var log = new LogCapture();

        var themes = ThemeConfig.LoadShipped();

        Assert.Equal($"Configuration error in \"{file}\": field \"festival\": must not be empty; using the built-in copy",
            Assert.Single(log.Messages(LogLevel.Error)));
        Assert.NotEmpty(themes[1].festival);
        Assert.NotNull(themes[1].GetThemeFestival(0).backGround);
    }

    /// <summary>
    /// Reads from the default folder and edits in memory, so the temporary copy is not touched. A
    /// rejected document must give a null asset together with a non-null problem text.
    /// </summary>
    private static void AssertRejected<T>(string file, string edit, string field, string problem) where T : class, IConfigAsset
    {
        var json = Edited(File.ReadAllText(Path.Combine(ConfigLoader.DefaultFolder, file)), edit);

        var found = ConfigLoader.TryParse<T>(json, out var asset);

        Assert.Null(asset);
        Assert.NotNull(found);
        Assert.Contains(field + ": ", found);
        // Problems are separated by "; ". Matching the field with its colon keeps
        // `skinRarityDatas` from also matching `skinRarityDatas[3].skin`, and `Single` demands
        // exactly one problem for that field.
        Assert.Contains(problem, found.Split("; ").Single(p => p.StartsWith(field + ": ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Edits the file as it now stands in the temporary folder, so repeated calls on one file would
    /// add up.
    /// </summary>
    private void Edit(string file, string edit)
    {
        var path = Path.Combine(folder, file);
        File.WriteAllText(path, Edited(File.ReadAllText(path), edit));
    }

    /// <summary>Applies "path=json" or "remove path" to a document; paths use dots and [index].</summary>
    private static string Edited(string json, string edit)
    {
        var root = JsonNode.Parse(json)!;
        var remove = edit.StartsWith("remove ", StringComparison.Ordinal);
        // The split is at the first '='. What follows is itself JSON, so strings carry their own
        // quotes, and `null` stores an explicit null where `remove` drops the property altogether.
        var path = remove ? edit["remove ".Length..] : edit[..edit.IndexOf('=')];
        // Putting a dot before each bracket makes an index a step of its own:
        // "skinRarityDatas[3].skin" becomes the steps "skinRarityDatas", "[3]" and "skin".
        var steps = path.Replace("[", ".[").Split('.');
        // The walk stops one step early because a node is replaced or removed through its parent.
        // For a single step such as "name" the parent is the root.
        var parent = steps[..^1].Aggregate(root, Step);
        var last = steps[^1];
        if (last.StartsWith('['))
        {
            // `RemoveAt` moves later elements down by one, which is how the tests open a gap in
            // the ids.
            var index = int.Parse(last[1..^1]);
            if (remove)
                parent.AsArray().RemoveAt(index);
            else
                parent.AsArray()[index] = JsonNode.Parse(edit[(edit.IndexOf('=') + 1)..]);
        }
        else if (remove)
            parent.AsObject().Remove(last);
        else
            parent[last] = JsonNode.Parse(edit[(edit.IndexOf('=') + 1)..]);
        return root.ToJsonString();
    }

    /// <summary>
    /// A bracketed step indexes an array and any other step reads a property. The path has to exist
    /// as far as the parent: a missing property gives null here and the next access throws.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node[int.Parse(step[1..^1])]! : node[step]!;
}
