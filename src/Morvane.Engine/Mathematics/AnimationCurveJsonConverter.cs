/*
 * Turns a curve into JSON and back, walking the tokens by hand in one forward pass. Read goes down
 * through ReadKeys and ReadKey to a number reader for each field, and each of these starts on the
 * first token of its value and ends on the last, so the caller's next Read lands on what follows.
 * Structural and field errors leave as JsonException. Write emits the field names that ReadKey
 * accepts, so a change to one side needs the same change on the other.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Engine;

/// <summary>
/// Reads and writes a curve as {"keys":[{"time":…,"value":…,"inTangent":…,"outTangent":…}]}.
/// Time and value are required, tangents default to 0; "Infinity"/"-Infinity" (as strings)
/// mark stepped tangents. Unknown fields are errors, so a typo in an asset is not silently a
/// flat tangent. Errors name the key and field.
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Expect(ref reader, JsonTokenType.StartObject, "a curve must be an object with \"keys\"");
        // Null means the field never came, which is an error; an empty array gives an empty list
        // and a valid curve without keys.
        List<Keyframe>? keys = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (name != "keys")
                throw new JsonException($"unknown curve field \"{name}\"");
            // A repeated "keys" field replaces the earlier list, so the last one wins.
            keys = ReadKeys(ref reader);
        }
        if (keys == null)
            throw new JsonException("a curve needs \"keys\"");
        // The constructor sorts by time, so keys may come in any order in the JSON.
        return new AnimationCurve(keys);
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var key in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            writer.WriteNumber("value", key.Value);
            WriteTangent(writer, "inTangent", key.InTangent);
            WriteTangent(writer, "outTangent", key.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static List<Keyframe> ReadKeys(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "\"keys\" must be an array");
        var keys = new List<Keyframe>();
        // The count before adding is the index of the key being read, so the third key reports
        // errors as keys[2].
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            keys.Add(ReadKey(ref reader, keys.Count));
        return keys;
    }

    private static Keyframe ReadKey(ref Utf8JsonReader reader, int index)
    {
        Expect(ref reader, JsonTokenType.StartObject, $"keys[{index}] must be an object");
        // Nullable, so a missing time or value can be told from a written 0.
        float? time = null, value = null;
        float inTangent = 0f, outTangent = 0f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var field = $"keys[{index}].{name}";
            switch (name)
            {
                case "time": time = ReadFinite(ref reader, field); break;
                case "value": value = ReadFinite(ref reader, field); break;
                case "inTangent": inTangent = ReadTangent(ref reader, field); break;
                case "outTangent": outTangent = ReadTangent(ref reader, field); break;
                default: throw new JsonException($"unknown curve key field \"{field}\"");
            }
        }
        if (time == null || value == null)
            throw new JsonException($"keys[{index}] needs both \"time\" and \"value\"");
        return new Keyframe(time.Value, value.Value, inTangent, outTangent);
    }

    private static float ReadFinite(ref Utf8JsonReader reader, string field)
    {
        // The token type is tested first because TryGetSingle throws on a token that is not a
        // number. The finite test catches a number beyond float range, such as 1e39, which can
        // parse as infinity.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var number) || !float.IsFinite(number))
            throw new JsonException($"{field} must be a finite number");
        return number;
    }

    private static float ReadTangent(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString() switch
            {
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new JsonException($"{field} must be a number, \"Infinity\" or \"-Infinity\""),
            };
        }
        return ReadFinite(ref reader, field);
    }

    private static void WriteTangent(Utf8JsonWriter writer, string name, float tangent)
    {
        // JSON numbers cannot hold infinity, so a stepped tangent goes out as the string
        // ReadTangent accepts. The curve rejects NaN tangents, which leaves only the two
        // infinities for the else branch.
        if (float.IsFinite(tangent))
            writer.WriteNumber(name, tangent);
        else
            writer.WriteString(name, tangent > 0 ? "Infinity" : "-Infinity");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string problem)
    {
        if (reader.TokenType != type)
            throw new JsonException(problem);
    }
}
