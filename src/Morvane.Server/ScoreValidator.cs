using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Morvane.Server;

/// <summary>
/// Checks an uploaded score document: exactly the fields "n", "s" and "t" (and "d" in version
/// 2); a name of 1 to <see cref="ServerOptions.MaxNameLength"/> characters without control or
/// formatting characters; a packed score from 0 up to the highest score (in version 2 also up
/// to what a snake can gain in "d" seconds); a day that names a date within one day of the
/// server's and equals the day of the path.
/// </summary>
public static class ScoreValidator
{
    private static readonly HashSet<string> Fields = new(StringComparer.Ordinal) { "n", "s", "t" };
    private static readonly HashSet<string> FieldsWithSeconds = new(StringComparer.Ordinal) { "n", "s", "t", "d" };

    public sealed record Checked(ScoreDocument? document, int? seconds, string? reason);

    /// <summary>The document, or the reason it is refused; with <paramref name="rules"/> the body is version 2 and carries "d".</summary>
    public static Checked Validate(JsonElement body, long pathDay, DateOnly today, ServerOptions options, ScoreRules? rules = null)
    {
        var fields = rules == null ? Fields : FieldsWithSeconds;
        var names = rules == null ? "\"n\", \"s\" and \"t\"" : "\"n\", \"s\", \"t\" and \"d\"";
        if (body.ValueKind != JsonValueKind.Object)
            return Refuse($"the body must be a JSON object with {names}");
        var unknown = body.EnumerateObject().Select(p => p.Name).FirstOrDefault(name => !fields.Contains(name));
        if (unknown != null)
            return Refuse($"unknown field \"{unknown}\"; a score has only {names}");
        if (!body.TryGetProperty("n", out var n) || n.ValueKind != JsonValueKind.String)
            return Refuse("\"n\" (the player's name) must be text");
        if (NameProblem(n.GetString()!, options.MaxNameLength) is { } nameProblem)
            return Refuse(nameProblem);
        if (!body.TryGetProperty("s", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var packed))
            return Refuse("\"s\" (score × 100 + skin id) must be a whole number");
        if (packed < 0)
            return Refuse("\"s\" must not be negative");
        if (packed / 100 > options.MaxScore || packed > int.MaxValue)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"the score is above the highest score {options.MaxScore}"));
        int? seconds = null;
        if (rules != null)
        {
            if (!body.TryGetProperty("d", out var d) || d.ValueKind != JsonValueKind.Number || !d.TryGetInt32(out var length)
                || length < ScoreRules.MinSeconds || length > ScoreRules.MaxSeconds)
                return Refuse(string.Create(CultureInfo.InvariantCulture, $"\"d\" (the seconds the match lasted) must be a whole number from {ScoreRules.MinSeconds} to {ScoreRules.MaxSeconds}"));
            var highest = rules.HighestScore(length);
            if (packed / 100 > highest)
                return Refuse(string.Create(CultureInfo.InvariantCulture, $"the score {packed / 100} is above {highest}, the most a snake can gain in {length} s"));
            seconds = length;
        }
        if (!body.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt64(out var day))
            return Refuse("\"t\" (the day, yyyymmdd) must be a whole number");
        if (day != pathDay)
            return Refuse("\"t\" must equal the day of the document's path");
        if (!GameDay.TryDate(day, out var date))
            return Refuse("\"t\" names no date (yyyymmdd)");
        if (Math.Abs(date.DayNumber - today.DayNumber) > 1)
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"the day {day} is more than one day from the server's date {GameDay.Of(today)}"));
        return new Checked(new ScoreDocument(n.GetString()!, (int)packed, (int)day), seconds, null);
    }

    /// <summary>Why a name is refused, or null for a good one.</summary>
    public static string? NameProblem(string name, int maxLength)
    {
        var length = new StringInfo(name).LengthInTextElements;
        if (length == 0 || string.IsNullOrWhiteSpace(name))
            return "\"n\" must not be empty";
        if (length > maxLength)
            return string.Create(CultureInfo.InvariantCulture, $"\"n\" is longer than {maxLength} characters");
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                return string.Create(CultureInfo.InvariantCulture, $"\"n\" holds a control or formatting character (U+{rune.Value:X4})");
        }
        if (name.Any(char.IsSurrogate) && !IsWellFormed(name))
            return "\"n\" is not well-formed text";
        return null;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    private static Checked Refuse(string reason) => new(null, null, reason);
}
