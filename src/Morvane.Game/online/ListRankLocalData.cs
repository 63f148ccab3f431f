namespace Morvane;

/// <summary>The local history of match scores, in the order played.</summary>
public sealed class ListRankLocalData
{
    /// <summary>Only this many days back (today included) are ever read; older entries are pruned.</summary>
    public const int DaysKept = 8;

    public List<RankLocalData> listRank = new();

    public void AddScore(int score, int day, int skinId) => listRank.Add(new RankLocalData(score, day, skinId));

    /// <summary>The first of the best scores (above 0) of the last <paramref name="day"/> + 1 days, today included; null when none.</summary>
    public RankLocalData? GetMaxScoreBeforeDay(int day)
    {
        var from = LeaderBoardManager.GetTimeBeforeDay(day);
        var to = LeaderBoardManager.GetTimeBeforeDay(0);
        RankLocalData? best = null;
        foreach (var entry in listRank)
        {
            if (entry.day >= from && entry.day <= to && entry.score > 0 && (best == null || entry.score > best.score))
                best = entry;
        }
        return best;
    }

    /// <summary>Drops the entries older than the days ever read.</summary>
    public void Prune()
    {
        var oldest = LeaderBoardManager.GetTimeBeforeDay(DaysKept - 1);
        listRank.RemoveAll(entry => entry.day < oldest);
    }
}
