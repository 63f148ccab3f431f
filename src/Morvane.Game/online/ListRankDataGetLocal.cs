namespace Morvane;

/// <summary>A ranking cached in the stored settings under <see cref="key"/>: read on first use, written at every assignment.</summary>
public sealed class ListRankDataGetLocal
{
    public readonly string key;
    private ListRankDataGet? cached;

    public ListRankDataGetLocal(string key)
    {
        this.key = key;
    }

    public ListRankDataGet listRankDataGet
    {
        get => cached ??= Load();
        set
        {
            cached = value;
            StoredSettings.SetString(key, LeaderboardJson.Write(value));
        }
    }

    private ListRankDataGet Load()
    {
        if (!StoredSettings.HasKey(key))
            return new ListRankDataGet();
        var loaded = LeaderboardJson.Read<ListRankDataGet>(key, StoredSettings.GetString(key));
        if (loaded == null)
        {
            // The broken text goes, so the warning is not repeated at every start.
            StoredSettings.DeleteKey(key);
            return new ListRankDataGet();
        }
        // Entries that came back incomplete are dropped rather than shown as blanks.
        loaded.listRanking = (loaded.listRanking ?? new List<RankDataGet>()).Where(e => e != null && e.userId != null && e.playerName != null).ToList();
        return loaded;
    }
}
