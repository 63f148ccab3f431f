namespace Morvane;

/// <summary>
/// A score upload: the player's name, score × 100 + skin id, the day of the match and how many
/// seconds the match lasted (1 to a day; the server bounds the score by it), when known.
/// </summary>
public sealed class RankDataSet
{
    /// <summary>The field of the match's length.</summary>
    public const string SecondsField = "d";

    public string n;
    public int s;
    public int t;
    public int? d;

    public RankDataSet(string name, int score, int skinId, int timestamp, int? seconds = null)
    {
        n = name;
        s = score * 100 + skinId;
        t = timestamp;
        d = seconds;
    }

    /// <summary>The seconds a match of <paramref name="length"/> seconds is uploaded with: a begun second counts, and no match is longer than a day.</summary>
    public static int SecondsOf(float length) =>
        float.IsNaN(length) ? 1 : (int)Math.Clamp(Math.Ceiling(length), 1, ServerClient.MaxMatchSeconds);

    public Dictionary<string, object?> GetDict()
    {
        var fields = new Dictionary<string, object?> { ["n"] = n, ["s"] = s, ["t"] = t };
        if (d is { } seconds)
            fields[SecondsField] = seconds;
        return fields;
    }
}
