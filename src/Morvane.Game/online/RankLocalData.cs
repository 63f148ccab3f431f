namespace Morvane;

/// <summary>One finished match of this device: its score, day (year × 10000 + month × 100 + day) and skin.</summary>
public sealed class RankLocalData
{
    public int score;
    public int day;
    public int skinId;

    public RankLocalData()
    {
    }

    public RankLocalData(int score, int day, int skinId)
    {
        this.score = score;
        this.day = day;
        this.skinId = skinId;
    }
}
