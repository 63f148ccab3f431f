using System.Globalization;
using System.Text.Json;

namespace Morvane.Server;

/// <summary>
/// Checks an arena's result: exactly "device", "day", "name", "skin", "score", "kills", "place"
/// and "length"; the device id and name as for the devices' own requests; the day as a
/// device's upload has it (a date within one day of the server's); skin 0–99; a score from 0
/// that packs into 32 bits with its skin; kills from 0; place 1–50; length 1–86,400 seconds.
/// The score is not bounded by the length: the arena played the match itself.
/// </summary>
public static class ArenaResultValidator
{
    public const int MaxPlace = 50;
    private const int MaxPackedScore = (int.MaxValue - 99) / 100;
    private static readonly string[] Fields = ["device", "day", "name", "skin", "score", "kills", "place", "length"];

    public static (ArenaResult? result, string? reason) Validate(JsonElement body, DateOnly today, ServerOptions options)
    {
        if (body.ValueKind != JsonValueKind.Object)
            return Refuse("the body must be a JSON object with " + string.Join(", ", Fields.Select(f => $"\"{f}\"")));
        var unknown = body.EnumerateObject().Select(p => p.Name).FirstOrDefault(name => !Fields.Contains(name, StringComparer.Ordinal));
        if (unknown != null)
            return Refuse($"unknown field \"{unknown}\"");
        if (!body.TryGetProperty("device", out var device) || device.ValueKind != JsonValueKind.String || !DeviceId.IsValid(device.GetString()))
            return Refuse($"\"device\" must be 1 to {DeviceId.MaxLength} letters, digits, '-', '_' or '.'");
        if (!body.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            return Refuse("\"name\" must be text");
        if (ScoreValidator.NameProblem(name.GetString()!, options.MaxNameLength) is { } nameProblem)
            return Refuse(nameProblem.Replace("\"n\"", "\"name\"", StringComparison.Ordinal));
        if (Whole(body, "day") is not { } day || !GameDay.TryDate(day, out var date))
            return Refuse("\"day\" must be a whole number naming a date (yyyymmdd)");
        if (Math.Abs(date.DayNumber - today.DayNumber) > 1)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"the day {day} is more than one day from the server's date {GameDay.Of(today)}"));
        if (Whole(body, "skin") is not { } skin || skin is < 0 or > 99)
            return Refuse("\"skin\" must be a whole number from 0 to 99");
        if (Whole(body, "score") is not { } score || score is < 0 or > MaxPackedScore)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"\"score\" must be a whole number from 0 to {MaxPackedScore}"));
        if (Whole(body, "kills") is not { } kills || kills is < 0 or > int.MaxValue)
            return Refuse("\"kills\" must be a whole number from 0");
        if (Whole(body, "place") is not { } place || place is < 1 or > MaxPlace)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"\"place\" must be a whole number from 1 to {MaxPlace}"));
        if (Whole(body, "length") is not { } length || length is < ScoreRules.MinSeconds or > ScoreRules.MaxSeconds)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"\"length\" must be a whole number of seconds from {ScoreRules.MinSeconds} to {ScoreRules.MaxSeconds}"));
        return (new ArenaResult(device.GetString()!, (int)day, name.GetString()!, (int)skin, (int)score, (int)kills, (int)place, (int)length), null);
    }

    private static long? Whole(JsonElement body, string field) =>
        body.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) ? number : null;

    private static (ArenaResult?, string?) Refuse(string reason) => (null, reason);
}
