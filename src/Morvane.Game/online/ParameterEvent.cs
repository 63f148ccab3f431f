using System.Globalization;

namespace Morvane;

/// <summary>
/// The parameters of one analytics event, in the order they are added. Each Add returns the same
/// object so calls chain. Numbers are written as three digits so reports sort as text.
/// </summary>
public sealed class ParameterEvent
{
    public readonly OrderedDictionary<string, string> dictDemistion = new();

    /// <summary>5 → "005", 42 → "042", 1500 → "999".</summary>
    public static string GetStringByInt(int value)
    {
        if (value >= 999)
            return "999";
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (value <= 9)
            return "00" + text;
        if (value <= 99)
            return "0" + text;
        return text;
    }

    public ParameterEvent AddCurrentLevel() => Add("Level", GetStringByInt(PlayerData.Level));

    public ParameterEvent AddCurrentPlayCount() => Add("PlayCount", GetStringByInt(PlayerData.GamePlayCount));

    public ParameterEvent AddCurrentPlayModeCount(Mode mode) => mode switch
    {
        Mode.Infinity => Add("PlayModeCount", GetStringByInt(PlayerData.InfinityCount)),
        Mode.Survival => Add("PlayModeCount", GetStringByInt(PlayerData.SurvivalCount)),
        Mode.Festival => Add("PlayModeCount", GetStringByInt(PlayerData.FestivalCount)),
        _ => this,
    };

    public ParameterEvent AddMode(Mode mode) => Add("Mode", mode.ToString());

    public ParameterEvent AddRewardFor(RewardFor rewardFor) => Add("RewardFor", rewardFor.ToString());

    public ParameterEvent AddPowerup(Powerup powerup) => Add("Powerup", powerup.ToString());

    public ParameterEvent AddRank(int rank) => Add("Rank", GetStringByInt(rank));

    public ParameterEvent AddSkin(int skinId) => Add("Skin", GetStringByInt(skinId));

    public ParameterEvent AddLevelPowerup(int levelPowerup) => Add("LevelPowerup", GetStringByInt(levelPowerup));

    private ParameterEvent Add(string name, string value)
    {
        // A second value under one name would silently replace the first in reports.
        if (!dictDemistion.TryAdd(name, value))
            Debug.LogError("Analytics parameter \"" + name + "\" added twice; keeping the first value");
        return this;
    }
}
