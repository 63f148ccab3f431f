/*
 * Names, table by table, the JSON files that MultipleConfig.Load reads, and checks each list in
 * Validate. Load turns the names into assets in the same order, so a name's position in its array
 * is the index that selects it.
 */
namespace Morvane;

/// <summary>The shipped list of configuration files behind <see cref="MultipleConfig"/>, array by array.</summary>
public sealed class MultipleConfigFile : IConfigAsset
{
    public const string FileName = "multiple_config.json";

    /// <summary>
    /// With the names a, b and c here, an index setting of 1 makes b active, and 7 is clamped to c.
    /// </summary>
    public string[] snakeDataConfigs = Array.Empty<string>();
    public string[] scoreBotConfigs = Array.Empty<string>();
    public string[] levelExpConfigs = Array.Empty<string>();
    public string[] spawnFoodConfigs = Array.Empty<string>();
    public string[] rankBotActiveConfigs = Array.Empty<string>();
    public string[] aiByRankConfigs = Array.Empty<string>();
    public string[] themeConfigs = Array.Empty<string>();

    public void Validate(ConfigCheck check)
    {
        CheckList(check, snakeDataConfigs, nameof(snakeDataConfigs));
        CheckList(check, scoreBotConfigs, nameof(scoreBotConfigs));
        CheckList(check, levelExpConfigs, nameof(levelExpConfigs));
        CheckList(check, spawnFoodConfigs, nameof(spawnFoodConfigs));
        CheckList(check, rankBotActiveConfigs, nameof(rankBotActiveConfigs));
        CheckList(check, aiByRankConfigs, nameof(aiByRankConfigs));
        CheckList(check, themeConfigs, nameof(themeConfigs));
    }

    private static void CheckList(ConfigCheck check, string[] files, string field)
    {
        // Select needs at least one element: for an empty array it would clamp to 0..-1, and
        // Math.Clamp throws on that.
        check.NotEmpty(files, field);
        // "skins/a.json" fails because it differs from its last path part, and "a.JSON" because
        // the ending is compared case-sensitively.
        for (var i = 0; i < files.Length; i++)
            check.Require(IsPlainFileName(files[i]), $"{field}[{i}]", "must be a plain .json file name in the configuration folder");
    }

    // The names come from a file on disk: keep every read inside the configuration folder.
    private static bool IsPlainFileName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.EndsWith(".json", StringComparison.Ordinal)
        && name == Path.GetFileName(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
