namespace Morvane;

/// <summary>One entry of a ranking: name, score, skin and the player's device id.</summary>
public sealed class RankDataGet
{
    public string playerName = "";
    public int score;
    public int skinID;
    public string userId = "";

    public RankDataGet()
    {
    }

    public RankDataGet(string userId, string playerName, int score, int skinID)
    {
        this.userId = userId;
        this.playerName = playerName;
        this.score = score;
        this.skinID = skinID;
    }

    /// <summary>An entry from a map of a ranking document ("n", "i" and the packed "s"); null when it is not one.</summary>
    public static RankDataGet? FromMap(object? element)
    {
        if (element is not IReadOnlyDictionary<string, object?> map
            || map.GetValueOrDefault("n") is not string name
            || map.GetValueOrDefault("i") is not string id
            || map.GetValueOrDefault("s") is not long packed
            || packed < 0 || packed / 100 > int.MaxValue)
            return null;
        return new RankDataGet(id, name, (int)(packed / 100), (int)(packed % 100));
    }
}
