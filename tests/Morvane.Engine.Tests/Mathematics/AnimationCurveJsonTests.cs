/*
 * Pins down the JSON form of AnimationCurve: an object with a "keys" array whose entries need a
 * time and a value and may leave out tangents. One test writes and rereads a curve with default
 * options; the others read it as a field of a small asset under strict options, as valid input and
 * as broken input with its expected error.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Engine.Tests.Mathematics;

public class AnimationCurveJsonTests
{
    // The strict options configuration assets are read with.
    private static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Its members are public fields, which the serializer sees only because the strict options set
    /// IncludeFields. Their names have to match the JSON exactly, including case.
    /// </summary>
    public sealed class GrowthAsset
    {
        public float limit;
        public AnimationCurve? scoreSnake;
    }

    [Fact]
    public void Round_trips_keys_and_tangents()
    {
        // Infinite tangents are included because a JSON number cannot express them, so they need a
        // form of their own that reads back to the same value.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0.1f, -2f, 1.5f),
            new Keyframe(0.4f, 0.9f, 0.25f, float.PositiveInfinity),
            new Keyframe(1f, 1f, float.NegativeInfinity, 0f));

        var json = JsonSerializer.Serialize(curve);
        var back = JsonSerializer.Deserialize<AnimationCurve>(json)!;

        Assert.Equal(curve.Keys, back.Keys);
        Assert.Contains("\"keys\":[{\"time\":0,\"value\":0.1,\"inTangent\":-2,\"outTangent\":1.5}", json);
        Assert.Equal(curve.Evaluate(0.2f), back.Evaluate(0.2f));
    }

    [Fact]
    public void Reads_the_plain_shape_inside_an_asset_with_tangents_defaulting_to_zero()
    {
        const string json = """
            {
              "limit": 3000,
              // fraction of the body range over the normalised score
              "scoreSnake": { "keys": [
                { "time": 1, "value": 1 },
                { "time": 0, "value": 0, "outTangent": 2 }
              ] }
            }
            """;
        var asset = JsonSerializer.Deserialize<GrowthAsset>(json, Strict)!;

        Assert.Equal(3000f, asset.limit);
        // The keys are listed in the JSON with time 1 first, so this also checks that reading
        // sorts them.
        Assert.Equal([new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f)], asset.scoreSnake!.Keys);
        // Halfway, the rise from 0 to 1 gives 0.5 and the outgoing slope of 2 adds 2 * 0.125,
        // which makes 0.75.
        Assert.Equal(0.75f, asset.scoreSnake.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData("""{"keys":[{"time":0}]}""", "keys[0] needs both \"time\" and \"value\"")]
    [InlineData("""{"keys":[{"time":0,"value":1},{"time":1,"value":"high"}]}""", "keys[1].value must be a finite number")]
    [InlineData("""{"keys":[{"time":0,"value":1,"inTangnet":1}]}""", "unknown curve key field \"keys[0].inTangnet\"")]
    [InlineData("""{"keys":[{"time":0,"value":1,"outTangent":"steep"}]}""", "keys[0].outTangent must be a number")]
    [InlineData("""{"points":[]}""", "unknown curve field \"points\"")]
    [InlineData("""{"keys":{}}""", "\"keys\" must be an array")]
    [InlineData("""{}""", "a curve needs \"keys\"")]
    [InlineData("""[0, 1]""", "a curve must be an object")]
    public void Broken_curves_are_errors_that_name_the_key_and_field(string curveJson, string problem)
    {
        var error = Assert.Throws<JsonException>(() =>
            JsonSerializer.Deserialize<GrowthAsset>($$"""{"limit":1,"scoreSnake":{{curveJson}}}""", Strict));
        // The message must locate the fault by zero-based key index and field, since the path
        // checked next stops at the curve's own property.
        Assert.Contains(problem, error.Message);
        Assert.Equal("$.scoreSnake", error.Path);
    }
}
