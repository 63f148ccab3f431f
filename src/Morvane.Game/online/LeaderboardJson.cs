using System.Text.Json;

namespace Morvane;

/// <summary>
/// The JSON form of the leaderboard's stored records: an object of the declared fields in
/// declared order. Stored text is outside input: what does not read back is reported and null.
/// </summary>
internal static class LeaderboardJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Read<T>(string key, string json)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the text is null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Debug.LogWarning($"Stored {key} is unreadable ({e.Message}); starting it afresh");
            return null;
        }
    }
}
