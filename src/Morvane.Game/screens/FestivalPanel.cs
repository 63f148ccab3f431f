/*
 * Rebuilds the festival screen each time it is enabled: it restarts the free match countdown,
 * returns the old rows to the pool, spawns one row per quest and selects the current quest.
 * Selecting a row decides whether the progress bar and the lock show. The free button and the
 * finished video both lead to PlayGame, which sets the mode, preloads the match and starts it from
 * the loading callback. indexQuest is set before the rows are built, because both their locks and
 * the selection depend on it.
 */
using System.Collections;

namespace Morvane;

/// <summary>
/// The current festival event: the row of skins its quests win (owned and current ones open,
/// later ones locked), the quest of the selected skin, and the two ways into a festival match —
/// free once per regeneration period, otherwise after a rewarded video.
/// </summary>
public sealed class FestivalPanel : Behaviour
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public GameObject skinFestivalTemplate = null!;
    public Button backlButton = null!;
    public Button playButton = null!;
    public Button playButtonFree = null!;
    public ScrollRect? scroll;
    public RectTransform contentSkin = null!;
    public ProgressQuest progress = null!;
    public GameObject lockCurrentSelectQuest = null!;
    public Text textNextTurn = null!;
    public List<SkinFestival>? skinFestivals;
    /// <summary>
    /// Position of the current quest in the festival's list; a negative value means there is none,
    /// and then every row is open.
    /// </summary>
    public int indexQuest;

    /// <summary>Distance between the centres of two rows, in canvas units.</summary>
    public float rowSpacing = 250f;

    private Action? playAfterVideo;
    /// <summary>
    /// One press handler per row position, kept between showings so that reused rows need no new
    /// delegates.
    /// </summary>
    private readonly List<Action> selectCallbacks = new();

    protected override void Awake()
    {
        backlButton.onClick.AddListener(OnClickBack);
        playButton.onClick.AddListener(OnClickPlay);
        playButtonFree.onClick.AddListener(OnClickPlayFree);
        playAfterVideo = PlayGame;
    }

    protected override void OnEnable()
    {
        // A countdown left from an earlier showing would otherwise run beside the new one and
        // write to the same clock and buttons.
        StopAllCoroutines();
        StartCoroutine(CheckRegenTurnFree());
        // Must come before AddRow, which adds to the list that this call creates or empties.
        ReleaseRows();
        var festival = GameManager.Instance?.currentFestivalQuest;
        var quests = festival?.achievementUnlockSkin;
        indexQuest = festival?.GetIndexCurrentQuest() ?? -1;
        if (quests == null || quests.Count == 0)
        {
            progress.gameObject.SetActive(false);
            lockCurrentSelectQuest.SetActive(false);
            return;
        }
        // With 4 quests and the current one at index 2, rows 0 to 2 are open and row 3 is locked.
        for (var i = 0; i < quests.Count; i++)
            AddRow(i, quests[i].skin, indexQuest < 0 || i <= indexQuest, quests.Count);
        // Without a current quest the last row is selected. This waits until all rows exist, since
        // selecting one also deselects the others.
        OnSelectSkin(indexQuest >= 0 ? indexQuest : quests.Count - 1);
    }

    public void OnClickBack()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveMode(true);
        screens.SetActiveFestival(false);
    }

    public void OnClickPlay()
    {
        // The video way leaves the free match's time stamp alone, so it does not restart the
        // countdown.
        var parameter = new ParameterEvent().AddCurrentLevel().AddRewardFor(RewardFor.PlayFestival);
        AdsManager.Instance?.ShowVideoReward(playAfterVideo!, parameter);
    }

    public void OnClickPlayFree()
    {
        // Stamped before the match starts, so the next showing of this panel counts the waiting
        // period from this press.
        PlayerData.TimePlayFestivalFree = GameClock.Now;
        PlayGame();
    }

    public void OnSelectSkin(int index)
    {
        var rows = skinFestivals;
        var quests = GameManager.Instance?.currentFestivalQuest?.achievementUnlockSkin;
        // Ignores a press that has no matching row, or that comes when no festival is set.
        if (rows == null || quests == null || index < 0 || index >= rows.Count)
            return;
        for (var i = 0; i < rows.Count; i++)
            rows[i].Select(i == index);
        var quest = quests[index];
        // The current quest shows the player's real count. Earlier quests show neither bar nor
        // lock, and later ones show the lock over a bar at 0.
        if (index == indexQuest)
        {
            lockCurrentSelectQuest.SetActive(false);
            progress.gameObject.SetActive(true);
            progress.SetData(PlayerData.CurrentQuestFestivalNumber, quest);
        }
        else if (indexQuest < 0 || index < indexQuest)
        {
            lockCurrentSelectQuest.SetActive(false);
            progress.gameObject.SetActive(false);
        }
        else
        {
            lockCurrentSelectQuest.SetActive(true);
            progress.gameObject.SetActive(true);
            progress.SetData(0, quest);
        }
    }

    public void PlayGame()
    {
        var game = GameManager.Instance!;
        var screens = UIManager.Instance!;
        // Set before the match is prepared and the HUD is enabled, because the HUD reads the mode
        // when it is enabled to choose what to show.
        game.mode = Mode.Festival;
        screens.SetActiveFestival(false);
        game.PreLoadGame();
        EventManager.loading.Invoke(() =>
        {
            game.PlayGame();
            screens.SetActiveGamePlay(true);
        });
    }

    /// <summary>The free match's countdown: the video button and the clock until it is due, then the free button.</summary>
    public IEnumerator CheckRegenTurnFree()
    {
        // Whole seconds since the last free match. With a period of 100 and 40 seconds gone, 60
        // remain; at zero or below the loop is skipped and the free button shows at once.
        var since = (GameClock.Now - PlayerData.TimePlayFestivalFree).Ticks / TimeSpan.TicksPerSecond;
        var remaining = GameConfig.TIME_TO_REGEN_FESTIVAL.value - since;
        if (remaining > 0)
        {
            textNextTurn.gameObject.SetActive(true);
            playButton.gameObject.SetActive(true);
            playButtonFree.gameObject.SetActive(false);
        }
        while (remaining > 0)
        {
            textNextTurn.text = TurnClockText.FestivalTurn(remaining);
            yield return OneSecond;
            // Counts down by one per wait without reading the clock again; the next showing works
            // the remainder out afresh.
            remaining -= 1;
        }
        textNextTurn.gameObject.SetActive(false);
        playButton.gameObject.SetActive(false);
        playButtonFree.gameObject.SetActive(true);
    }

    /// <summary>
    /// Takes a row from the pool and places it around the middle: 3 rows at a spacing of 250 stand
    /// at -250, 0 and 250.
    /// </summary>
    private void AddRow(int index, int skin, bool isUnlock, int count)
    {
        var row = SmartPool.Instance!.Spawn(skinFestivalTemplate, Vector3.Zero, 0);
        var rect = row.GetComponent<RectTransform>()!;
        rect.transform.SetParent(contentSkin.transform, worldPositionStays: false);
        rect.transform.localScale = Vector3.One;
        // Laid out under its new parent first, so the place it had in the pool is not taken for a move.
        _ = rect.rect;
        // The row is centred in its container, one slot per quest.
        rect.anchoredPosition = new Vector2((index - (count - 1) / 2f) * rowSpacing, 0);
        var item = row.GetComponent<SkinFestival>()!;
        skinFestivals!.Add(item);
        while (selectCallbacks.Count <= index)
        {
            // A local copy for each handler, so that each keeps its own position instead of
            // sharing one changing value.
            var at = selectCallbacks.Count;
            selectCallbacks.Add(() => OnSelectSkin(at));
        }
        item.SetData(skin, selectCallbacks[index], isUnlock);
    }

    private void ReleaseRows()
    {
        skinFestivals ??= new List<SkinFestival>();
        // Rows go back to the pool rather than being destroyed, and the list is emptied so that
        // none is returned twice.
        foreach (var row in skinFestivals)
            SmartPool.Instance!.Despawn(row.gameObject);
        skinFestivals.Clear();
    }
}
