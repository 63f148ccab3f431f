namespace Morvane.Tests.Architecture;

/// <summary>One row of the folder table in docs/architecture.md.</summary>
/// <param name="Key">the row's name as written, backticks dropped: "arena/", "content/ (configuration)"</param>
/// <param name="Folder">the folder it describes: "arena/", "content/"</param>
/// <param name="Holds">the type names the "Holds" cell writes in backticks (`ScreenBuilder*` is a prefix)</param>
/// <param name="MayUse">the rows its code may use; a row with a type list may be used for those types only</param>
/// <param name="UsesEverything">"everything": the wiring, which builds the whole game</param>
public sealed record FolderRow(
    string Key,
    string Folder,
    IReadOnlyList<string> Holds,
    IReadOnlyDictionary<string, IReadOnlyList<string>?> MayUse,
    bool UsesEverything)
{
    public bool NamesType(string typeName) =>
        Holds.Any(h => h.EndsWith('*') ? typeName.StartsWith(h[..^1], StringComparison.Ordinal) : h == typeName);
}
