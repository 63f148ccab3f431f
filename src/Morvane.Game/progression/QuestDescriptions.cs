using System.Globalization;

namespace Morvane;

/// <summary>Reads the quest description table: a header line, then one "type,description" line per quest type.</summary>
public static class QuestDescriptions
{
    public const string FileName = "quest_descriptions.csv";

    public static Dictionary<QuestType, string> Parse(string csv)
    {
        var table = new Dictionary<QuestType, string>();
        var lines = csv.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].TrimEnd('\r').Split(',');
            if (fields.Length < 2 || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
                continue;
            table[(QuestType)type] = fields[1];
        }
        return table;
    }

    /// <summary>Null when every quest type has a description with a {0} for its count, otherwise the problem.</summary>
    public static string? Check(string csv)
    {
        var table = Parse(csv);
        foreach (var type in Enum.GetValues<QuestType>())
        {
            if (!table.TryGetValue(type, out var description) || string.IsNullOrWhiteSpace(description))
                return $"no description for quest type {(int)type} ({type})";
            if (!description.Contains("{0}", StringComparison.Ordinal))
                return $"the description of quest type {(int)type} ({type}) has no {{0}} for its count";
        }
        return null;
    }
}
