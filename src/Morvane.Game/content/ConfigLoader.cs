using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>
/// Reads configuration assets (JSON) from the assets/config folder. A file that is missing,
/// malformed or out of range is logged as an error naming the file and the field, and the
/// built-in copy compiled into the game is used instead, so the game always starts.
/// </summary>
public static class ConfigLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The folder the game reads; tests and tools may point it elsewhere.</summary>
    public static string Folder { get; set; } = DefaultFolder;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "config");

    /// <summary>Loads <paramref name="fileName"/>, falling back to the built-in copy on any problem.</summary>
    public static T Load<T>(string fileName) where T : class, IConfigAsset
    {
        var problem = TryLoadFile<T>(Folder, fileName, out var asset);
        if (problem == null)
            return asset!;
        Debug.LogError($"Configuration error in \"{fileName}\": {problem}; using the built-in copy");
        return LoadBuiltIn<T>(fileName);
    }

    /// <summary>The copy of <paramref name="fileName"/> compiled into the game.</summary>
    public static T LoadBuiltIn<T>(string fileName) where T : class, IConfigAsset
    {
        // The shipped copy is compiled into the assembly that defines the asset type.
        using var stream = typeof(T).Assembly.GetManifestResourceStream(ResourceName(fileName))
            ?? throw new InvalidOperationException($"No built-in configuration asset \"{fileName}\"");
        var problem = TryParse<T>(stream, fileName, out var asset);
        if (problem != null)
            throw new InvalidOperationException($"Built-in configuration asset \"{fileName}\" is broken: {problem}");
        return asset!;
    }

    /// <summary>
    /// Parses and validates JSON text; returns null and the asset, or the problem. Problems of
    /// the whole document name it as <paramref name="fileName"/> when one is given.
    /// </summary>
    public static string? TryParse<T>(string json, out T? asset, string fileName = "") where T : class, IConfigAsset
    {
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        return TryParse(stream, fileName, out asset);
    }

    /// <summary>The problem of the copy of <paramref name="fileName"/> compiled into the game, or null when it is sound.</summary>
    public static string? CheckBuiltIn<T>(string fileName) where T : class, IConfigAsset
    {
        using var stream = typeof(T).Assembly.GetManifestResourceStream(ResourceName(fileName));
        return stream == null ? "no built-in copy" : TryParse<T>(stream, fileName, out _);
    }

    /// <summary>The names of every configuration file compiled into the game.</summary>
    public static IEnumerable<string> BuiltInFiles() =>
        typeof(ConfigLoader).Assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            .Select(name => name[ResourcePrefix.Length..]);

    private static string? TryLoadFile<T>(string folder, string fileName, out T? asset) where T : class, IConfigAsset
    {
        asset = null;
        var path = Path.Combine(folder, fileName);
        if (!File.Exists(path))
            return "file not found";
        try
        {
            using var stream = File.OpenRead(path);
            return TryParse(stream, fileName, out asset);
        }
        catch (IOException e)
        {
            return "cannot read the file (" + e.Message + ")";
        }
        catch (UnauthorizedAccessException e)
        {
            return "cannot read the file (" + e.Message + ")";
        }
    }

    private static string? TryParse<T>(Stream stream, string fileName, out T? asset) where T : class, IConfigAsset
    {
        asset = null;
        T? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<T>(stream, Options);
        }
        catch (JsonException e)
        {
            // A problem at the root ("$") concerns the whole document, not a field.
            var field = (e.Path ?? "").TrimStart('$', '.');
            var where = field.Length > 0 ? $"field \"{field}\"" : ConfigCheck.DocumentName(fileName);
            return $"{where}: malformed ({FirstSentence(e.Message)})";
        }
        if (parsed == null)
            return ConfigCheck.DocumentName(fileName) + ": empty (null)";
        var check = new ConfigCheck(fileName);
        parsed.Validate(check);
        if (!check.Ok)
            return string.Join("; ", check.Problems);
        asset = parsed;
        return null;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private const string ResourcePrefix = "Morvane.config.";

    private static string ResourceName(string fileName) => ResourcePrefix + fileName;
}
