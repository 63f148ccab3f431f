namespace Morvane;

/// <summary>The invented player-style names bots wear.</summary>
public sealed class BotNameList : IConfigAsset
{
    public const string FileName = "bot_names.json";

    public const int MIN_NAMES = 20;

    /// <summary>Far more than a match draws; a longer list only costs start-up time.</summary>
    public const int MAX_NAMES = 5000;

    public string[] names = Array.Empty<string>();

    public void Validate(ConfigCheck check)
    {
        check.Count(names, MIN_NAMES, MAX_NAMES, nameof(names));
        if (names == null)
            return;
        for (var i = 0; i < names.Length; i++)
            check.Require(!string.IsNullOrWhiteSpace(names[i]) && names[i].Length <= 16, $"names[{i}]", "must be 1 to 16 characters");
        check.Require(names.Distinct(StringComparer.OrdinalIgnoreCase).Count() == names.Length, nameof(names), "must not repeat a name");
    }
}
