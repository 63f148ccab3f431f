/*
 * Turns parsed JSON into AnalyticsRecord objects, or into a reason that the endpoint sends back as
 * a bad request. Validate checks the envelope and the count, then hands each element to Record,
 * which tells the two kinds apart and reads the fields through Text and Parameters; both rest on
 * IsText for the limits. Record, Text and Parameters signal failure by null, and Validate stops at
 * the first bad record. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Morvane.Server;

/// <summary>
/// Checks an analytics batch {"events": [...]}: 1 to the batch limit of records, each either
/// {"time", "event", "params": [[name, value], ...]} or {"time", "property", "value"}, with
/// bounded texts. One bad record refuses the batch, so a batch is stored whole or not at all.
/// </summary>
public static class AnalyticsValidator
{
    public const int MaxTime = 32, MaxName = 64, MaxValue = 256, MaxParams = 32;

    public static (List<AnalyticsRecord>? records, string? reason) Validate(JsonElement body, int maxRecords)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            return (null, "the body must be an object with an array \"events\"");
        var count = events.GetArrayLength();
        if (count == 0 || count > maxRecords)
            return (null, string.Create(CultureInfo.InvariantCulture, $"a batch holds 1 to {maxRecords} records, not {count}"));
        var records = new List<AnalyticsRecord>(count);
        var index = 0;
        foreach (var element in events.EnumerateArray())
        {
            var (record, reason) = Record(element);
            // The index counts from zero, so a fault in the third record reads "record 2".
            if (record == null)
                return (null, string.Create(CultureInfo.InvariantCulture, $"record {index}: {reason}"));
            records.Add(record);
            index++;
        }
        return (records, null);
    }

    private static (AnalyticsRecord?, string?) Record(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return (null, "must be an object");
        var time = Text(element, "time", MaxTime);
        if (time == null)
            return (null, $"\"time\" must be text of 1 to {MaxTime} characters");
        // The mere presence of "event" makes the record an event: with a wrong value it is
        // refused, not tried as a property, and a "property" beside it is ignored.
        if (element.TryGetProperty("event", out _))
        {
            var name = Text(element, "event", MaxName);
            if (name == null)
                return (null, $"\"event\" must be text of 1 to {MaxName} characters");
            var parameters = Parameters(element);
            return parameters == null
                ? (null, $"\"params\" must be at most {MaxParams} pairs [name, value] of text ({MaxName} and {MaxValue} characters at most)")
                : (new AnalyticsRecord(time, name, parameters, null, null), null);
        }
        var property = Text(element, "property", MaxName);
        var value = Text(element, "value", MaxValue, allowEmpty: true);
        if (property == null || value == null)
            return (null, "a record is an event (\"event\", \"params\") or a user property (\"property\", \"value\")");
        return (new AnalyticsRecord(time, null, null, property, value), null);
    }

    private static string? Parameters(JsonElement element)
    {
        // Missing params become an empty array, since null already means invalid here.
        if (!element.TryGetProperty("params", out var parameters))
            return "[]";
        if (parameters.ValueKind != JsonValueKind.Array || parameters.GetArrayLength() > MaxParams)
            return null;
        foreach (var pair in parameters.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || !IsText(pair[0], MaxName, allowEmpty: false) || !IsText(pair[1], MaxValue, allowEmpty: true))
                return null;
        }
        // Returned as the client wrote it, ready for the cast to jsonb; GetRawText makes a string
        // that outlives the document.
        return parameters.GetRawText();
    }

    private static string? Text(JsonElement element, string name, int max, bool allowEmpty = false) =>
        element.TryGetProperty(name, out var value) && IsText(value, max, allowEmpty) ? value.GetString() : null;

    /// <summary>
    /// Length is in UTF-16 units, so most emoji count as 2 or more. Refusing control characters
    /// also keeps out U+0000, which PostgreSQL accepts in neither text nor jsonb.
    /// </summary>
    private static bool IsText(JsonElement value, int max, bool allowEmpty) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { } text
        && (allowEmpty || text.Length > 0) && text.Length <= max && !text.Any(char.IsControl);
}
