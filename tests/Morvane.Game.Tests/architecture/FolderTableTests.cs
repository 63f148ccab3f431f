/*
 * Holds the game's code to the folder table and checks that breaches are reported in useful words.
 * FolderTable turns markdown into rows, GameTypeUses.Scan compiles sources and lists the types
 * named across folders, and FolderRules.Check compares the two and returns problems as text. The
 * first two tests read the real checkout; the others feed in sources or a table written here.
 */
namespace Morvane.Tests.Architecture;

/// <summary>
/// The folder table in docs/architecture.md is the rule for which game folder may use which;
/// these tests hold the code to it, from the type names each folder's code uses.
/// </summary>
public sealed class FolderTableTests
{
    [Fact]
    public void The_game_keeps_to_the_folder_table()
    {
        var table = FolderTable.Read();
        var sources = GameTypeUses.GameSources();
        // The row key stands in for the folder, so a use between two rows of one folder counts as
        // well.
        var uses = GameTypeUses.Scan(sources, p => FolderRules.KeyOf(table, p));

        var problems = FolderRules.Check(table, sources.Select(s => s.Path).ToList(), uses);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_folder_of_the_table_has_its_readme()
    {
        // A folder may fill several rows, as content/ can, so Distinct keeps a missing readme from
        // being listed twice.
        var missing = FolderTable.Read().Rows
            .Select(r => r.Folder)
            .Distinct()
            .Where(f => !File.Exists(Path.Combine(RepositoryRoot.Path, GameTypeUses.GameFolder, f, "README.md")))
            .ToList();

        Assert.True(missing.Count == 0, "no README.md in " + string.Join(", ", missing));
    }

    [Fact]
    public void A_member_spelt_like_a_type_is_not_a_use_of_that_type()
    {
        // SettingPanel reaches ControlSetting only as a property of PlayerData, so the scan must
        // give screens/ a use of progression/ and none of ui/. GameInput names the type itself,
        // which gives the one use of ui/.
        var sources = new[]
        {
            ("ui/ControlSetting.cs", "namespace Morvane; public sealed class ControlSetting { }"),
            ("progression/PlayerData.cs", "namespace Morvane; public static class PlayerData { public static int ControlSetting { get; set; } }"),
            ("screens/SettingPanel.cs", "namespace Morvane; public static class SettingPanel { public static int Read() => PlayerData.ControlSetting + nameof(PlayerData.ControlSetting).Length; }"),
            ("arena/GameInput.cs", "namespace Morvane; public static class GameInput { public static ControlSetting? Scheme; }"),
        };

        var uses = GameTypeUses.Scan(sources, p => p[..(p.IndexOf('/') + 1)]);

        Assert.Equal(
            new[] { "arena/ -> ui/: ControlSetting", "screens/ -> progression/: PlayerData" },
            uses.Select(u => $"{u.FromFolder} -> {u.ToFolder}: {u.TypeName}").Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Parsed, framework/ may use nothing, arena/ may use all of framework/ but only UIManager of
    /// screens/, and screens/ may use all of both others. The words after the colon are a remark
    /// and add no types.
    /// </summary>
    const string Table = """
        ## The game's folders

        | Folder | Holds | May use |
        |---|---|---|
        | `framework/` | `Subject` | nothing else in the game |
        | `arena/` | `GamePlayManager` | framework, screens (only `UIManager`: the match shows the result screen) |
        | `screens/` | `UIManager`, `HomePanel` | framework, arena |
        """;

    /// <summary>
    /// Each case holds a description, the sources added to the common four, and the start of the
    /// expected problem. The last adds none: GamePlayManager names only UIManager, so arena/ never
    /// needs its framework/ allowance.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> Refusals => new()
    {
        {
            "a new folder names the row to add",
            [("client/ArenaClient.cs", "namespace Morvane; public sealed class ArenaClient { }")],
            "the folder client/ has no row in the folder table of docs/architecture.md: add \"| `client/` | what it holds | the folders it may use |\""
        },
        {
            "a back edge to a type its row does not list",
            [("arena/Match.cs", "namespace Morvane; public sealed class Match { HomePanel? home; UIManager? ui; Subject? s; GamePlayManager? m; }")],
            "arena/ uses HomePanel of screens/ (arena/Match.cs:1), but the row arena/ may use only UIManager of screens/"
        },
        {
            "a folder the row does not list",
            [("framework/Pool.cs", "namespace Morvane; public sealed class Pool { GamePlayManager? m; }")],
            "framework/ uses GamePlayManager of arena/ (framework/Pool.cs:1), but the row framework/ may not use arena/"
        },
        {
            "an allowance no code needs",
            [],
            "the row arena/ may use framework/, but no code of it does"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_use_the_table_does_not_give_is_refused_with_what_to_change(string why, (string, string)[] extra, string expected)
    {
        var table = FolderTable.Parse(Table);
        (string, string)[] sources =
        [
            ("framework/Subject.cs", "namespace Morvane; public sealed class Subject { }"),
            ("arena/GamePlayManager.cs", "namespace Morvane; public sealed class GamePlayManager { UIManager? ui; }"),
            ("screens/UIManager.cs", "namespace Morvane; public sealed class UIManager { Subject? s; GamePlayManager? m; }"),
            ("screens/HomePanel.cs", "namespace Morvane; public sealed class HomePanel { }"),
            .. extra,
        ];
        var uses = GameTypeUses.Scan(sources, p => FolderRules.KeyOf(table, p));

        // Paths go in beside the uses because a file like ArenaClient names no other folder's type
        // and would leave no trace in them.
        var problems = FolderRules.Check(table, sources.Select(s => s.Item1).ToList(), uses);

        // Any is needed since one case can raise several problems: with Pool added, the unneeded
        // framework/ allowance of arena/ is still there.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{why}: no \"{expected}\" in\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Two_folders_that_use_each_other_freely_are_refused()
    {
        // The replaced text must match the arena/ row of Table exactly; otherwise Replace changes
        // nothing and the one-way limit stays. With no sources or uses, the mutual allowance has
        // to be found from the rows alone.
        var table = FolderTable.Parse(Table.Replace("screens (only `UIManager`: the match shows the result screen)", "screens"));

        var problems = FolderRules.Check(table, [], []);

        Assert.Contains("the rows arena/ and screens/ may use each other freely: limit one direction to the types it needs", string.Join("\n", problems));
    }
}
