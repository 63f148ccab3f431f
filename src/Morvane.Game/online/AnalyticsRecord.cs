/*
 * Holds analytics events and user properties and turns them into JSON text, singly or as a batch.
 * Both ToJson and ToBatchJson hand a body to the private Write, which owns the stream and the
 * writer, and both build each record through WriteTo, so a record looks the same either way.
 */
using System.Globalization;
using System.Text.Json;

namespace Morvane;

/// <summary>One analytics record: an event with its ordered parameters, or a user property, at a local time.</summary>
public sealed record AnalyticsRecord(DateTime time, string? eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, string? property = null, string? value = null)
{
    /// <summary>
    /// The parameters are copied, so the caller may reuse or change its list afterwards.
    /// </summary>
    public static AnalyticsRecord Event(DateTime time, string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        new(time, eventName, parameters.ToArray());

    /// <summary>
    /// The null event name is what makes WriteTo choose the property form.
    /// </summary>
    public static AnalyticsRecord UserProperty(DateTime time, string name, string value) =>
        new(time, null, Array.Empty<KeyValuePair<string, string>>(), name, value);

    /// <summary>The record as one JSON object: {"time", "event", "params": [[name, value], ...]} or {"time", "property", "value"}.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        // Fractions of a second are dropped and no offset is written; the invariant culture keeps
        // the colons and the calendar independent of the device's settings.
        writer.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        if (eventName != null)
        {
            writer.WriteString("event", eventName);
            writer.WriteStartArray("params");
            // Pairs in an array keep their order and allow a repeated name.
            foreach (var (name, text) in parameters)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(name);
                writer.WriteStringValue(text);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        else
        {
            writer.WriteString("property", property);
            writer.WriteString("value", value);
        }
        writer.WriteEndObject();
    }

    public string ToJson() => Write(WriteTo);

    /// <summary>Records as the server's batch: {"events": [record, ...]}.</summary>
    public static string ToBatchJson(IReadOnlyList<AnalyticsRecord> records) => Write(writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("events");
        foreach (var record in records)
            record.WriteTo(writer);
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the stream is read, since that flushes what
        // it still buffers; otherwise the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer))
            body(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
