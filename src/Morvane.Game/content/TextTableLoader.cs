namespace Morvane;

/// <summary>
/// Reads a plain-text table from the configuration folder, checked by the caller's rule; a
/// missing or failing file is logged naming the file and the shipped copy is used.
/// </summary>
public static class TextTableLoader
{
    public static string Load(string fileName, Func<string, string?> check)
    {
        var path = Path.Combine(ConfigLoader.Folder, fileName);
        string? problem;
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path) : null;
            problem = text == null ? "file not found" : check(text);
            if (problem == null)
                return text!;
        }
        catch (IOException e)
        {
            problem = "cannot read the file (" + e.Message + ")";
        }
        catch (UnauthorizedAccessException e)
        {
            problem = "cannot read the file (" + e.Message + ")";
        }
        Debug.LogError($"Configuration error in \"{fileName}\": {problem}; using the built-in copy");
        return LoadBuiltIn(fileName);
    }

    public static string LoadBuiltIn(string fileName)
    {
        using var stream = typeof(TextTableLoader).Assembly.GetManifestResourceStream("Morvane.config." + fileName)
            ?? throw new InvalidOperationException($"No built-in configuration asset \"{fileName}\"");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
