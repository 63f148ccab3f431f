/*
 * Holds a command's options as text and converts them when a command asks for them by name. The
 * constructor pairs names with values, the typed getters look them up through Get, and Get notes
 * each name asked for. RejectUnknown compares the two sets, so a command must read all its options
 * first and call it before starting work.
 */
using System.Globalization;

namespace Morvane.Training;

/// <summary>"--name value" options after the command word; unknown or malformed options are errors.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Keys are stored without the leading "--" and are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    public CommandLine(IReadOnlyList<string> args, int start)
    {
        for (var i = start; i < args.Count; i++)
        {
            var name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
                throw new UsageException($"Expected an option like --name, got '{name}'");
            if (i + 1 >= args.Count)
                throw new UsageException($"Option {name} needs a value");
            // Takes the next argument as the value whatever it looks like, so "--seed -5" works. A
            // repeated option keeps its last value.
            values[name[2..]] = args[++i];
        }
    }

    public string Text(string name, string fallback) => Get(name) ?? fallback;

    public string? OptionalText(string name) => Get(name);

    /// <summary>
    /// Both bounds are inclusive. They apply to given text only: the fallback is returned
    /// unchecked.
    /// </summary>
    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Get(name);
        if (text == null)
            return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"--{name} must be a whole number from {min} to {max}, got '{text}'");
        return v;
    }

    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var text = Get(name);
        if (text == null)
            return fallback;
        // The finite check is needed besides the range, because NaN compares false with both
        // bounds and would pass.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new UsageException($"--{name} must be a number from {min} to {max}, got '{text}'");
        return v;
    }

    public T Enum<T>(string name, T fallback) where T : struct, System.Enum
    {
        var text = Get(name);
        if (text == null)
            return fallback;
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var v)
            ? v
            : throw new UsageException($"--{name} must be one of {string.Join(", ", System.Enum.GetNames<T>())}, got '{text}'");
    }

    /// <summary>Fails on options no one asked for, so a typo is not silently ignored.</summary>
    public void RejectUnknown()
    {
        foreach (var name in values.Keys)
        {
            if (!used.Contains(name))
                throw new UsageException($"Unknown option --{name}");
        }
    }

    private string? Get(string name)
    {
        // Noted even when the option is absent.
        used.Add(name);
        return values.GetValueOrDefault(name);
    }
}
