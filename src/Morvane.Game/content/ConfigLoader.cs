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
        var problem = TryLoadFile<T>(Path.Combine(Folder, fileName), out var asset);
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
        var problem = TryParse<T>(stream, out var asset);
        if (problem != null)
            throw new InvalidOperationException($"Built-in configuration asset \"{fileName}\" is broken: {problem}");
        return asset!;
    }

    /// <summary>Parses and validates JSON text; returns null and the asset, or the problem.</summary>
    public static string? TryParse<T>(string json, out T? asset) where T : class, IConfigAsset
    {
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        return TryParse(stream, out asset);
    }

    private static string? TryLoadFile<T>(string path, out T? asset) where T : class, IConfigAsset
    {
        asset = null;
        if (!File.Exists(path))
            return "file not found";
        try
        {
            using var stream = File.OpenRead(path);
            return TryParse(stream, out asset);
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

    private static string? TryParse<T>(Stream stream, out T? asset) where T : class, IConfigAsset
    {
        asset = null;
        T? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<T>(stream, Options);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "(document)" : e.Path.TrimStart('$', '.');
            return $"field \"{field}\": malformed ({FirstSentence(e.Message)})";
        }
        if (parsed == null)
            return "field \"(document)\": empty document";
        var check = new ConfigCheck();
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

    private static string ResourceName(string fileName) => "Morvane.config." + fileName;
}
