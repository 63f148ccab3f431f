using System.Text.RegularExpressions;

namespace Morvane.Tests.Architecture;

/// <summary>
/// The table of the game's folders in docs/architecture.md, read the way the guard test needs it.
/// A "May use" cell is a comma list of folder names, each with an optional note in brackets; a
/// note that starts with "only" and names types in backticks (up to a colon) allows just those
/// types of that folder. "content" there means the configuration part: nothing uses the wiring.
/// </summary>
public sealed partial class FolderTable
{
    public const string Document = "docs/architecture.md";
    const string Heading = "## The game's folders";
    const string ConfigurationSuffix = " (configuration)";

    FolderTable(IReadOnlyList<FolderRow> rows) => Rows = rows;

    public IReadOnlyList<FolderRow> Rows { get; }

    public static FolderTable Read() => Parse(File.ReadAllText(Path.Combine(RepositoryRoot.Path, Document)));

    public static FolderTable Parse(string markdown)
    {
        var lines = markdown.Split('\n').Select(l => l.TrimEnd('\r'));
        var table = lines.SkipWhile(l => l != Heading).Skip(1)
            .SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|'))
            .Skip(2) // the header and its rule
            .ToList();
        if (table.Count == 0)
            throw new FormatException($"{Document} has no table under \"{Heading}\"");
        var rows = table.Select(ParseRow).ToList();
        var keys = rows.Select(r => r.Key).ToHashSet();
        foreach (var row in rows)
            foreach (var used in row.MayUse.Keys.Where(k => !keys.Contains(k)))
                throw new FormatException($"{Document}: the row {row.Key} may use \"{used}\", which is no row of the table");
        return new FolderTable(rows);
    }

    /// <summary>The row a type of the game belongs to, from its file's path under the game's folder.</summary>
    public FolderRow? RowOf(string relativePath)
    {
        var folder = relativePath[..(relativePath.LastIndexOf('/') + 1)];
        var rows = Rows.Where(r => r.Folder == folder).ToList();
        if (rows.Count <= 1)
            return rows.FirstOrDefault();
        // A folder told in several rows (content/): a type belongs to the row that names it,
        // else to the last one. The file's name is its type's, partial files after a dot.
        var typeName = Path.GetFileName(relativePath).Split('.')[0];
        return rows.FirstOrDefault(r => r.NamesType(typeName)) ?? rows[^1];
    }

    static FolderRow ParseRow(string line)
    {
        var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        if (cells.Length != 3)
            throw new FormatException($"{Document}: a row of the folder table needs three cells: {line}");
        var key = cells[0].Replace("`", "");
        var folder = Backticked(cells[0]).FirstOrDefault() ?? throw new FormatException($"{Document}: no `folder/` in {cells[0]}");
        // What follows a semicolon is a remark for the reader ("nothing outside tests may use them").
        var uses = SplitTopLevel(cells[2], ';').First();
        var everything = uses.StartsWith("everything", StringComparison.Ordinal);
        var mayUse = everything || uses.StartsWith("nothing", StringComparison.Ordinal)
            ? new Dictionary<string, IReadOnlyList<string>?>()
            : SplitTopLevel(uses, ',').ToDictionary(i => RowKey(i, key), OnlyTypes);
        return new FolderRow(key, folder, Backticked(cells[1]).ToList(), mayUse, everything);
    }

    /// <summary>The row an item of a "May use" cell names: "arena (...)" is "arena/".</summary>
    static string RowKey(string item, string rowKey)
    {
        var name = item.Split(" (")[0].Trim();
        if (!FolderName().IsMatch(name))
            throw new FormatException($"{Document}: in the row {rowKey}, \"{item}\" does not start with a folder name");
        return name == "content" ? "content/" + ConfigurationSuffix : name + "/";
    }

    static IReadOnlyList<string>? OnlyTypes(string item)
    {
        var open = item.IndexOf(" (", StringComparison.Ordinal);
        if (open < 0)
            return null;
        var note = item[(open + 2)..].TrimEnd(')');
        if (!note.StartsWith("only ", StringComparison.Ordinal))
            return null;
        var colon = note.IndexOf(':');
        return Backticked(colon < 0 ? note : note[..colon]).ToList();
    }

    static IEnumerable<string> Backticked(string text) => Ticked().Matches(text).Select(m => m.Groups[1].Value);

    /// <summary>Splits at each <paramref name="separator"/> outside brackets.</summary>
    static IEnumerable<string> SplitTopLevel(string text, char separator)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            depth += text[i] switch { '(' => 1, ')' => -1, _ => 0 };
            if (text[i] == separator && depth == 0)
            {
                yield return text[start..i].Trim();
                start = i + 1;
            }
        }
        yield return text[start..].Trim();
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Ticked();

    [GeneratedRegex("^[a-z]+(/[a-z]+)*$")]
    private static partial Regex FolderName();
}
