namespace Morvane;

/// <summary>A score upload: the player's name, score × 100 + skin id, and the day of the match.</summary>
public sealed class RankDataSet
{
    public string n;
    public int s;
    public int t;

    public RankDataSet(string name, int score, int skinId, int timestamp)
    {
        n = name;
        s = score * 100 + skinId;
        t = timestamp;
    }

    public Dictionary<string, object?> GetDict() => new() { ["n"] = n, ["s"] = s, ["t"] = t };
}
