/*
 * Holds the bots' names and rejects a list that is too short, has an unusable entry or repeats a
 * name.
 */
namespace Morvane;

/// <summary>The invented player-style names bots wear.</summary>
public sealed class BotNameList : IConfigAsset
{
    public const string FileName = "bot_names.json";

    public string[] names = Array.Empty<string>();

    public void Validate(ConfigCheck check)
    {
        check.Require(names.Length >= 20, nameof(names), $"needs at least 20 names (has {names.Length})");
        for (var i = 0; i < names.Length; i++)
            check.Require(!string.IsNullOrWhiteSpace(names[i]) && names[i].Length <= 16, $"names[{i}]", "must be 1 to 16 characters");
        // Case is ignored: "Ace" and "ACE" count once, so 20 entries with that pair give 19 and
        // fail.
        check.Require(names.Distinct(StringComparer.OrdinalIgnoreCase).Count() == names.Length, nameof(names), "must not repeat a name");
    }
}
