using System.Globalization;

namespace Morvane;

/// <summary>
/// Uploads the player's match scores and reads back the daily, weekly and all-time rankings.
/// Keeps a local history of this device's scores, caches each downloaded ranking in the stored
/// settings for a configurable time, and merges the player's own best into a ranking so the
/// player is listed at once. Reads complete on the main thread.
/// </summary>
public sealed class LeaderBoardManager : SingletonDontDestroy<LeaderBoardManager>
{
    public const string KEY_RANK_LOCAL = "RankLocal";
    public const string KEY_DAILY = "ListRankDataGetDaily";
    public const string KEY_WEEKLY = "ListRankDataGetWeekly";
    public const string KEY_ALL_DAY = "ListRankDataGetAllDay";

    /// <summary>The database of this run; set by the scene wiring. Without one nothing is uploaded or read.</summary>
    public DocumentDatabase? database;

    public ListRankDataGetLocal listRankDataGetDaily = null!;
    public ListRankDataGetLocal listRankDataGetWeekly = null!;
    public ListRankDataGetLocal listRankDataGetAllDay = null!;

    private ListRankLocalData? _listRankLocalData;

    public static int MIN_SCORE_SAVE_TO_SERVER
    {
        get => StoredSettings.GetInt(nameof(MIN_SCORE_SAVE_TO_SERVER), 500);
        set => StoredSettings.SetInt(nameof(MIN_SCORE_SAVE_TO_SERVER), value);
    }

    public static int TIME_CACHE_RANK_DAILY
    {
        get => StoredSettings.GetInt(nameof(TIME_CACHE_RANK_DAILY), 3600);
        set => StoredSettings.SetInt(nameof(TIME_CACHE_RANK_DAILY), value);
    }

    public static int TIME_CACHE_RANK_WEEKLY
    {
        get => StoredSettings.GetInt(nameof(TIME_CACHE_RANK_WEEKLY), 86400);
        set => StoredSettings.SetInt(nameof(TIME_CACHE_RANK_WEEKLY), value);
    }

    public static int TIME_CACHE_RANK_ALL_TIME
    {
        get => StoredSettings.GetInt(nameof(TIME_CACHE_RANK_ALL_TIME), 86400);
        set => StoredSettings.SetInt(nameof(TIME_CACHE_RANK_ALL_TIME), value);
    }

    /// <summary>This device's identifier in the rankings (the device's own unless the server had it take a new one).</summary>
    public static string UserId => ServerIdentity.StoredDeviceId;

    /// <summary>This device's scores, loaded on first use.</summary>
    public ListRankLocalData listRankLocalData => _listRankLocalData ??= LoadLocal();

    protected override void Start() => CreateCaches();

    /// <summary>The day (year × 10000 + month × 100 + day of month) of local now minus <paramref name="beforeDay"/> days.</summary>
    public static int GetTimeBeforeDay(int beforeDay) => RankingBuilder.DayOf(GameClock.Now.Date.AddDays(-beforeDay));

    /// <summary>
    /// Records a finished match's score and uploads it when it is high enough, with the match's
    /// length in <paramref name="matchSeconds"/> when known; failures never reach the caller.
    /// </summary>
    /// <param name="toServer">False when an online arena posts this result itself: only the ranking history on this machine takes it.</param>
    public void PushScore(int score, float? matchSeconds = null, bool toServer = true)
    {
        try
        {
            var day = GetTimeBeforeDay(0);
            var skin = PlayerData.CurrentSkin;
            var upload = new RankDataSet(PlayerData.PlayerName, score, skin, day, matchSeconds is { } length ? RankDataSet.SecondsOf(length) : null);
            var history = listRankLocalData;
            history.AddScore(score, day, skin);
            history.Prune();
            StoredSettings.SetString(KEY_RANK_LOCAL, LeaderboardJson.Write(history));
            if (toServer && MIN_SCORE_SAVE_TO_SERVER < score)
                database?.Collection("L").Document(UserId).Collection("S").Document(day.ToString(CultureInfo.InvariantCulture)).SetAsync(upload.GetDict());
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not save the score: " + e.Message);
        }
    }

    public void GetLeaderBoardDaily(Action<ListRankDataGet> callback)
    {
        CreateCaches();
        GetLeaderBoardByKey("D", listRankDataGetDaily, TIME_CACHE_RANK_DAILY, list =>
        {
            listRankDataGetDaily.listRankDataGet = list;
            list.CheckAddNewHightScorePlayer(listRankLocalData.GetMaxScoreBeforeDay(2));
            callback(list);
        });
    }

    public void GetLeaderBoardWeekly(Action<ListRankDataGet> callback)
    {
        CreateCaches();
        GetLeaderBoardByKey("W", listRankDataGetWeekly, TIME_CACHE_RANK_WEEKLY, list =>
        {
            listRankDataGetWeekly.listRankDataGet = list;
            list.CheckAddNewHightScorePlayer(listRankLocalData.GetMaxScoreBeforeDay(7));
            callback(list);
        });
    }

    public void GetLeaderBoardAllTime(Action<ListRankDataGet> callback)
    {
        CreateCaches();
        GetLeaderBoardByKey("A", listRankDataGetAllDay, TIME_CACHE_RANK_ALL_TIME, list =>
        {
            listRankDataGetAllDay.listRankDataGet = list;
            list.CheckAddNewHightScorePlayer(UserId, PlayerData.PlayerName, PlayerData.BestScore, PlayerData.SkinBestScore);
            callback(list);
        });
    }

    /// <summary>Logs the daily ranking document as it is now.</summary>
    public void ReadLeaderBoard() => LogDocument("D");

    /// <summary>Logs the test document.</summary>
    public void GetDataTest() => LogDocument("test");

    private void GetLeaderBoardByKey(string key, ListRankDataGetLocal cache, int timeCache, Action<ListRankDataGet> callback)
    {
        var held = cache.listRankDataGet;
        if (!IsFresh(held.lastTimeGetRanking, timeCache))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, " Get T/{0} {1}", key, held.lastTimeGetRanking));
            if (database == null)
            {
                Debug.LogWarning("No online database: the ranking cannot be read");
                return;
            }
            database.Collection("T").Document(key).GetSnapshotAsync(
                snapshot => callback(FromSnapshot(snapshot, cache.listRankDataGet)),
                error => Debug.LogWarning($"Reading T/{key} failed: {error.Message}"));
            return;
        }
        callback(held);
    }

    private static ListRankDataGet FromSnapshot(DocumentSnapshot snapshot, ListRankDataGet old)
    {
        if (!snapshot.Exists)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Document {0} does not exist!", snapshot.Id));
            return old;
        }
        var list = ListRankDataGet.FromDocument(snapshot.ToDictionary());
        if (list == null)
        {
            Debug.LogWarning($"Ranking document {snapshot.Id} has no ranking; keeping the cached one");
            return old;
        }
        list.lastTimeGetRanking = DateTimeCode.Encode(GameClock.Now);
        return list;
    }

    /// <summary>Whether a list downloaded at <paramref name="code"/> is younger than <paramref name="seconds"/>.</summary>
    private static bool IsFresh(long code, int seconds)
    {
        if (code == 0 || !DateTimeCode.TryDecode(code, GameClock.TimeZone, out var downloaded))
            return false;
        return downloaded.AddSeconds(seconds) >= GameClock.Now;
    }

    private void CreateCaches()
    {
        listRankDataGetDaily ??= new ListRankDataGetLocal(KEY_DAILY);
        listRankDataGetWeekly ??= new ListRankDataGetLocal(KEY_WEEKLY);
        listRankDataGetAllDay ??= new ListRankDataGetLocal(KEY_ALL_DAY);
    }

    private static ListRankLocalData LoadLocal()
    {
        if (!StoredSettings.HasKey(KEY_RANK_LOCAL))
            return new ListRankLocalData();
        var loaded = LeaderboardJson.Read<ListRankLocalData>(KEY_RANK_LOCAL, StoredSettings.GetString(KEY_RANK_LOCAL));
        if (loaded == null)
        {
            StoredSettings.DeleteKey(KEY_RANK_LOCAL);
            return new ListRankLocalData();
        }
        loaded.listRank = (loaded.listRank ?? new List<RankLocalData>()).Where(e => e != null).ToList();
        return loaded;
    }

    private void LogDocument(string id)
    {
        if (database == null)
            return;
        database.Collection("T").Document(id).GetSnapshotAsync(snapshot =>
        {
            if (!snapshot.Exists)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Document {0} does not exist!", snapshot.Id));
                return;
            }
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Document data for {0} document:", snapshot.Id));
            foreach (var (name, value) in snapshot.ToDictionary())
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", name, Describe(value)));
        }, error => Debug.LogWarning($"Reading T/{id} failed: {error.Message}"));
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        IReadOnlyList<object?> list => "[" + string.Join(", ", list.Select(Describe)) + "]",
        IReadOnlyDictionary<string, object?> map => "{" + string.Join(", ", map.Select(p => p.Key + ": " + Describe(p.Value))) + "}",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
