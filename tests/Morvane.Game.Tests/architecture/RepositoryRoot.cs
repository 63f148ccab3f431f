namespace Morvane.Tests.Architecture;

/// <summary>The checkout the tests were built from, found by walking up to the solution file.</summary>
public static class RepositoryRoot
{
    public static string Path { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Morvane.sln")))
                return dir.FullName;
        throw new InvalidOperationException($"no Morvane.sln above {AppContext.BaseDirectory}");
    }
}
