/*
 * Turns JSON bodies into ArenaRegistration, ArenaReport and JoinRequest values. Each parser
 * returns a pair: the value with a null reason, or a null value with the reason for the first
 * check that failed. Unknown runs first in each of them, because the later property lookups need a
 * JSON object. Whole reads numbers as long, so ranges are tested before anything is narrowed to
 * int. The class touches neither the database nor the clock; Join is given today's date and the
 * options by its caller.
 */
using System.Globalization;
using System.Text.Json;

namespace Morvane.Server;

/// <summary>
/// Reads the bodies of the directory and the matchmaker: exactly the fields named, each in its
/// range, or the reason it is refused. Ids are as device ids are, and short enough for a ticket.
/// </summary>
public static class ArenaRequests
{
    public const int MaxLevel = 10_000;
    private const int MaxAddressLength = 261;

    /// <summary>
    /// Also applied to "avoid" in Join, so a player can name only ids that an arena could have
    /// registered under.
    /// </summary>
    public static bool IsArenaId(string id) => DeviceId.IsValid(id) && ArenaTicket.FitsId(id);

    /// <summary>{"address":"host:port","capacity":1-50,"version":n}</summary>
    public static (ArenaRegistration? arena, string? reason) Registration(JsonElement body)
    {
        if (Unknown(body, "address", "capacity", "version") is { } refusal)
            return (null, refusal);
        if (!body.TryGetProperty("address", out var address) || address.ValueKind != JsonValueKind.String || !IsAddress(address.GetString()!))
            return (null, "\"address\" must be host:port, the address players reach the arena at");
        if (Whole(body, "capacity") is not { } capacity || capacity is < 1 or > 50)
            return (null, "\"capacity\" must be a whole number from 1 to 50 (the humans the arena takes)");
        // The upper bound guards the cast to int below: 2147483648 fits a long and would not
        // survive the cast, so it is refused here.
        if (Whole(body, "version") is not { } version || version is < 1 or > int.MaxValue)
            return (null, "\"version\" must be a whole number from 1");
        return (new ArenaRegistration(address.GetString()!, (int)capacity, (int)version), null);
    }

    /// <summary>{"playing":["device id", ...]}, at most 50.</summary>
    public static (ArenaReport? report, string? reason) Report(JsonElement body)
    {
        if (Unknown(body, "playing") is { } refusal)
            return (null, refusal);
        // The length is checked before duplicates are removed, so 51 copies of one id are refused.
        // An empty list is valid and reports an arena with nobody playing.
        if (!body.TryGetProperty("playing", out var playing) || playing.ValueKind != JsonValueKind.Array || playing.GetArrayLength() > 50)
            return (null, "\"playing\" must be a list of at most 50 device ids");
        var devices = new List<string>();
        foreach (var device in playing.EnumerateArray())
        {
            if (device.ValueKind != JsonValueKind.String || !DeviceId.IsValid(device.GetString()))
                return (null, "\"playing\" must hold device ids");
            devices.Add(device.GetString()!);
        }
        // Duplicates must go because ReportAsync stores the list's length as the arena's player
        // count: "a", "a", "b" has to count as 2 players, not 3. The comparison is ordinal, so ids
        // differing only in case stay separate.
        return (new ArenaReport(devices.Distinct(StringComparer.Ordinal).ToList()), null);
    }

    /// <summary>
    /// {"name","skin":0-99,"level":1-10000,"day":yyyymmdd within a day of the server's,"powerups":[4 counts],"avoid":arena id};
    /// counts above the cap are capped; "avoid" (optional) names an arena the player just could not reach.
    /// </summary>
    public static (JoinRequest? request, string? reason) Join(JsonElement body, DateOnly today, ServerOptions options)
    {
        if (Unknown(body, "name", "skin", "level", "day", "powerups", "avoid") is { } refusal)
            return (null, refusal);
        if (!body.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            return (null, "\"name\" must be text");
        // NameProblem words its reasons for a field called "n"; here the field is "name", so the
        // quoted name is swapped in the message.
        if (ScoreValidator.NameProblem(name.GetString()!, options.MaxNameLength) is { } nameProblem)
            return (null, nameProblem.Replace("\"n\"", "\"name\"", StringComparison.Ordinal));
        if (Whole(body, "skin") is not { } skin || skin is < 0 or > 99)
            return (null, "\"skin\" must be a whole number from 0 to 99");
        if (Whole(body, "level") is not { } level || level is < 1 or > MaxLevel)
            return (null, string.Create(CultureInfo.InvariantCulture, $"\"level\" must be a whole number from 1 to {MaxLevel}"));
        if (Whole(body, "day") is not { } day || !GameDay.TryDate(day, out var date))
            return (null, "\"day\" must be a whole number naming a date (yyyymmdd)");
        // DayNumber counts days, so the last day of a month and the first of the next differ by 1,
        // which their yyyymmdd numbers do not. Yesterday, today and tomorrow pass.
        if (Math.Abs(date.DayNumber - today.DayNumber) > 1)
            return (null, string.Create(CultureInfo.InvariantCulture, $"the day {day} is more than one day from the server's date {GameDay.Of(today)}"));
        // Stays at four zeros when "powerups" is left out, so the field is optional.
        var powerups = new byte[4];
        if (body.TryGetProperty("powerups", out var counts))
        {
            if (counts.ValueKind != JsonValueKind.Array || counts.GetArrayLength() != 4)
                return (null, "\"powerups\" must be four counts: speed, magnet, double food, zoom");
            var i = 0;
            foreach (var count in counts.EnumerateArray())
            {
                // TryGetInt32 fails on fractions and on numbers too large for an int, so 1.5 and
                // 3000000000 are refused, while a large count that fits an int is capped below.
                if (count.ValueKind != JsonValueKind.Number || !count.TryGetInt32(out var n) || n < 0)
                    return (null, "\"powerups\" must be four counts from 0");
                // The cap comes before the cast, since a byte holds only 0 to 255: an unchecked
                // cast of 300 would leave 44.
                powerups[i++] = (byte)Math.Min(n, ArenaTicket.MaxPowerupsEach);
            }
        }
        string? avoid = null;
        if (body.TryGetProperty("avoid", out var avoided))
        {
            if (avoided.ValueKind != JsonValueKind.String || !IsArenaId(avoided.GetString()!))
                return (null, "\"avoid\" must be an arena id");
            avoid = avoided.GetString();
        }
        return (new JoinRequest(name.GetString()!, (int)skin, (int)level, (int)day, powerups, avoid), null);
    }

    private static string? Unknown(JsonElement body, params string[] fields)
    {
        // TryGetProperty throws on anything but an object, so arrays, text and null must be turned
        // away here before a parser looks up a field.
        if (body.ValueKind != JsonValueKind.Object)
            return "the body must be a JSON object with " + string.Join(", ", fields.Select(f => $"\"{f}\""));
        // Names are matched by exact case, so "Capacity" is unknown where "capacity" is expected.
        // Only the first unknown field is named in the answer.
        var unknown = body.EnumerateObject().Select(p => p.Name).FirstOrDefault(n => !fields.Contains(n, StringComparer.Ordinal));
        return unknown == null ? null : $"unknown field \"{unknown}\"";
    }

    // host:port, the host a name or an address ([...] for IPv6), the port 1-65535.
    private static bool IsAddress(string address)
    {
        // The last colon parts host from port, so "[::1]:7000" gives "[::1]" and 7000. A result
        // below 1 means there is no colon (-1) or no host before it (0).
        var colon = address.LastIndexOf(':');
        if (address.Length > MaxAddressLength || colon < 1)
            return false;
        var host = address[..colon];
        // NumberStyles.None accepts digits alone, so "+80", " 80" and an empty port fail. A host
        // that itself holds a colon must be in brackets: "::1:7000" splits into "::1" and 7000 and
        // is refused.
        return int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535
            && host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']')
            && (!host.Contains(':') || (host[0] == '[' && host[^1] == ']'));
    }

    /// <summary>
    /// Null covers a missing field, a value that is not a number, a fraction and a number beyond a
    /// long, so callers give one message for all of these and for a value out of range.
    /// </summary>
    private static long? Whole(JsonElement body, string field) =>
        body.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) ? number : null;
}
