namespace Morvane;

/// <summary>
/// One ranking as downloaded: its entries, best first, and when it was downloaded (the 64-bit
/// date-time code; 0 for a list never downloaded). The player's own best is merged in so the
/// player is listed at once.
/// </summary>
public sealed class ListRankDataGet
{
    public const int MaxEntries = 100;

    public List<RankDataGet> listRanking = new();
    public long lastTimeGetRanking;

    /// <summary>A list from a ranking document's fields; null when it has no "r" list. Malformed entries are skipped.</summary>
    public static ListRankDataGet? FromDocument(IReadOnlyDictionary<string, object?> fields)
    {
        if (fields.GetValueOrDefault("r") is not IReadOnlyList<object?> entries)
            return null;
        var list = new ListRankDataGet();
        foreach (var element in entries)
        {
            if (RankDataGet.FromMap(element) is { } entry)
                list.listRanking.Add(entry);
        }
        return list;
    }

    public void CheckAddNewHightScorePlayer(RankLocalData? local)
    {
        if (local != null)
            CheckAddNewHightScorePlayer(LeaderBoardManager.UserId, PlayerData.PlayerName, local.score, local.skinId);
    }

    public void CheckAddNewHightScorePlayer(string idPlayer, string playerName, int score, int skinId)
    {
        var entry = listRanking.Find(e => e.userId == idPlayer);
        if (entry != null)
        {
            entry.playerName = playerName;
            if (entry.score >= score)
                return;
            entry.score = score;
        }
        else
        {
            // A full list takes the player only above its last entry; a shorter one has room.
            if (listRanking.Count >= MaxEntries && listRanking[^1].score >= score)
                return;
            listRanking.Add(new RankDataGet(idPlayer, playerName, score, skinId));
        }
        // Stable: equal scores keep the order the ranking gave them.
        listRanking = listRanking.OrderByDescending(e => e.score).ToList();
        if (listRanking.Count > MaxEntries)
            listRanking.RemoveRange(MaxEntries, listRanking.Count - MaxEntries);
    }
}
