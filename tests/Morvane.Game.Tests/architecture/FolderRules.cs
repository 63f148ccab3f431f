namespace Morvane.Tests.Architecture;

/// <summary>
/// What the folder table allows against what the code does: each problem is one sentence that
/// says what to change, in the code or in the table.
/// </summary>
public static class FolderRules
{
    /// <summary>The row key a source path belongs to; a folder with no row is its own key.</summary>
    public static string KeyOf(FolderTable table, string relativePath) =>
        table.RowOf(relativePath)?.Key ?? relativePath[..(relativePath.LastIndexOf('/') + 1)];

    public static IReadOnlyList<string> Check(FolderTable table, IReadOnlyCollection<string> sourcePaths, IReadOnlyCollection<TypeUse> uses)
    {
        var problems = new List<string>();
        problems.AddRange(FoldersWithoutRow(table, sourcePaths));
        var rows = table.Rows.ToDictionary(r => r.Key);
        foreach (var use in uses.OrderBy(u => u.FromFolder, StringComparer.Ordinal).ThenBy(u => u.TypeName, StringComparer.Ordinal))
            if (rows.TryGetValue(use.FromFolder, out var from) && rows.ContainsKey(use.ToFolder) && Refusal(from, use) is { } refusal)
                problems.Add(refusal);
        problems.AddRange(UnusedAllowances(table, uses));
        problems.AddRange(UnguardedPairs(table));
        return problems;
    }

    static IEnumerable<string> FoldersWithoutRow(FolderTable table, IReadOnlyCollection<string> sourcePaths) =>
        sourcePaths
            .Where(p => p.Contains('/'))
            .Select(p => p[..(p.LastIndexOf('/') + 1)])
            .Distinct()
            .Where(f => table.Rows.All(r => r.Folder != f))
            .Order(StringComparer.Ordinal)
            .Select(f => $"the folder {f} has no row in the folder table of {FolderTable.Document}: add "
                         + $"\"| `{f}` | what it holds | the folders it may use |\" (a README.md in the folder too), "
                         + $"and {f} to the \"May use\" of each row whose code uses it");

    static string? Refusal(FolderRow from, TypeUse use)
    {
        if (from.UsesEverything)
            return null;
        var to = use.ToFolder;
        var at = $"{from.Key} uses {use.TypeName} of {to} ({use.Where})";
        if (!from.MayUse.TryGetValue(to, out var only))
            return to.StartsWith("content/", StringComparison.Ordinal) && to != ContentConfiguration
                ? $"{at}, but nothing in the game uses the wiring: move {use.TypeName} to the folder that uses it, or to {ContentConfiguration} in the table"
                : $"{at}, but the row {from.Key} may not use {to}: a subject the other side listens to, or the type moved to the folder that uses it, avoids the edge; "
                  + $"if the game needs it, add it to the row's \"May use\" with the reason (one way only: see the back edges)";
        return only is null || only.Contains(use.TypeName)
            ? null
            : $"{at}, but the row {from.Key} may use only {string.Join(", ", only)} of {to}: add {use.TypeName} to that list with the reason, or reach it another way";
    }

    const string ContentConfiguration = "content/ (configuration)";

    /// <summary>How a "May use" cell writes a row: "arena/" as "arena", the configuration as "content".</summary>
    static string NameInMayUse(string key) => key == ContentConfiguration ? "content" : key.TrimEnd('/');

    /// <summary>The table says no more than the code does: each allowance and each listed type is used.</summary>
    static IEnumerable<string> UnusedAllowances(FolderTable table, IReadOnlyCollection<TypeUse> uses)
    {
        foreach (var row in table.Rows)
            foreach (var (to, only) in row.MayUse)
            {
                var used = uses.Where(u => u.FromFolder == row.Key && u.ToFolder == to).Select(u => u.TypeName).ToHashSet();
                if (used.Count == 0)
                    yield return $"the row {row.Key} may use {to}, but no code of it does: take {to} out of its \"May use\"";
                else
                    foreach (var type in (only ?? []).Where(t => !used.Contains(t)))
                        yield return $"the row {row.Key} may use {type} of {to}, but no code of it does: take {type} out of that list";
            }
    }

    /// <summary>
    /// Two folders that use each other: one direction must be a back edge, that is an allowance
    /// limited to the types it names, each with its reason. No pair may use each other freely.
    /// </summary>
    static IEnumerable<string> UnguardedPairs(FolderTable table)
    {
        foreach (var a in table.Rows)
            foreach (var b in table.Rows.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
                if (a.MayUse.TryGetValue(b.Key, out var ab) && b.MayUse.TryGetValue(a.Key, out var ba) && ab is null && ba is null)
                    yield return $"the rows {a.Key} and {b.Key} may use each other freely: limit one direction to the types it needs (\"{NameInMayUse(b.Key)} (only `Type`: why)\"), or cut it";
    }
}
