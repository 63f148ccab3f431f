using System.Collections;
using System.Text.Json;

namespace Morvane;

/// <summary>
/// The typed values of document fields and their JSON form. Whole numbers are kept as 64-bit
/// integers, other numbers as doubles; lists and maps nest. Anything else is refused when it is
/// set, so a store never holds what it cannot read back.
/// </summary>
public static class DocumentFields
{
    private const int MaxDepth = 16;

    /// <summary>A deep copy in the stored types (int becomes long, float becomes double).</summary>
    public static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return CopyMap(fields.Select(p => KeyValuePair.Create(p.Key, p.Value)), 0);
    }

    public static string ToJson(IReadOnlyDictionary<string, object?> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, Copy(fields));
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Fields from JSON text; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static Dictionary<string, object?> FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        return FromJson(document.RootElement);
    }

    public static Dictionary<string, object?> FromJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException("document fields must be a JSON object");
        return (Dictionary<string, object?>)Read(element)!;
    }

    private static Dictionary<string, object?> CopyMap(IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
            copy[key] = CopyValue(value, depth + 1);
        return copy;
    }

    private static object? CopyValue(object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new ArgumentException("document fields nest too deeply");
        return value switch
        {
            null => null,
            double d when !double.IsFinite(d) => throw new ArgumentException("a document field cannot hold a number that is not finite"),
            float f when !float.IsFinite(f) => throw new ArgumentException("a document field cannot hold a number that is not finite"),
            string or bool or long or double => value,
            int or short or byte or uint or ushort or sbyte => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
            float f => (double)f,
            IReadOnlyDictionary<string, object?> map => CopyMap(map, depth),
            IDictionary<string, object?> map => CopyMap(map, depth),
            IEnumerable list => list.Cast<object?>().Select(item => CopyValue(item, depth + 1)).ToList(),
            _ => throw new ArgumentException($"a document field cannot hold a {value.GetType().Name}"),
        };
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case long number: writer.WriteNumberValue(number); break;
            case double number: writer.WriteNumberValue(number); break;
            case Dictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }
                writer.WriteEndObject();
                break;
            case List<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
        }
    }

    private static object? Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().Aggregate(new Dictionary<string, object?>(StringComparer.Ordinal), (map, p) =>
        {
            map[p.Name] = Read(p.Value);
            return map;
        }),
        JsonValueKind.Array => element.EnumerateArray().Select(Read).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? (object)whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
