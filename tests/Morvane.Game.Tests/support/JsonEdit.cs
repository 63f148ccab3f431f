/*
 * Patches a JSON text for a test: each path is walked from the root to the parent of its last step
 * and the value is set there, so later edits see the earlier ones.
 */
using System.Text.Json.Nodes;

namespace Morvane.Tests;

/// <summary>Edits of a JSON document as "path=json", several joined by ';'; paths use dots and [index].</summary>
internal static class JsonEdit
{
    public static string Apply(string json, string edits)
    {
        var root = JsonNode.Parse(json)!;
        foreach (var edit in edits.Split(';'))
        {
            // The first '=' ends the path, so a value may hold '=' but not ';'.
            var cut = edit.IndexOf('=');
            // "a[0].b" becomes "a.[0].b" and splits into a, [0] and b.
            var steps = edit[..cut].Replace("[", ".[").Split('.');
            var parent = steps[..^1].Aggregate(root, Step);
            var value = JsonNode.Parse(edit[(cut + 1)..]);
            var last = steps[^1];
            if (last.StartsWith('['))
                parent.AsArray()[Index(last)] = value;
            else
                parent[last] = value;
        }
        return root.ToJsonString();
    }

    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node[Index(step)]! : node[step]!;

    private static int Index(string step) => int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
}
