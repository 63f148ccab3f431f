using System.Text.Json;

namespace Morvane;

/// <summary>
/// Remote configuration on this machine: the shipped file, with the keys of an optional override
/// file in the data folder on top. Values may be JSON strings or numbers and are handed on as
/// text. A broken override is skipped with a warning; a broken shipped file fails the fetch.
/// </summary>
public sealed class RemoteConfigFile : IRemoteConfigSource
{
    public const string FileName = "remote_config.json";

    private readonly string shippedPath;
    private readonly string? overridePath;

    public RemoteConfigFile(string shippedPath, string? overridePath)
    {
        this.shippedPath = shippedPath;
        this.overridePath = overridePath;
    }

    /// <summary>The shipped file beside the game's other assets.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "online", FileName);

    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancel)
    {
        var values = Read(shippedPath);
        if (overridePath != null && File.Exists(overridePath))
        {
            try
            {
                foreach (var (key, value) in Read(overridePath))
                    values[key] = value;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.LogWarning($"Remote configuration override '{overridePath}' is unreadable ({e.Message}); using the shipped values");
            }
        }
        return Task.FromResult<IReadOnlyDictionary<string, string>>(values);
    }

    /// <summary>Reads one file: an object of keys to strings or numbers.</summary>
    internal static Dictionary<string, string> Read(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads configuration text: an object of keys to strings or numbers.</summary>
    internal static Dictionary<string, string> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString()!,
                // The number's own text, so "1.5" stays "1.5" whatever the machine's culture.
                JsonValueKind.Number => member.Value.GetRawText(),
                _ => throw new InvalidDataException($"the value of '{member.Name}' is neither text nor a number"),
            };
        }
        return values;
    }
}
