/*
 * Gathers failed checks as messages instead of throwing, so one Validate call can report several
 * problems, which ConfigLoader joins into a single text.
 */
namespace Morvane;

/// <summary>Collects the problems a configuration asset finds in itself, each naming its field.</summary>
public sealed class ConfigCheck
{
    private readonly List<string> problems = new();

    public IReadOnlyList<string> Problems => problems;

    public bool Ok => problems.Count == 0;

    public void Require(bool condition, string field, string problem)
    {
        if (!condition)
            problems.Add($"field \"{field}\": {problem}");
    }

    /// <summary>
    /// The pattern also fails for null, so a missing list is reported rather than throwing.
    /// </summary>
    public void NotEmpty<T>(IReadOnlyCollection<T>? items, string field) =>
        Require(items is { Count: > 0 }, field, "must not be empty");

    /// <summary>
    /// NaN fails the comparison and is reported too.
    /// </summary>
    public void AtLeast(float value, float min, string field) =>
        Require(value >= min, field, $"must be at least {min} (is {value})");

    public void Positive(float value, string field) =>
        Require(value > 0, field, $"must be greater than 0 (is {value})");
}
