namespace Morvane.Server;

/// <summary>A device's score document of one day: "n" name, "s" score × 100 + skin id, "t" the day.</summary>
public sealed record ScoreDocument(string name, int packed, int day)
{
    public int score => packed / 100;

    public int skinId => packed % 100;
}
