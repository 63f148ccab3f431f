using System.Globalization;

namespace Morvane;

/// <summary>
/// Collects the problems a configuration asset finds in itself, each naming its field. Every
/// number of a table gets a range here: an unbounded value (a cell asked to hold a hundred
/// thousand pellets) would stall the game rather than fail, so the range is part of the check.
/// </summary>
public sealed class ConfigCheck
{
    /// <summary>Curve tangents beyond this are typing slips, not slopes (stepped tangents are infinite and allowed).</summary>
    public const float MAX_TANGENT = 1000f;

    private readonly List<string> problems = new();
    private readonly string document;

    /// <param name="document">Names the file in problems that concern the whole document.</param>
    public ConfigCheck(string document = "")
    {
        this.document = document;
    }

    public IReadOnlyList<string> Problems => problems;

    public bool Ok => problems.Count == 0;

    /// <summary>Records <paramref name="problem"/> against <paramref name="field"/> ("" for the whole document) unless <paramref name="condition"/> holds.</summary>
    public void Require(bool condition, string field, string problem)
    {
        if (!condition)
            problems.Add(Where(field) + ": " + problem);
    }

    /// <summary>
    /// The pattern also fails for null, so a missing list is reported rather than throwing.
    /// </summary>
    public void NotEmpty<T>(IReadOnlyCollection<T>? items, string field) =>
        Require(items is { Count: > 0 }, field, "must not be empty");

    /// <summary>The list holds <paramref name="min"/> to <paramref name="max"/> entries.</summary>
    public void Count<T>(IReadOnlyCollection<T>? items, int min, int max, string field)
    {
        var count = items?.Count ?? 0;
        if (count == 0 && min > 0)
            Require(false, field, "must not be empty");
        else
            Require(count >= min && count <= max, field, Invariant($"must hold {min} to {max} entries (holds {count})"));
    }

    public void AtLeast(float value, float min, string field) =>
        Require(value >= min, field, Invariant($"must be at least {min} (is {value})"));

    public void Positive(float value, string field) =>
        Require(value > 0, field, Invariant($"must be greater than 0 (is {value})"));

    /// <summary><paramref name="value"/> lies in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void InRange(float value, float min, float max, string field) =>
        Require(value >= min && value <= max, field, Invariant($"must be from {min} to {max} (is {value})"));

    /// <summary><paramref name="value"/> lies in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void InRange(int value, int min, int max, string field) =>
        Require(value >= min && value <= max, field, Invariant($"must be from {min} to {max} (is {value})"));

    /// <summary>A range authored as a 2D vector: both ends within [min, max] and X not above Y.</summary>
    public void Range(Vector2 range, float min, float max, string field)
    {
        InRange(range.X, min, max, field + ".X");
        InRange(range.Y, min, max, field + ".Y");
        Require(range.Y >= range.X, field, Invariant($"Y must not be below X (is {range.X} to {range.Y})"));
    }

    /// <summary>
    /// A curve over 0..1: at least one key, times within [0, 1], values within
    /// [<paramref name="minValue"/>, <paramref name="maxValue"/>], tangents stepped or within ±<see cref="MAX_TANGENT"/>.
    /// </summary>
    public void Curve(AnimationCurve? curve, string field, float minValue = 0f, float maxValue = 1f)
    {
        Require(curve is { Length: > 0 }, field, "needs at least one key");
        if (curve == null)
            return;
        for (var i = 0; i < curve.Length; i++)
        {
            var key = curve.Keys[i];
            var at = $"{field}.keys[{i}]";
            InRange(key.Time, 0f, 1f, at + ".time");
            InRange(key.Value, minValue, maxValue, at + ".value");
            Tangent(key.InTangent, at + ".inTangent");
            Tangent(key.OutTangent, at + ".outTangent");
        }
    }

    private void Tangent(float tangent, string field) =>
        Require(float.IsInfinity(tangent) || MathF.Abs(tangent) <= MAX_TANGENT, field,
            Invariant($"must be from {-MAX_TANGENT} to {MAX_TANGENT}, or stepped (is {tangent})"));

    private string Where(string field) => field.Length > 0 ? $"field \"{field}\"" : DocumentName(document);

    internal static string DocumentName(string document) =>
        document.Length > 0 ? $"document \"{document}\"" : "the document";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
