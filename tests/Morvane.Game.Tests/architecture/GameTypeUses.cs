using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Morvane.Tests.Architecture;

/// <summary>
/// Which types of other folders each folder of the game's source names. The source is compiled
/// with Roslyn so that every name is resolved as the compiler resolves it: a member spelt like a
/// type (a property <c>ControlSetting</c>) is not the type <c>ControlSetting</c>, and a type named
/// only through a member chain or <c>var</c> does not count, since the folder never names it.
/// </summary>
public static class GameTypeUses
{
    public const string GameFolder = "src/Morvane.Game";

    // The SDK's implicit usings for a plain library; the project files add their own below.
    static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    /// <summary>The game's source files, each with its path under the game's folder (with '/').</summary>
    public static IReadOnlyList<(string Path, string Text)> GameSources()
    {
        var root = Path.Combine(RepositoryRoot.Path, GameFolder);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))))
            .ToList();
    }

    /// <summary>Every (from row, to row, type) that the sources name, once each.</summary>
    /// <param name="folderOf">the row of a source path (its folder's key)</param>
    public static IReadOnlyList<TypeUse> Scan(IEnumerable<(string Path, string Text)> sources, Func<string, string> folderOf)
    {
        var trees = sources
            .Select(s => CSharpSyntaxTree.ParseText(s.Text, ParseOptions, path: s.Path))
            .Append(CSharpSyntaxTree.ParseText(GlobalUsings(), ParseOptions, path: "GlobalUsings.g.cs"))
            .ToList();
        var compilation = CSharpCompilation.Create("Morvane.Game.Scan", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("the game's source does not compile for the folder scan:\n" + string.Join("\n", errors));

        var uses = new Dictionary<(string, string, string), TypeUse>();
        foreach (var tree in trees.Where(t => t.FilePath != "GlobalUsings.g.cs"))
        {
            var from = folderOf(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (NamedType(model, name) is not { } type)
                    continue;
                var declared = type.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree.FilePath;
                if (declared is null || declared == "GlobalUsings.g.cs")
                    continue;
                var to = folderOf(declared);
                if (to == from)
                    continue;
                var key = (from, to, type.Name);
                if (!uses.ContainsKey(key))
                    uses[key] = new TypeUse(from, to, type.Name, $"{tree.FilePath}:{name.GetLocation().GetLineSpan().StartLinePosition.Line + 1}");
            }
        }
        return uses.Values.ToList();
    }

    static CSharpParseOptions ParseOptions { get; } = new(LanguageVersion.Preview);

    /// <summary>The game type a name stands for, when it names a type (not a member of one).</summary>
    static INamedTypeSymbol? NamedType(SemanticModel model, SimpleNameSyntax name)
    {
        var info = model.GetSymbolInfo(name);
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        // `new Foo()` and attributes resolve to the constructor; the name is still the type's.
        if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor)
            symbol = ctor.ContainingType;
        return symbol is INamedTypeSymbol type && SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, model.Compilation.Assembly)
            ? type.OriginalDefinition
            : null;
    }

    /// <summary>The implicit usings plus every &lt;Using Include&gt; of the game's project files.</summary>
    static string GlobalUsings()
    {
        var fromProjects = new[] { "Directory.Build.props", $"{GameFolder}/Morvane.Game.csproj" }
            .SelectMany(p => System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot.Path, p)).Descendants("Using"))
            .Select(u => (string?)u.Attribute("Include"))
            .OfType<string>();
        return string.Concat(ImplicitUsings.Concat(fromProjects).Distinct().Select(u => $"global using global::{u};\n"));
    }

    /// <summary>The framework and every other assembly beside the tests (the engine, the agents, their packages).</summary>
    static IEnumerable<MetadataReference> References()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(f => Path.GetFileName(f) is not ("Morvane.Game.dll" or "Morvane.Game.Tests.dll"));
        return platform.Concat(beside)
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => MetadataReference.CreateFromFile(g.First()));
    }
}
