namespace Morvane.Tests.Architecture;

/// <summary>Code of one game folder naming a type declared in another folder.</summary>
/// <param name="FromFolder">the folder of the file that names the type, e.g. "arena/"</param>
/// <param name="ToFolder">the folder the type is declared in</param>
/// <param name="TypeName">the type's name as written in code</param>
/// <param name="Where">the first file and line that names it, for the failure message</param>
public sealed record TypeUse(string FromFolder, string ToFolder, string TypeName, string Where);
