namespace Morvane;

/// <summary>
/// The ranking screen: the daily, weekly or all-time ranking as a scrolling list of rows with
/// rank, name, skin and score. Each opening shows the daily tab; a tab's highlight moves only
/// when its list arrives. The lists come back in any order, so only the last tapped tab's list
/// is shown: a slow answer for a tab tapped before never covers it.
/// </summary>
public sealed class RankingPanel : Behaviour
{
    public const float ITEM_HEIGHT = 154f;

    public GameObject[] onMode = new GameObject[3];
    public Button dailyButton = null!;
    public Button weeklyButton = null!;
    public Button allTimeButton = null!;
    public Button backBtn = null!;
    public List<RankingItem> rankingItems = new();
    public List<RankDataGet> dailyItems = new();
    public List<RankDataGet> weeklyItems = new();
    public List<RankDataGet> allTimeItems = new();
    public List<RankDataGet> currentRanking = new();
    public GameObject? rankingItemTemplate;
    public Transform? content;
    public RecyclingListView Scroll = null!;

    /// <summary>Shown over the list while it has no rows (set by the builder).</summary>
    public GameObject? emptyNote;

    // The tab whose list the player asked for last (0 daily, 1 weekly, 2 all time).
    private int requestedTab;

    protected override void Awake()
    {
        backBtn.onClick.AddListener(OnClickBack);
        dailyButton.onClick.AddListener(OnClickDaily);
        weeklyButton.onClick.AddListener(OnClickWeekly);
        allTimeButton.onClick.AddListener(OnClickAllTime);
        Scroll.onFillItem = (index, row) => OnFillItem(index, row.GetComponent<RankingItem>()!);
        Scroll.onHeightItem = OnHeightItem;
    }

    protected override void OnEnable() => OnClickDaily();

    protected override void Update()
    {
        // Escape is the back button of the desktop.
        if (Input.GetKeyDown(KeyCode.Escape))
            OnClickBack();
    }

    public void OnClickDaily()
    {
        requestedTab = 0;
        LeaderBoardManager.Instance?.GetLeaderBoardDaily(list => ShowRequested(list.listRanking, 0));
    }

    public void OnClickWeekly()
    {
        requestedTab = 1;
        LeaderBoardManager.Instance?.GetLeaderBoardWeekly(list => ShowRequested(list.listRanking, 1));
    }

    public void OnClickAllTime()
    {
        requestedTab = 2;
        LeaderBoardManager.Instance?.GetLeaderBoardAllTime(list => ShowRequested(list.listRanking, 2));
    }

    public void OnClickBack() => UIManager.Instance?.SetActiveRanking(false);

    private void ShowRequested(List<RankDataGet> dataList, int index)
    {
        if (index == requestedTab)
            ShowRankingItems(dataList, index);
    }

    public void ShowRankingItems(List<RankDataGet> dataList, int index)
    {
        // A list that arrives after the screen closed waits for the next opening.
        if (!gameObject.activeInHierarchy)
            return;
        foreach (var mode in onMode)
            mode.SetActive(false);
        onMode[index].SetActive(true);
        currentRanking = dataList;
        emptyNote?.SetActive(dataList.Count == 0);
        Scroll.Init(currentRanking.Count);
    }

    public void OnFillItem(int index, RankingItem item)
    {
        var entry = currentRanking[index];
        item.SetData(index + 1, entry.playerName, entry.skinID, entry.score);
        item.SetOwn(entry.userId == LeaderBoardManager.UserId);
    }

    public float OnHeightItem(int index) => ITEM_HEIGHT;
}
